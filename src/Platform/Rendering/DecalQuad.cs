using System.Numerics;

namespace Streetline.Platform.Rendering;

/// <summary>
/// A placed ground decal: corners <see cref="A"/> to <see cref="D"/> in order round the quad (texture corners (0,0),
/// (1,0), (1,1), (0,1)), world space; its colour; and a sphere round it (centre, radius in metres) for culling.
/// </summary>
public readonly record struct DecalQuad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Color, Vector3 Center, float Radius);
