/*
 * Checks the geometry and hashing of single segments, then of RacetrackPathSection, which hashes a
 * stretch of a path. A segment offers two matrices from its own space to track space: one rotates
 * for pitch and bank, the other shears y so that the cross-section stays upright. Both interpolate
 * position, direction and pivot by adding the deltas in proportion to z / Length. The hash covers
 * shape and leaves out placement, so stretches that look the same can be recognised wherever they
 * lie.
 */
using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Track.Tests.Layout;

public sealed class RacetrackSegmentTests : IDisposable
{
    private readonly TrackScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The deltas stay zero, so a test that needs change along the segment sets them itself. The
    /// position is off the origin so that a missing translation shows.
    /// </summary>
    private static RacetrackSegment Segment(Vector3 direction, float pivot = 0f) => new()
    {
        Position = new Vector3(1, 2, 3),
        Direction = direction,
        BankPivotX = pivot,
        Length = 0.25f,
    };

    [Fact]
    public void Segment_to_track_turns_with_yaw_tips_ahead_down_with_pitch_and_banks_about_the_pivot()
    {
        Approx.Equal(new Vector3(2, 2, 3), Segment(new Vector3(0, 90, 0)).GetSegmentToTrack(0f).MultiplyPoint(new Vector3(0, 0, 1)));
        // Tipping down by 30 degrees puts the point one unit ahead at y = 2 - sin 30 = 1.5.
        Assert.True(Segment(new Vector3(30, 0, 0)).GetSegmentToTrack(0f).MultiplyPoint(new Vector3(0, 0, 1)).Y < 2f);

        var banked = Segment(new Vector3(0, 0, 90), pivot: 1.5f).GetSegmentToTrack(0f);
        // The pivot itself does not move under bank, so it stays at 1 + 1.5 = 2.5. The next check
        // takes a point one unit to its right, which a bank of 90 puts one unit above it.
        Approx.Equal(new Vector3(2.5f, 2, 3), banked.MultiplyPoint(new Vector3(1.5f, 0, 0)));
        Approx.Equal(new Vector3(2.5f, 3, 3), banked.MultiplyPoint(new Vector3(2.5f, 0, 0))); // +x turned toward +y
    }

    [Fact]
    public void Segment_to_track_interpolates_along_the_segment()
    {
        var seg = Segment(Vector3.Zero);
        seg.PositionDelta = new Vector3(0, 0, 0.25f);
        seg.DirectionDelta = new Vector3(0, 8, 0);
        var half = seg.GetSegmentToTrack(0.125f);
        // A point at the middle of the segment lands at the middle of the chord, turned by half the yaw change.
        Approx.Equal(new Vector3(1, 2, 3.125f), half.MultiplyPoint(new Vector3(0, 0, 0.125f)));
        // Half of the 8 degree yaw change is 4 degrees, measured from +z toward +x.
        Approx.Equal(new Vector3(MathF.Sin(4f * MathF.PI / 180f), 0, MathF.Cos(4f * MathF.PI / 180f)), half.MultiplyVector(new Vector3(0, 0, 1)));
    }

