using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Track.Layout;

/// <summary>
/// A track's chain of curves sampled into segments of equal nominal length. Track z (distance along the path)
/// starts at 0; segment k covers [k × S, (k + 1) × S) for the segment length S. There is always at least one
/// segment: the closing one at the end of the last curve. Building a path writes back every arc's
/// <see cref="RacetrackCurve.EndPosition"/> and every Bezier's <see cref="RacetrackCurve.Length"/>.
/// </summary>
public sealed class RacetrackPath
{
    // Parameter step of the Bezier distance walk: 9,999 evaluations per curve, by design.
    private const float BezierStep = 0.0001f;
    private const float Rad2Deg = 57.29578f;

    private readonly List<RacetrackSegment> _segments;

    /// <exception cref="ArgumentOutOfRangeException">The segment length is not a finite value above 0.</exception>
    public RacetrackPath(IReadOnlyList<RacetrackCurve> curves, RacetrackPathParams pathParams)
    {
        ArgumentNullException.ThrowIfNull(curves);
        if (!(pathParams.SegmentLength > 0f) || !float.IsFinite(pathParams.SegmentLength))
        {
            // A zero step would never get to the end of an arc.
            throw new ArgumentOutOfRangeException(nameof(pathParams), pathParams.SegmentLength, "The segment length must be a finite value above 0.");
        }
        Params = pathParams;
        _segments = new List<RacetrackSegment>(EstimateSegmentCount(curves, pathParams.SegmentLength));
        Generate(curves, pathParams, _segments);
        JoinSegments(_segments);
    }

    /// <summary>The segments in track order; shared with every reader, never replaced.</summary>
    public IReadOnlyList<RacetrackSegment> Segments => _segments;

    public RacetrackPathParams Params { get; }

    /// <summary>Segment length × segment count, the closing segment included.</summary>
    public float TotalLength => Params.SegmentLength * _segments.Count;

    /// <summary>
    /// Segment <paramref name="i"/>. Below 0 the first segment; past the end a new segment each call: under
    /// <see cref="RacetrackMeshOverrunOption.Loop"/> a copy of the segment the loop wraps to, raised by the loop's
    /// y offset, and under <see cref="RacetrackMeshOverrunOption.Extrapolate"/> the road continued straight on.
    /// </summary>
    public RacetrackSegment GetSegment(int i)
    {
        int n = _segments.Count;
        if (i < 0)
        {
            return _segments[0];
        }
        if (i < n)
        {
            return _segments[i];
        }
        switch (Params.Overrun)
        {
            case RacetrackMeshOverrunOption.Loop:
            {
                // The closing segment coincides with the first on a loop, so the period is n - 1. A path of one
                // segment has nothing to wrap over and serves that segment again.
                int period = Math.Max(n - 1, 1);
                var wrapped = _segments[i % period].Clone();
                wrapped.Position += new Vector3(0f, Params.LoopYOffset, 0f);
                wrapped.Curve = _segments[n - 1].Curve;
                return wrapped;
            }
            case RacetrackMeshOverrunOption.Extrapolate:
            {
                var last = _segments[n - 1];
                var m = last.GetSegmentToTrack(0f);
                var extended = last.Clone();
                extended.Position = last.Position + m.MultiplyVector(new Vector3(0f, 0f, last.Length * (i - n + 1)));
                extended.DirectionDelta = Vector3.Zero;
                extended.WideningDelta = RacetrackWidening.zero;
                return extended;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(i), Params.Overrun, "Unknown mesh overrun option.");
        }
    }

    /// <summary>The segment covering track z <paramref name="z"/>.</summary>
    public RacetrackSegment GetSegmentAtZ(float z) => GetSegment(MathUtil.FloorToInt(z / Params.SegmentLength));

    /// <summary>The segment covering track z <paramref name="z"/>, and how far into it z lies.</summary>
    public RacetrackSegment GetSegmentAndOffset(float z, out float zOffset)
    {
        float s = Params.SegmentLength;
        int k = MathUtil.FloorToInt(z / s);
        zOffset = z - s * k;
        return GetSegment(k);
    }

