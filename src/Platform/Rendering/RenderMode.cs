namespace Streetline.Platform.Rendering;

/// <summary>How a material's surface combines with what lies behind it.</summary>
public enum RenderMode
{
    /// <summary>Solid; drawn first, in any order.</summary>
    Opaque = 0,

    /// <summary>Solid where the colour's alpha is at least the cutoff, absent elsewhere (foliage, fences).</summary>
    Cutout = 1,

    /// <summary>Blended by alpha; drawn after the solid surfaces, farthest first (glass, smoke).</summary>
    Transparent = 2,

    /// <summary>Added to what lies behind (glows, fire); drawn with the transparent surfaces.</summary>
    Additive = 3,
}