    [Fact]
    public void Segment_matrices_equal_the_full_products_of_their_factors_to_the_last_bit()
    {
        // The fixed seed repeats the same 500 cases on each run, so the case number in a failure
        // message can be looked up again.
        var random = new Random(8);
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        // Both shear matrices are reused across the loop. One element of each is overwritten per
        // case and the rest stays identity.
        var bankShear = Matrix4.Identity;
        var pitchShear = Matrix4.Identity;
        for (int i = 0; i < 500; i++)
        {
            // Pitch and bank go up to 120 degrees either way, past the 89 degree shear limit, and
            // yaw goes past a full turn.
            var seg = new RacetrackSegment
            {
                Position = new Vector3(Next(1000), Next(50), Next(1000)),
                PositionDelta = new Vector3(Next(0.3f), Next(0.1f), Next(0.3f)),
                Direction = new Vector3(Next(120), Next(400), Next(120)),
                DirectionDelta = new Vector3(Next(3), Next(3), Next(3)),
                BankPivotX = Next(5),
                BankPivotXDelta = Next(0.1f),
                Length = 0.25f,
            };
            // Offsets up to 0.5 on a segment of 0.25 make f run from -2 to 2, so extrapolation on
            // both sides is covered as well.
            float segZ = Next(0.5f);
            float f = segZ / seg.Length;
            var dir = seg.Direction + seg.DirectionDelta * f;
            var pos = seg.Position + seg.PositionDelta * f;
            float pivot = seg.BankPivotX + f * seg.BankPivotXDelta;

            // Read from the right: move the pivot and segZ to the origin, bank about z, move the
            // pivot back, then apply pitch and yaw, and last the position. Bank has to come
            // between the two pivot shifts, or the road would tilt about its centre line.
            var rotating = Matrix4.Translate(pos) * Matrix4.Rotate(Rotations.Euler(dir.X, dir.Y, 0f))
                * Matrix4.Translate(new Vector3(pivot, 0, 0)) * Matrix4.Rotate(Rotations.Euler(0f, 0f, dir.Z))
                * Matrix4.Translate(new Vector3(-pivot, 0, -segZ));
            // m10 adds x * tan(bank) to y, and m12 below adds z * tan(pitch). The tangent is
            // computed in double and narrowed once, since an earlier rounding could change the
            // last bit.
            bankShear.m10 = (float)Math.Tan(RacetrackSegment.ClampShearAngle(dir.Z) * Math.PI / 180.0);
            pitchShear.m12 = (float)Math.Tan(RacetrackSegment.ClampShearAngle(dir.X) * Math.PI / 180.0);
            var shearing = Matrix4.Translate(pos) * Matrix4.Rotate(Rotations.Euler(0f, dir.Y, 0f)) * pitchShear
                * Matrix4.Translate(new Vector3(pivot, 0, 0)) * bankShear * Matrix4.Translate(new Vector3(-pivot, 0, -segZ));

            var fastRotating = seg.GetSegmentToTrack(segZ);
            var fastShearing = seg.GetShearSegmentToTrack(segZ);
            for (int e = 0; e < 16; e++)
            {
                // The comparison is exact, so merely reordering the floating-point operations in
                // the segment's matrix methods can make this fail. It treats 0 and -0 as equal.
                Assert.True(rotating[e] == fastRotating[e], $"rotating element {e} of case {i}: {rotating[e]} vs {fastRotating[e]}");
                Assert.True(shearing[e] == fastShearing[e], $"shearing element {e} of case {i}: {shearing[e]} vs {fastShearing[e]}");
            }
        }
    }

    [Theory]
    [InlineData(95f, 89f)]
    [InlineData(-120f, -89f)]
    [InlineData(89f, 89f)]
    [InlineData(-30f, -30f)]
    [InlineData(270f, 89f)] // not wrapped to -90 first
    public void Shear_angles_are_clamped_to_89_degrees_without_wrapping(float angle, float expected)
    {
        // The limit keeps the tangent finite and of the right sign for the side: tan 89 is about
        // 57.3, while it grows without bound toward 90 and changes sign beyond.
        Assert.Equal(expected, RacetrackSegment.ClampShearAngle(angle));
    }

    [Theory]
    [InlineData(95f)]
    [InlineData(-120f)]
    [InlineData(20f)]
    public void Shear_bank_raises_y_by_the_tangent_of_the_clamped_bank(float bank)
    {
        var m = Segment(new Vector3(0, 0, bank)).GetShearSegmentToTrack(0f);
        float expected = (float)Math.Tan(RacetrackSegment.ClampShearAngle(bank) * Math.PI / 180.0);
        // The point is one unit from a pivot at 0, so it rises by exactly the tangent. A bank of
        // 95 counts as 89 and gives about 2 + 57.3.
        Assert.Equal(2f + expected, m.MultiplyPoint(new Vector3(1, 0, 0)).Y, 3);
    }

    [Fact]
    public void Shear_keeps_the_cross_section_upright_and_raises_points_ahead_for_positive_pitch()
    {
        var m = Segment(new Vector3(30, 40, 25), pivot: 0.5f).GetShearSegmentToTrack(0f);
        Approx.Equal(new Vector3(0, 1, 0), m.MultiplyVector(new Vector3(0, 1, 0)));
        // The point lies on the pivot, so bank adds nothing and the rise is tan 30, about 0.577.
        // Positive pitch raises points ahead here, whereas the rotating matrix lowers them.
        Assert.Equal(2f + MathF.Tan(30f * MathF.PI / 180f), m.MultiplyPoint(new Vector3(0.5f, 0, 1)).Y, 4);
    }

    [Fact]
    public void Widening_is_interpolated_along_the_segment()
    {
        var seg = Segment(Vector3.Zero);
        seg.Widening = new RacetrackWidening(1, -1);
        seg.WideningDelta = new RacetrackWidening(0.5f, 1);
        // Half way along, left is 1 + 0.5 * 0.5 = 1.25 and right is -1 + 1 * 0.5 = -0.5.
        Assert.Equal(new RacetrackWidening(1.25f, -0.5f), seg.GetWidening(0.125f));
    }

