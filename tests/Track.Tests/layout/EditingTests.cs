/*
 * Exercises the edits that change a track's list of curves: adding, inserting, splitting and
 * closing a circuit. The pattern is to read Path first, make the edit, and read Path again, which
 * must be a new object that matches the curves. The remaining tests pin down which indices
 * InsertCurve accepts and what SplitAtCurve moves.
 */
using System.Numerics;
using Streetline.Track.Layout;

namespace Streetline.Track.Tests.Layout;

/// <summary>Edits a track author makes: the path must follow every one, and the index checks must let every valid index through.</summary>
public sealed class EditingTests : IDisposable
{
    private readonly TrackScene _scene = new();

    public void Dispose() => _scene.Dispose();

    public enum Edit
    {
        Add,
        InsertAfterFirst,
        InsertAfterLast,
        Split,
    }

    /// <summary>
    /// Two curves of 10 come first. Adding or inserting gives 30, so the new curve must take its
    /// length of 10 from a neighbour and not the default of 50; splitting at index 1 leaves only
    /// the first 10.
    /// </summary>
    [Theory]
    [InlineData(Edit.Add, 30f)]
    [InlineData(Edit.InsertAfterFirst, 30f)]
    [InlineData(Edit.InsertAfterLast, 30f)]
    [InlineData(Edit.Split, 10f)]
    public void The_path_follows_each_edit_at_once(Edit edit, float length)
    {
        var track = _scene.CreateTrack();
        TrackScene.AddArc(track, 10f);
        TrackScene.AddArc(track, 10f);
        // Read before the edit so that a path already exists; a stale one would show up as the
        // same object afterwards.
        var before = track.Path;

        switch (edit)
        {
            case Edit.Add:
                track.AddCurve();
                break;
            case Edit.InsertAfterFirst:
                track.InsertCurve(0);
                break;
            case Edit.InsertAfterLast:
                track.InsertCurve(1);
                break;
            case Edit.Split:
                track.SplitAtCurve(1);
                break;
        }

        Assert.NotSame(before, track.Path);
        // Segments of S = 0.25 over the curves, and the closing one.
        Assert.Equal(length + 0.25f, track.RacetrackLength, 3);
        // Distinct keeps first appearances in order, so this checks that the path visits every
        // curve, in track order.
        Assert.Equal(track.Curves, track.Path.Segments.Select(s => s.Curve).Distinct());
    }

    [Fact]
    public void Closing_a_circuit_rebuilds_the_path_back_to_the_start()
    {
        var track = _scene.CreateTrack();
        // A quarter turn ends away from the start, which leaves a real gap for the closing curve
        // to bridge.
        TrackScene.AddArc(track, 10f, new Vector3(0f, 90f, 0f));
        var before = track.Path;

        var closing = track.CreateCircuit()!;

        Assert.NotSame(before, track.Path);
        Assert.Same(closing, track.Path.Segments[^1].Curve);
        Approx.Equal(track.StartCurvePosition, track.Path.Segments[^1].Position, 1e-3f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_curve_can_be_inserted_after_any_curve_the_track_has(int index)
    {
        var track = _scene.CreateTrack();
        for (int i = 0; i < 3; i++)
        {
            // Lengths of 10, 11 and 12 tell the curves apart, so the inserted curve's length shows
            // that it copies the one it follows.
            TrackScene.AddArc(track, 10f + i);
        }
        for (int i = 0; i < 3; i++)
        {
            // Indices are set by hand to a known state, so the check below shows that the
            // insertion renumbers the curves after it.
            track.Curves[i].Index = i;
        }

        var inserted = track.InsertCurve(index);

        Assert.Same(inserted, track.Curves[index + 1]);
        Assert.Equal(10f + index, inserted.Length);
        Assert.Equal([0, 1, 2, 3], track.Curves.Select(c => c.Index));
    }

    /// <summary>
    /// The index names the curve to insert after, so with three curves only 0 to 2 are valid, and
    /// 3, the count, is refused too.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(4)]
    public void Inserting_past_either_end_is_refused_by_the_tracks_own_check(int index)
    {
        var track = _scene.CreateTrack();
        for (int i = 0; i < 3; i++)
        {
            track.AddCurve();
        }

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => track.InsertCurve(index));

        Assert.Equal("index", error.ParamName);
        // The offending value is part of the exception, and the count below shows that the refusal
        // came before any change.
        Assert.Equal(index, error.ActualValue);
        Assert.Equal(3, track.Curves.Count);
    }

    [Fact]
    public void Splitting_at_the_first_curve_moves_every_curve()
    {
        var track = _scene.CreateTrack();
        var first = TrackScene.AddArc(track, 10f);
        TrackScene.AddArc(track, 10f);

        var split = track.SplitAtCurve(0);

        Assert.Empty(track.Curves);
        // The curve at the split index goes along with those after it, and it is the same object,
        // not a copy.
        Assert.Same(first, split.Curves[0]);
        Assert.Equal(2, split.Curves.Count);
        Approx.Equal(track.StartCurvePosition, split.StartCurvePosition);
    }
}
