using System.Numerics;

namespace Streetline.Scenes.Tracks;

/// <summary>A junction of a <see cref="TrackFileModel"/>: position in metres and Euler angles in degrees, relative to the file's root.</summary>
public sealed record TrackFileJunction(string Name, Vector3 Position, Vector3 Rotation, IReadOnlyList<TrackFileConnector> Connectors);