    /// <summary>
    /// Places <paramref name="dst"/> in the world at the segment's start, facing along its heading with world up
    /// (pitch and bank are not applied).
    /// </summary>
    public void GetSegmentTransform(RacetrackSegment seg, Transform dst)
    {
        ArgumentNullException.ThrowIfNull(seg);
        ArgumentNullException.ThrowIfNull(dst);
        var m = seg.GetSegmentToTrack(0f);
        var p = m.MultiplyPoint(Vector3.Zero);
        var f = m.MultiplyVector(new Vector3(0f, 0f, 1f));
        var world = Params.Transform;
        var position = world.MultiplyPoint(p);
        var heading = world.MultiplyVector(new Vector3(f.X, 0f, f.Z));
        if (MathF.Abs(heading.X) < 0.0001f && MathF.Abs(heading.Z) < 0.0001f)
        {
            // The road points straight up or down here: take the heading from the cross-section instead.
            heading = Vector3.Cross(world.MultiplyVector(m.MultiplyVector(new Vector3(1f, 0f, 0f))), new Vector3(0f, 1f, 0f));
        }
        var rotation = Rotations.LookRotation(heading, new Vector3(0f, 1f, 0f));
        // An update re-places every copy it reuses, most of them where they already are: leaving those alone spares
        // a change to each of their descendants. A pose that matches in the world is left as it is; one that does not
        // may still be in place, its world values only rounded on the way through the parent, so the local values
        // that setting it would give are worked out and compared with the ones in place.
        var parent = dst.Parent;
        if (dst.Position != position)
        {
            var localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            if (dst.LocalPosition != localPosition)
            {
                dst.LocalPosition = localPosition;
            }
        }
        if (dst.Rotation != rotation)
        {
            // The setter normalises what it is given, once.
            var localRotation = parent is null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation;
            if (dst.LocalRotation != Rotations.Normalize(localRotation))
            {
                dst.LocalRotation = localRotation;
            }
        }
    }

    private static int EstimateSegmentCount(IReadOnlyList<RacetrackCurve> curves, float s)
    {
        // Arcs are counted exactly; a Bezier by its last known length. Only the list's first capacity depends on it.
        float total = 0f;
        for (int i = 0; i < curves.Count; i++)
        {
            total += MathF.Max(curves[i].Length, 0f);
        }
        float estimate = total / s + curves.Count + 1f;
        return estimate is > 0f and < 1 << 24 ? (int)estimate : 16;
    }

    private static void Generate(IReadOnlyList<RacetrackCurve> curves, in RacetrackPathParams p, List<RacetrackSegment> output)
    {
        float s = p.SegmentLength;
        var pos = p.StartCurvePosition;
        var dir = p.StartCurveAngles;
        var step = Vector3.Zero;
        float pivot = p.StartBankPivotX;
        var widening = p.StartCurveWidening;
        var dirDelta = Vector3.Zero;
        float pivotDelta = 0f;
        var wideningDelta = RacetrackWidening.zero;
        var fwd = new Vector3(0f, 0f, s);
        List<float>? table = null;

        for (int i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            var endDir = new Vector3(curve.Angles.X, dir.Y + curve.Angles.Y, curve.Angles.Z);
            var bank = BankCurve.Create(curves, i, p.StartCurveAngles.Z, p.BankAngleInterpolation);

            if (curve.Type == RacetrackCurveType.Arc)
            {
                float length = curve.Length;
                if (length > 0f)
                {
                    dirDelta = new Vector3(RacetrackUtil.LocalAngle(curve.Angles.X - dir.X), curve.Angles.Y, 0f) / length * s;
                    pivotDelta = (curve.BankPivotX - pivot) / length * s;
                    wideningDelta = (curve.Widening - widening) / length * s;
                }
                else
                {
                    // An empty arc emits no segment; dividing by its zero length would poison the closing segment.
                    dirDelta = Vector3.Zero;
                    pivotDelta = 0f;
                    wideningDelta = RacetrackWidening.zero;
                }
                for (float d = 0f; d < length; d += s)
                {
                    step = Rotations.Rotate(Rotations.Euler(dir), fwd);
                    dir.Z = bank.GetPt(d / length);
                    output.Add(NewSegment(pos, step, dir, dirDelta, pivot, pivotDelta, widening, wideningDelta, s, curve));
                    pos += step;
                    dir += dirDelta;
                    pivot += pivotDelta;
                    widening += wideningDelta;
                }
                curve.EndPosition = pos;
                dir.Z = curve.Angles.Z;
                pivot = curve.BankPivotX;
            }
            else if (curve.Type == RacetrackCurveType.Bezier)
            {
                var endPos = curve.EndPosition;
                var startFwd = Rotations.Rotate(Rotations.Euler(dir), new Vector3(0f, 0f, 1f));
                var endFwd = Rotations.Rotate(Rotations.Euler(endDir), new Vector3(0f, 0f, 1f));
                float chord = (endPos - pos).Length();
                var bz = new Bezier(
                    pos,
                    pos + startFwd * chord * curve.StartControlPtDist,
                    endPos - endFwd * chord * curve.EndControlPtDist,
                    endPos);
                table ??= new List<float>(1024);
                bz.BuildDistanceLookup(BezierStep, s, table);
                curve.Length = s * table.Count;
                pivotDelta = (curve.BankPivotX - pivot) / curve.Length * s;
                wideningDelta = (curve.Widening - widening) / curve.Length * s;
                for (int k = 0; k < table.Count; k++)
                {
                    float t = table[k];
                    pos = bz.GetPt(t);
                    step = bz.GetTangent(t) * s;
                    dir.Y = MathF.Atan2(step.X, step.Z) * Rad2Deg;
                    dir.X = -MathF.Atan2(step.Y, MathF.Sqrt(step.X * step.X + step.Z * step.Z)) * Rad2Deg;
                    dir.Z = bank.GetPt(t);
                    output.Add(NewSegment(pos, step, dir, Vector3.Zero, pivot, pivotDelta, widening, wideningDelta, s, curve));
                    pivot += pivotDelta;
                    widening += wideningDelta;
                }
                dir = endDir;
                pos = bz.GetPt(1f);
                pivot = curve.BankPivotX;
            }
        }

        var lastCurve = curves.Count > 0 ? curves[^1] : null;
        output.Add(NewSegment(pos, step, dir, dirDelta, pivot, pivotDelta, widening, wideningDelta, s, lastCurve));
    }

