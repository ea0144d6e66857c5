/*
 * Moves a track's settings from JSON fields, or from another track, onto a Racetrack. Read passes
 * each setting's current value as the fallback, so the track's state before the call decides what
 * an omitted field yields. Fields, Read and Copy cover the same fourteen settings, so a new
 * setting has to be added to all three.
 */
using Streetline.Track.Layout;

namespace Streetline.Scenes.Tracks;

/// <summary>Reads a track's settings (every field of the track but its curves and connectors); fields not given keep their values.</summary>
internal static class TrackSettingsReader
{
    /// <summary>
    /// Spelled exactly as the names Read asks for; the two lists are kept in step by hand.
    /// </summary>
    public static readonly string[] Fields =
    [
        "startCurveAngles", "startCurvePosition", "startBankPivotX", "startCurveWidening", "segmentLength",
        "bankAngleInterpolation", "removeInternalFaces", "respawnHeight", "respawnZOffset", "meshOverrun",
        "loopYOffset", "showManipulationHandles", "showOnScreenButtons", "autoUpdate",
    ];

    // Shorter segments make paths of millions of segments; longer ones make visibly faceted roads.
    public const float MinSegmentLength = 0.05f;
    public const float MaxSegmentLength = 10f;

    /// <summary>
    /// Assigns one setting at a time, so an exception from a field leaves the earlier settings
    /// already changed on the track.
    /// </summary>
    public static void Read(JsonFields f, Racetrack track)
    {
        track.StartCurveAngles = f.Vector3("startCurveAngles", track.StartCurveAngles);
        track.StartCurvePosition = f.Vector3("startCurvePosition", track.StartCurvePosition);
        // The pivot may lie on either side of zero, so the widening limit bounds it in both
        // directions.
        track.StartBankPivotX = f.Float("startBankPivotX", track.StartBankPivotX, -CurveReader.MaxWidening, CurveReader.MaxWidening);
        track.StartCurveWidening = CurveReader.Widening(f, "startCurveWidening", track.StartCurveWidening);
        track.SegmentLength = f.Float("segmentLength", track.SegmentLength, MinSegmentLength, MaxSegmentLength);
        track.BankAngleInterpolation = f.Enum("bankAngleInterpolation", track.BankAngleInterpolation);
        track.RemoveInternalFaces = f.Bool("removeInternalFaces", track.RemoveInternalFaces);
        track.RespawnHeight = f.Float("respawnHeight", track.RespawnHeight, 0f, 100f);
        // Only a lower bound is given here, unlike the height above, which is held to 0 to 100.
        track.RespawnZOffset = f.Float("respawnZOffset", track.RespawnZOffset, 0f);
        track.MeshOverrun = f.Enum("meshOverrun", track.MeshOverrun);
        track.LoopYOffset = f.Float("loopYOffset", track.LoopYOffset, -1f, 1f);
        track.ShowManipulationHandles = f.Bool("showManipulationHandles", track.ShowManipulationHandles);
        track.ShowOnScreenButtons = f.Bool("showOnScreenButtons", track.ShowOnScreenButtons);
        track.AutoUpdate = f.Bool("autoUpdate", track.AutoUpdate);
    }

    /// <summary>
    /// Overwrites all fourteen settings on the target, with no range checks; curves and connectors
    /// are left as they are.
    /// </summary>
    public static void Copy(Racetrack from, Racetrack to)
    {
        to.StartCurveAngles = from.StartCurveAngles;
        to.StartCurvePosition = from.StartCurvePosition;
        to.StartBankPivotX = from.StartBankPivotX;
        to.StartCurveWidening = from.StartCurveWidening;
        to.SegmentLength = from.SegmentLength;
        to.BankAngleInterpolation = from.BankAngleInterpolation;
        to.RemoveInternalFaces = from.RemoveInternalFaces;
        to.RespawnHeight = from.RespawnHeight;
        to.RespawnZOffset = from.RespawnZOffset;
        to.MeshOverrun = from.MeshOverrun;
        to.LoopYOffset = from.LoopYOffset;
        to.ShowManipulationHandles = from.ShowManipulationHandles;
        to.ShowOnScreenButtons = from.ShowOnScreenButtons;
        to.AutoUpdate = from.AutoUpdate;
    }
}
