/*
 * Samples one to four curves, made by TrackScene, into a RacetrackPath and compares the resulting
 * segments with values worked out by hand. The path does its sampling in its constructor, so a
 * test sets up curves and parameters first and only then builds the path. Segments are then picked
 * out by their Curve reference, and the path's closing segment counts as part of the last curve.
 * Steps are 0.25 long, which fixes the expected counts and fractions.
 */
using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Track.Tests.Layout;

/// <summary>The shape a path gives the road: where Beziers head, how they pitch and turn, how width, pivot and bank blend.</summary>
public sealed class PathShapeTests : IDisposable
{
    private readonly TrackScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_bezier_quarter_turn_leaves_along_the_start_heading_and_arrives_along_the_end_heading()
    {
        var bezier = _scene.Curve(RacetrackCurveType.Bezier, angles: new Vector3(0, 90, 0), end: new Vector3(10, 0, 10));
        var path = new RacetrackPath([bezier], TrackScene.Params());
        var own = path.Segments.Where(s => s.Curve == bezier).ToList();

        Approx.Angle(0f, own[0].Direction.Y, 0.5f);
        // A step is 0.25 long, so more than 0.2 along z means the first one runs almost wholly
        // straight ahead.
        Assert.True(own[0].PositionDelta.Z > 0.2f, $"the road leaves along {own[0].PositionDelta}");
        Approx.Angle(90f, own[^1].Direction.Y, 3f);
        // The turn bulges neither behind the start nor past the end.
        Assert.All(own, s => Assert.InRange(s.Position.Z, -1e-3f, 10f + 1e-3f));
        Assert.All(own, s => Assert.InRange(s.Position.X, -1e-3f, 10f + 1e-3f));
    }

    [Theory]
    [InlineData(-30f, 60f)] // climbing, heading between +z and +x
    [InlineData(20f, -120f)] // falling, heading back and to the left
    [InlineData(0f, 180f)]
    public void Segments_of_a_straight_bezier_carry_its_pitch_and_heading_in_degrees(float pitch, float yaw)
    {
        var ahead = Rotations.Rotate(Rotations.Euler(pitch, yaw, 0f), Vector3.UnitZ);
        // The curve's own yaw stays 0 because it is a turn relative to the start heading, while
        // pitch is an absolute target. Putting the end on the start heading makes the curve
        // straight: pitch 0 and yaw 180 end at (0, 0, -10).
        var bezier = _scene.Curve(RacetrackCurveType.Bezier, angles: new Vector3(pitch, 0f, 0f), end: ahead * 10f);
        var path = new RacetrackPath([bezier], TrackScene.Params(startAngles: new Vector3(pitch, yaw, 0f)));

        foreach (var segment in path.Segments.Where(s => s.Curve == bezier))
        {
            Approx.Angle(pitch, segment.Direction.X, 0.01f);
            Approx.Angle(yaw, segment.Direction.Y, 0.01f);
            // The segment frame runs along the road it was sampled from.
            var along = segment.GetSegmentToTrack(0f).MultiplyVector(Vector3.UnitZ);
            Approx.Equal(ahead, along, 1e-3f);
        }
    }

    public static TheoryData<RacetrackCurveType> CurveTypes => [RacetrackCurveType.Arc, RacetrackCurveType.Bezier];

    [Theory]
    [MemberData(nameof(CurveTypes))]
    public void Pivot_and_widening_ramp_from_the_start_values_to_the_curves_own(RacetrackCurveType type)
    {
        // The arc takes its size from length and the bezier from end, so both types give a
        // straight road of 2 units, or 8 steps.
        var curve = _scene.Curve(type, length: 2f, end: new Vector3(0, 0, 2f));
        curve.BankPivotX = 2f;
        curve.Widening = new RacetrackWidening(1f, -0.5f);
        var parameters = TrackScene.Params();
        parameters.StartBankPivotX = -2f;
        parameters.StartCurveWidening = new RacetrackWidening(3f, 0.5f);
        var path = new RacetrackPath([curve], parameters);

        // The closing segment is left out because it already holds the final values and would make
        // n one too large for the ramp.
        var own = path.Segments.Where(s => s.Curve == curve && s != path.Segments[^1]).ToList();
        int n = own.Count;
        for (int k = 0; k < n; k++)
        {
            // With n = 8 and k = 2, f is 0.25: pivot -2 + 1 = -1, left 3 - 0.5 = 2.5, right 0.5 -
            // 0.25 = 0.25.
            float f = (float)k / n;
            Assert.Equal(-2f + 4f * f, own[k].BankPivotX, 3);
            Assert.Equal(3f - 2f * f, own[k].Widening.Left, 3);
            Assert.Equal(0.5f - 1f * f, own[k].Widening.Right, 3);
            // Half way into a segment the widening is half way to the next one's.
            var half = own[k].GetWidening(0.125f);
            Assert.Equal(3f - 2f * (k + 0.5f) / n, half.Left, 3);
            Assert.Equal(0.5f - (k + 0.5f) / n, half.Right, 3);
        }
        Assert.Equal(2f, path.Segments[^1].BankPivotX, 3);
        Assert.Equal(1f, path.Segments[^1].Widening.Left, 3);
        Assert.Equal(-0.5f, path.Segments[^1].Widening.Right, 3);
    }

    [Theory]
    [InlineData(Racetrack1DInterpolationType.Linear, new[] { 0f, 2.5f, 5f, 7.5f })]
    // Eased in and out: control values 1.6665 and 8.3335 for the neighbours 0, 0 and 10, 10.
    [InlineData(Racetrack1DInterpolationType.Bezier, new[] { 0f, 2.0312f, 5f, 7.9688f })]
    public void Bank_blends_into_a_banked_curve_as_the_track_asks(Racetrack1DInterpolationType interpolation, float[] banks)
    {
        // Two curves on either side of the join give the eased blend its outer neighbours, 0 and
        // 10. At a quarter of the way it yields 0.4219 * 1.6665 + 0.1406 * 8.3335 + 0.0156 * 10 =
        // 2.0312.
        var level = _scene.Curve(length: 1f);
        var stillLevel = _scene.Curve(length: 1f);
        var banked = _scene.Curve(length: 1f, angles: new Vector3(0, 0, 10));
        var stillBanked = _scene.Curve(length: 1f, angles: new Vector3(0, 0, 10));
        var parameters = TrackScene.Params();
        parameters.BankAngleInterpolation = interpolation;
        var path = new RacetrackPath([level, stillLevel, banked, stillBanked], parameters);

        var actual = path.Segments.Where(s => s.Curve == banked).Select(s => s.Direction.Z).ToArray();
        // The banked curve is not the last one, so it has four segments and no closing one.
        Assert.Equal(banks.Length, actual.Length);
        for (int k = 0; k < banks.Length; k++)
        {
            Assert.Equal(banks[k], actual[k], 3);
        }
    }
}
