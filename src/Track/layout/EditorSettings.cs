namespace Streetline.Track.Layout;

/// <summary>
/// A track's effective settings, from its own fields or from the nearest <see cref="RacetrackGroup"/> above it.
/// At run time only the segment length, bank interpolation, face removal and the two respawn values are read;
/// the rest are carried for editing tools.
/// </summary>
public struct EditorSettings
{
    /// <summary>Length of one path segment, in track units.</summary>
    public float SegmentLength;
    public Racetrack1DInterpolationType BankAngleInterpolation;
    public bool RemoveInternalFaces;
    /// <summary>Height of respawn points above the road.</summary>
    public float RespawnHeight;
    /// <summary>Distance of a respawn point into its curve.</summary>
    public float RespawnZOffset;
    public bool ShowManipulationHandles;
    public bool ShowOnScreenButtons;
    public bool AutoUpdate;
    public bool MoveStartToOrigin;
    public CopyForPrefabAlignType AlignStart;
    public bool CreateStartMarker;
    public bool CreateEndMarker;
}
