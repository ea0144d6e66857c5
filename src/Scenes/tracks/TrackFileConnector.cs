using System.Numerics;

namespace Streetline.Scenes.Tracks;

/// <summary>A connector of a junction, relative to it; <paramref name="MeshTemplate"/> names the template the tracks joining it end with.</summary>
public sealed record TrackFileConnector(string Name, Vector3 Position, Vector3 Rotation, string? MeshTemplate);
