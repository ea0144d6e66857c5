using System.Numerics;

namespace Streetline.Scenes.Tracks;

/// <summary>
/// A track of a <see cref="TrackFileModel"/>. Connectors are named "junction/connector"; a track that starts at one
/// takes its start from it, else from <see cref="Position"/> and <see cref="Rotation"/>. Settings left null keep the
/// track's defaults.
/// </summary>
public sealed record TrackFileTrack(string Name, IReadOnlyList<TrackFileCurve> Curves)
{
    public Vector3 Position { get; init; }

    /// <summary>Euler angles, degrees.</summary>
    public Vector3 Rotation { get; init; }

    public string? StartConnector { get; init; }

    public string? EndConnector { get; init; }

    /// <summary>Metres per path segment.</summary>
    public float? SegmentLength { get; init; }

    public bool? RemoveInternalFaces { get; init; }

    public bool? AutoUpdate { get; init; }
}
