/*
 * Holds one set of settings that replaces the own fields of tracks on this node or below.
 * Racetrack.GetEditorSettings looks upward for the nearest group, inactive ones included, and
 * returns what it supplies.
 */
using Streetline.Platform.Core;

namespace Streetline.Track.Layout;

/// <summary>Supplies the settings of every track beneath its node (the nearest group wins).</summary>
public class RacetrackGroup : Component, IHasEditorSettings
{
    /// <summary>
    /// Must be finite and above 0, or building a track's path throws; a path already built keeps
    /// the old value until invalidated.
    /// </summary>
    public float SegmentLength = 0.25f;
    /// <summary>
    /// Differs from a track's own Linear default, so adding a group with defaults can change how
    /// its tracks bank.
    /// </summary>
    public Racetrack1DInterpolationType BankAngleInterpolation = Racetrack1DInterpolationType.Bezier;
    public bool RemoveInternalFaces = true;
    public float RespawnHeight = 0.75f;
    public float RespawnZOffset = 2f;
    public bool ShowManipulationHandles = true;
    public bool ShowOnScreenButtons = true;
    public bool AutoUpdate = true;
    public bool MoveStartToOrigin = true;
    public CopyForPrefabAlignType AlignStart = CopyForPrefabAlignType.AllAxes;
    public bool CreateStartMarker;
    public bool CreateEndMarker = true;

    public EditorSettings GetEditorSettings() => new()
    {
        SegmentLength = SegmentLength,
        BankAngleInterpolation = BankAngleInterpolation,
        RemoveInternalFaces = RemoveInternalFaces,
        RespawnHeight = RespawnHeight,
        RespawnZOffset = RespawnZOffset,
        ShowManipulationHandles = ShowManipulationHandles,
        ShowOnScreenButtons = ShowOnScreenButtons,
        AutoUpdate = AutoUpdate,
        MoveStartToOrigin = MoveStartToOrigin,
        AlignStart = AlignStart,
        CreateStartMarker = CreateStartMarker,
        CreateEndMarker = CreateEndMarker,
    };
}
