/*
 * Parses the showcase track file against a fresh template library and checks what it contains and
 * how its path runs. xunit creates the class anew for each test, so the constructor loads the file
 * every time and Dispose ends the host. The tests pick tracks by position: index 0 is the loop and
 * index 1 the spur, so their order in the file matters.
 */
using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Scenes.Tracks;
using Streetline.Scenes.Tracks.Templates;
using Streetline.Track.Layout;

namespace Streetline.Scenes.Tests.Tracks;

public sealed class ShowcaseTrackTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TrackTemplateLibrary _library;
    private readonly LoadedTrackFile _file;

    public ShowcaseTrackTests()
    {
        _library = TrackTemplateLibrary.Create(_host.Engine);
        var result = TrackFile.Parse(ShowcaseTrack.ReadJson(), _host.Engine, _library.Templates);
        // Asserting here puts the parser's error in the failure message, before a test can trip
        // over a missing File.
        Assert.True(result.Succeeded, result.Error?.ToString());
        _file = result.File;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_showcase_holds_what_it_is_meant_to_show()
    {
        var loop = _file.Tracks[0];
        var curves = loop.Curves;
        Assert.Contains(curves, c => c.Type == RacetrackCurveType.Bezier);
        Assert.Contains(curves, c => c.Type == RacetrackCurveType.Arc);
        Assert.Contains(curves, c => c.IsJump);
        // One curve must have all three at once; three curves with one property each would not
        // pass.
        Assert.Contains(curves, c => c.Angles.Z != 0f && c.Widening != RacetrackWidening.zero && c.Angles.Y != 0f);
        Assert.True(curves.Select(c => c.Template).Where(t => t is not null).Distinct().Count() >= 2);
        var junction = Assert.Single(_file.Junctions);
        Assert.Equal(3, junction.GetConnectors().Count);
        Assert.All(_file.Tracks, t => Assert.NotNull(t.StartConnector));
        Assert.NotEmpty(_file.Edits);
    }

    [Fact]
    public void The_loop_leaves_and_rejoins_the_crossing_without_a_kink()
    {
        var loop = _file.Tracks[0];
        var segments = loop.Path.Segments;

        Assert.Equal(new Vector3(0, 0, 7), segments[0].Position, new Approx(1e-3f));
        Assert.Equal(new Vector3(0, 0, -7), segments[^1].Position, new Approx(1e-3f));
        // Precision 0 rounds to whole degrees, so the closing heading may be off by just under
        // half a degree.
        Assert.Equal(0f, RacetrackUtil.LocalAngle(segments[^1].Direction.Y), 0);
        for (int i = 1; i < segments.Count; i++)
        {
            // Neighbouring segments lie about one segment length apart (a Bezier's last one may reach up to one more)
            // and turn by well under two degrees.
            float d = Vector3.Distance(segments[i - 1].Position, segments[i].Position);
            Assert.True(d is > 0.2f and < 0.5f, $"segment {i} of {segments[i].Curve?.SceneObject.Name} is {d} from the one before");
            // The absolute value puts left and right turns under the same limit.
            Assert.InRange(MathF.Abs(RacetrackUtil.LocalAngle(segments[i].Direction.Y - segments[i - 1].Direction.Y)), 0f, 1.5f);
        }
        var spur = _file.Tracks[1];
        Assert.Equal(new Vector3(7, 0, 0), spur.Path.Segments[0].Position, new Approx(1e-3f));
        Assert.Equal(90f, spur.Path.Segments[0].Direction.Y, 2);
    }
}