    /// <summary>Makes each segment's deltas run exactly into the next segment's start; the last keeps its own.</summary>
    private static void JoinSegments(List<RacetrackSegment> segments)
    {
        for (int k = 0; k < segments.Count - 1; k++)
        {
            var seg = segments[k];
            var next = segments[k + 1];
            seg.PositionDelta = next.Position - seg.Position;
            var turn = next.Direction - seg.Direction;
            seg.DirectionDelta = new Vector3(
                RacetrackUtil.LocalAngle(turn.X), RacetrackUtil.LocalAngle(turn.Y), RacetrackUtil.LocalAngle(turn.Z));
            seg.BankPivotXDelta = next.BankPivotX - seg.BankPivotX;
        }
    }

    private static RacetrackSegment NewSegment(
        Vector3 position, Vector3 positionDelta, Vector3 direction, Vector3 directionDelta, float pivot, float pivotDelta,
        RacetrackWidening widening, RacetrackWidening wideningDelta, float length, RacetrackCurve? curve) => new()
        {
            Position = position,
            PositionDelta = positionDelta,
            Direction = direction,
            DirectionDelta = directionDelta,
            BankPivotX = pivot,
            BankPivotXDelta = pivotDelta,
            Widening = widening,
            WideningDelta = wideningDelta,
            Length = length,
            Curve = curve,
        };

    /// <summary>The bank-angle blend of one curve, as the scalar curves build it, without allocating.</summary>
    private readonly struct BankCurve
    {
        private readonly float _p0, _p1, _p2, _p3;
        private readonly bool _bezier;

        private BankCurve(float p0, float p1, float p2, float p3, bool bezier)
        {
            _p0 = p0;
            _p1 = p1;
            _p2 = p2;
            _p3 = p3;
            _bezier = bezier;
        }

        /// <summary>From the previous curve's bank to curve <paramref name="i"/>'s; the start's bank stands in for missing neighbours.</summary>
        public static BankCurve Create(IReadOnlyList<RacetrackCurve> curves, int i, float startBank, Racetrack1DInterpolationType interpolation)
        {
            float z0 = i >= 2 ? curves[i - 2].Angles.Z : startBank;
            float z1 = i >= 1 ? curves[i - 1].Angles.Z : startBank;
            float z2 = curves[i].Angles.Z;
            float z3 = i + 1 < curves.Count ? curves[i + 1].Angles.Z : startBank;
            if (interpolation != Racetrack1DInterpolationType.Bezier)
            {
                return new BankCurve(z1, z2, 0f, 0f, bezier: false);
            }
            Curve1DUtils.GetBezierControls(z0, z1, z2, z3, out float c1, out float c2);
            return new BankCurve(z1, c1, c2, z2, bezier: true);
        }

        public float GetPt(float t) => _bezier ? Bezier1D.Evaluate(_p0, _p1, _p2, _p3, t) : Linear1D.Evaluate(_p0, _p1, t);
    }
}