    /// <summary>
    /// Each row gives a name, a change to the segment, and whether the hash must differ afterwards.
    /// Heading and position are left out of the hash, pitch is taken modulo a full turn, and values
    /// are rounded: 0.00001 on the pivot vanishes, 0.001 on its delta counts.
    /// </summary>
    public static TheoryData<string, Action<RacetrackSegment>, bool> HashChanges => new()
    {
        { "position", s => s.Position += new Vector3(5, 1, -3), false },
        { "position delta", s => s.PositionDelta = new Vector3(0.1f, 0, 0.2f), false },
        { "heading", s => s.Direction.Y += 123f, false },
        { "pitch by a full turn", s => s.Direction.X += 360f, false },
        { "curve", s => s.Curve = null, false },
        { "tiny noise", s => s.BankPivotX += 0.00001f, false },
        { "length", s => s.Length = 0.5f, true },
        { "pitch", s => s.Direction.X += 1f, true },
        { "bank", s => s.Direction.Z += 1f, true },
        { "pivot", s => s.BankPivotX += 0.01f, true },
        { "pivot delta", s => s.BankPivotXDelta += 0.001f, true },
        { "direction delta", s => s.DirectionDelta.Y += 0.01f, true },
        { "widening", s => s.Widening.Left += 0.01f, true },
        { "widening delta", s => s.WideningDelta.Right += 0.01f, true },
    };

    [Theory]
    [MemberData(nameof(HashChanges))]
    public void Segment_hash_follows_shape_only(string what, Action<RacetrackSegment> change, bool changesHash)
    {
        var seg = Segment(new Vector3(5, 30, 10), pivot: 0.5f);
        seg.DirectionDelta = new Vector3(0.1f, 0.2f, 0.3f);
        seg.Widening = new RacetrackWidening(1, 2);
        // A curve is assigned so that the row which clears it really changes something.
        seg.Curve = _scene.Curve();
        // A Hasher accumulates what it is fed, so the hashes before and after the change each need
        // a fresh one.
        int before = seg.CalcHash(new Hasher()).Hash;

        change(seg);

        Assert.True(changesHash == (seg.CalcHash(new Hasher()).Hash != before), what);
    }

    [Fact]
    public void Path_sections_of_equal_shape_hash_alike_wherever_they_lie()
    {
        var curve = _scene.Curve(length: 10f);
        var turned = TrackScene.Params(startAngles: new Vector3(0, 70, 0), startPosition: new Vector3(4, 0, 4));
        var path = new RacetrackPath([curve], turned);

        var early = new RacetrackPathSection(path, 1f, 3f);
        var late = new RacetrackPathSection(path, 6f, 8f);
        var longer = new RacetrackPathSection(path, 6f, 8.5f);
        early.GetSegmentRange(out int start, out int end);

        // 1 / 0.25 = 4 and 3 / 0.25 = 12. The end index is exclusive, which leaves 8 segments.
        Assert.Equal((4, 12), (start, end));
        Assert.Equal(8, early.GetSegments().Count());
        Assert.Equal(early.CalcHash(new Hasher()).Hash, late.CalcHash(new Hasher()).Hash);
        Assert.NotEqual(early.CalcHash(new Hasher()).Hash, longer.CalcHash(new Hasher()).Hash);

        // This repeats the section's hash recipe: the rounded length 3 - 1 = 2, then the segment
        // count, then the segments in order. Changing that order or adding a field changes the
        // hash.
        var manual = new Hasher().RoundedFloat(2f).Int(8);
        foreach (var seg in early.GetSegments())
        {
            seg.CalcHash(manual);
        }
        Assert.Equal(manual.Hash, early.CalcHash(new Hasher()).Hash);
    }

    [Fact]
    public void A_section_past_the_end_of_the_path_reads_extrapolated_segments()
    {
        var path = new RacetrackPath([_scene.Curve(length: 1f)], TrackScene.Params());
        var section = new RacetrackPathSection(path, 0.75f, 2f);

        var segments = section.GetSegments().ToList();
        // The section covers indices 3 to 7, but the path stores only 0 to 4. The last three are
        // extrapolated, the final one at 7 * 0.25 = 1.75.
        Assert.Equal(5, segments.Count);
        Assert.Equal(1.75f, segments[^1].Position.Z, 5);
    }
}
