using System.Numerics;

namespace Streetline.Scenes.Content.Meshes;

/// <summary>
/// One cross-section of a loft at <paramref name="Z"/>: a ring of (x, y) points going anticlockwise seen with x to
/// the right and y up. Every station of a loft has the same number of points; points may coincide.
/// </summary>
public readonly record struct LoftStation(float Z, Vector2[] Ring);
