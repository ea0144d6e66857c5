/*
 * Checks the per-curve records that the game reads at run time: start offset, flags, surface
 * normal and respawn pose. Two tests call CalculateRuntimeInfo on a path made from loose curves,
 * and the last lets a waking Racetrack fill its own records.
 */
using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Track.Tests.Mesh;

public class RuntimeInfoTests
{
    [Fact]
    public void Records_carry_curve_starts_flags_and_respawn_points()
    {
        using var scene = new TrackScene();
        var curves = new List<RacetrackCurve> { scene.Curve(length: 10f), scene.Curve(length: 6f), scene.Curve(length: 20f) };
        curves[1].IsJump = true;
        curves[1].CanRespawn = false;
        var path = new RacetrackPath(curves, TrackScene.Params());
        var infos = RacetrackBuilder.CalculateRuntimeInfo(curves, path, 2f, 0.75f);

        Assert.Equal([0f, 10f, 16f], infos.Select(i => i.zOffset));
        Assert.Equal([false, true, false], infos.Select(i => i.IsJump));
        Assert.Equal([true, false, true], infos.Select(i => i.CanRespawn));
        // The third curve starts at 16; the respawn offset of 2 moves the point to z 18, and the
        // height lifts it by 0.75.
        Approx.Equal(new Vector3(0f, 0.75f, 18f), infos[2].RespawnPosition);
        Approx.Equal(Vector3.UnitY, infos[2].Normal);
        // A respawn offset beyond the middle of the 6-long curve stops at its middle segment (z 13).
        Approx.Equal(new Vector3(0f, 0.75f, 13f), RacetrackBuilder.CalculateRuntimeInfo(curves, path, 5f, 0.75f)[1].RespawnPosition);
    }

    [Fact]
    public void Curve_shorter_than_a_segment_takes_normal_and_respawn_from_one_segment()
    {
        using var scene = new TrackScene();
        var curves = new List<RacetrackCurve> { scene.Curve(length: 0.1f, angles: new Vector3(0f, 0f, 20f)), scene.Curve(length: 10f, angles: new Vector3(0f, 0f, 20f)) };
        var path = new RacetrackPath(curves, TrackScene.Params());
        var info = RacetrackBuilder.CalculateRuntimeInfo(curves, path, 2f, 1f)[0];
        // The 0.1-long first curve has no room for the offset of 2, so normal and respawn point
        // both come from the start of segment 0, tilted with the 20 degree bank.
        var m = path.GetSegment(0).GetSegmentToTrack(0f);
        Approx.Equal(m.MultiplyVector(Vector3.UnitY), info.Normal);
        Approx.Equal(m.MultiplyPoint(new Vector3(0f, 1f, 0f)), info.RespawnPosition);
    }

    [Fact]
    public void Waking_track_fills_its_records_from_its_settings()
    {
        using var scene = new TrackScene();
        var node = scene.Engine.CreateObject("Track");
        // Kept inactive while it is set up, so that the track wakes only once its curves and
        // respawn offset are in place.
        node.SetActive(false);
        var track = node.AddComponent<Racetrack>();
        TrackScene.AddArc(track, 30f, new Vector3(0f, 90f, 0f));
        TrackScene.AddArc(track, 10f);
        track.RespawnZOffset = 1f;
        node.SetActive(true);

        Assert.Same(track, Racetrack.Instance);
        Assert.Equal(2, track.CurveInfos!.Length);
        Assert.Equal(30f, track.CurveInfos[1].zOffset);
        // The first curve turns 90 degrees about Y, so a car respawning on the second one must
        // face along +X.
        var heading = Rotations.Rotate(track.CurveInfos[1].RespawnRotation, Vector3.UnitZ);
        Approx.Equal(Vector3.UnitX, heading, 1e-3f);
    }
}
