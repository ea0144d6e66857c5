using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Track.Mesh;

public static partial class RacetrackBuilder
{
    /// <summary>Fills the track's <see cref="Racetrack.CurveInfos"/> from its curves, its path and its effective settings.</summary>
    public static void CalculateRuntimeInfo(Racetrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        var settings = track.GetEditorSettings();
        track.CurveInfos = [.. CalculateRuntimeInfo(track.Curves, track.Path, settings.RespawnZOffset, settings.RespawnHeight)];
    }

    /// <summary>
    /// One record per curve, in curve order: where it starts, the road's up direction at its middle segment, and a
    /// respawn point <paramref name="respawnHeight"/> above the road <paramref name="respawnZOffset"/> into the curve
    /// (at most at its middle segment), facing along the road.
    /// </summary>
    public static List<Racetrack.CurveRuntimeInfo> CalculateRuntimeInfo(List<RacetrackCurve> curves, RacetrackPath path, float respawnZOffset, float respawnHeight)
    {
        ArgumentNullException.ThrowIfNull(curves);
        ArgumentNullException.ThrowIfNull(path);
        float segmentLength = path.Params.SegmentLength;
        var result = new List<Racetrack.CurveRuntimeInfo>(curves.Count);
        float z = 0f;
        foreach (var curve in curves)
        {
            int first = MathUtil.FloorToInt(z / segmentLength);
            int last = MathUtil.FloorToInt((z + curve.Length) / segmentLength);
            int middle = (first + last) / 2;
            var info = new Racetrack.CurveRuntimeInfo
            {
                IsJump = curve.IsJump,
                CanRespawn = curve.CanRespawn,
                zOffset = z,
                Normal = path.GetSegment(middle).GetSegmentToTrack(0f).MultiplyVector(Vector3.UnitY),
            };
            int respawn = Math.Min(MathUtil.CeilToInt(respawnZOffset / segmentLength) + first, middle);
            var m = path.GetSegment(respawn).GetSegmentToTrack(0f);
            info.RespawnPosition = m.MultiplyPoint(new Vector3(0f, respawnHeight, 0f));
            info.RespawnRotation = Rotations.LookRotation(
                MathUtil.SafeNormalize(m.MultiplyVector(Vector3.UnitZ)), MathUtil.SafeNormalize(m.MultiplyVector(Vector3.UnitY)));
            result.Add(info);
            z += curve.Length;
        }
        return result;
    }
}
