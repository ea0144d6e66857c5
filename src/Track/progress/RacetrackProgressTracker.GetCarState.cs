using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Track.Progress;

public partial class RacetrackProgressTracker
{
    private const int MaxBackwardWidenings = 10;
    private const int BackwardWidening = 50;

    /// <summary>
    /// The car's place relative to the last path segment it has reached on its current curve, or the empty state
    /// when there is no track, no runtime records, no rigid body, or the car was not found over the road in the
    /// last step. If the car lies before its curve's start, the search widens backwards 50 segments at a time, up
    /// to ten times. Fails with <see cref="ArgumentOutOfRangeException"/> when the current curve is not a curve
    /// of the track.
    /// </summary>
    public CarState GetCarState()
    {
        var t = GetRacetrack();
        var infos = t?.CurveInfos;
        if (t is null || infos is null || infos.Length == 0 || !carBody.IsAlive() || !isAboveRoad)
        {
            return default;
        }
        float s = t.GetEditorSettings().SegmentLength;
        int c = currentCurve;
        if (c < 0 || c >= infos.Length)
        {
            string message = "Curve index " + c + " out of range. Must be 0 - " + (infos.Length - 1);
            Engine.Log.Error(message);
            throw new ArgumentOutOfRangeException(nameof(currentCurve), c, message);
        }

        var trackFromWorld = t.Transform.WorldToLocalMatrix;
        var carPos = trackFromWorld.MultiplyPoint(Transform.Position);
        var carFwd = trackFromWorld.MultiplyVector(Transform.LocalToWorldMatrix.MultiplyVector(Rotations.Forward));
        var carVel = trackFromWorld.MultiplyVector(carBody.Velocity);

        var curves = t.Curves;
        float curveLength = c < curves.Count ? curves[c].Length : 0f;
        float zOffset = infos[c].zOffset;
        int lo = MathUtil.FloorToInt(zOffset / s);
        int hi = MathUtil.FloorToInt((zOffset + curveLength) / s);
        for (int n = 0; n < MaxBackwardWidenings; n++)
        {
            if (IsReached(t, lo, carPos))
            {
                break;
            }
            hi = lo;
            lo = Math.Max(lo - BackwardWidening, 0);
        }
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (IsReached(t, mid, carPos))
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        var seg = t.GetSegment(lo);
        var trackFromSeg = seg.GetSegmentToTrack(0f);
        var segFromTrack = trackFromSeg.Inverse;
        var position = segFromTrack.MultiplyPoint(carPos);
        var direction = segFromTrack.MultiplyVector(carFwd);
        return new CarState
        {
            IsValid = true,
            Segment = seg,
            SegmentIndex = lo,
            Position = position,
            Direction = direction,
            Velocity = segFromTrack.MultiplyVector(carVel),
            Angle = MathF.Atan2(direction.X, direction.Z) * Rotations.Rad2Deg,
            TrackFromSeg = trackFromSeg,
            SegFromTrack = segFromTrack,
            TrackDistance = position.Z + s * lo,
        };
    }

    /// <summary>The car has passed the start of segment <paramref name="k"/> (its point lies on or past the start plane).</summary>
    private static bool IsReached(Racetrack t, int k, Vector3 carPos)
    {
        var seg = t.GetSegment(k);
        return Vector3.Dot(carPos - seg.Position, seg.PositionDelta) >= 0f;
    }
}
