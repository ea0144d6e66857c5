/*
 * Covers the small records of the track layout: the defaults of a curve, the curve range of a
 * surface, the way a curve finds its track, and widening arithmetic. Objects are made on a
 * TrackScene that lives for one test.
 */
using Streetline.Track.Layout;

namespace Streetline.Track.Tests.Layout;

public sealed class CurveRecordTests : IDisposable
{
    private readonly TrackScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_new_curve_is_a_fifty_long_arc_that_can_respawn()
    {
        var curve = _scene.Curve();

        Assert.Equal(RacetrackCurveType.Arc, curve.Type);
        Assert.Equal(50f, curve.Length);
        // The scene helper does not set the control distances or anything checked below them, so
        // these are the component's own defaults.
        Assert.Equal(0.35f, curve.StartControlPtDist);
        Assert.Equal(0.35f, curve.EndControlPtDist);
        Assert.True(curve.CanRespawn);
        Assert.False(curve.IsJump);
        Assert.False(curve.AlignMeshesToEnd);
        Assert.Null(curve.Template);
        Assert.Equal(RemoveInternalFacesOption.Auto, curve.RemoveStartInternalFaces);
        Assert.Equal(RemoveInternalFacesOption.Auto, curve.RemoveEndInternalFaces);
        Assert.Equal(RacetrackWidening.zero, curve.Widening);
        Assert.Equal(0, curve.Index);
    }

    /// <summary>
    /// The range is 2 to 4 with both ends inside, so 1 and 5 are the nearest indices outside it.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void A_surface_contains_its_curve_range_inclusively(int index, bool expected)
    {
        var surface = _scene.Engine.CreateObject("road").AddComponent<RacetrackSurface>();
        surface.StartCurveIndex = 2;
        surface.EndCurveIndex = 4;
        Assert.Equal(expected, surface.ContainsCurveIndex(index));
    }

    [Fact]
    public void A_curve_finds_its_track_on_its_parent_or_says_what_is_missing()
    {
        var track = _scene.CreateTrack();
        Assert.Same(track, track.CreateCurve().Track);

        // This curve has no parent at all, while the stray one below has a parent without a
        // Racetrack. Each case has its own message, and both name the curve's object in brackets.
        var loose = _scene.Curve();
        var orphanError = Assert.Throws<InvalidOperationException>(() => loose.Track);
        Assert.Equal("Curve (Curve) parent is not set. Parent should exist and have a 'Track' component.", orphanError.Message);

        var stray = _scene.Engine.CreateObject("Stray", _scene.Engine.CreateObject("Folder").Transform).AddComponent<RacetrackCurve>();
        var noTrackError = Assert.Throws<InvalidOperationException>(() => stray.Track);
        Assert.Equal("Curve (Stray) parent does not have a 'Racetrack' component.", noTrackError.Message);
    }

    [Fact]
    public void Widening_adds_and_scales_side_by_side_and_hashes_left_then_right()
    {
        var a = new RacetrackWidening(1f, 2f);
        var b = new RacetrackWidening(0.5f, -1f);

        Assert.Equal(new RacetrackWidening(1.5f, 1f), a + b);
        // Each side is computed on its own: left 1 - 0.5 = 0.5, right 2 - (-1) = 3.
        Assert.Equal(new RacetrackWidening(0.5f, 3f), a - b);
        Assert.Equal(new RacetrackWidening(2f, 4f), a * 2f);
        Assert.Equal(new RacetrackWidening(0.5f, 1f), a / 2f);
        // The hash must equal feeding left and then right as rounded floats. Since order counts,
        // swapping the sides gives another hash, so a track widened on the other side is not taken
        // for the same one.
        Assert.Equal(new Hasher().RoundedFloat(1f).RoundedFloat(2f).Hash, a.CalcHash(new Hasher()).Hash);
        Assert.NotEqual(a.CalcHash(new Hasher()).Hash, new RacetrackWidening(2f, 1f).CalcHash(new Hasher()).Hash);
    }
}
