using System.Numerics;
using Streetline.Track.Layout;

namespace Streetline.Scenes.Tracks;

/// <summary>
/// A curve of a <see cref="TrackFileTrack"/>. Values left null keep the curve's defaults; a null
/// <see cref="Template"/> lets the previous curve's template go on.
/// </summary>
public sealed record TrackFileCurve(string Name, RacetrackCurveType Type)
{
    /// <summary>Arc length, metres.</summary>
    public float? Length { get; init; }

    /// <summary>Pitch, turn and bank over the arc, degrees.</summary>
    public Vector3? Angles { get; init; }

    /// <summary>Where a Bezier curve ends, in track space.</summary>
    public Vector3? EndPosition { get; init; }

    public bool? IsJump { get; init; }

    /// <summary>Whether the template copies of the run ending with this curve are scaled to end exactly where it ends.</summary>
    public bool? AlignMeshesToEnd { get; init; }

    public string? Template { get; init; }
}
