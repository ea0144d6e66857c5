using System.Numerics;

namespace Streetline.Scenes.Content.Buildings;

/// <summary>
/// Ambient occlusion baked into a building's vertex colours: walls darken towards the pavement (most in the last
/// metre, where wall meets ground, and gently down the whole street canyon), faces turned downwards (under awnings,
/// sills and eaves) stay in shade, and a house's wall tops sit under the roof's overhang. Works in the building's
/// own frame: origin on the ground in the middle of the footprint.
/// </summary>
public static class BuildingShade
{
    /// <summary>Shade of a wall at the pavement, 0 black to 1 unshaded.</summary>
    public const float AtGround = 0.58f;

    /// <summary>Shade of the lowest floors of a tall wall relative to its top.</summary>
    public const float CanyonFloor = 0.86f;

    /// <summary>The shade at <paramref name="position"/> on a face with <paramref name="normal"/> of a building <paramref name="height"/> tall.</summary>
    public static float At(Vector3 position, Vector3 normal, float height, bool eaves)
    {
        float y = MathF.Max(0f, position.Y);
        if (normal.Y > 0.5f)
        {
            // Roofs and ledges face the open sky; only a ledge at the pavement is darkened.
            return y < 0.6f ? 0.85f : 1f;
        }
        float contact = 1f - (1f - AtGround) * MathF.Exp(-y / 0.9f);
        float canyon = CanyonFloor + (1f - CanyonFloor) * Math.Clamp(y / MathF.Max(height, 6f), 0f, 1f);
        float shade = contact * canyon;
        if (normal.Y < -0.3f)
        {
            shade *= 0.62f;
        }
        if (eaves && y > height - 0.3f && MathF.Abs(normal.Y) < 0.3f)
        {
            shade *= 0.72f;
        }
        return shade;
    }
}
