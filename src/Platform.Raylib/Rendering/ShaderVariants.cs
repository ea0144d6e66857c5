namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// Variants of the lit shader for materials that never cut holes. A fragment shader that may discard keeps the
/// driver from testing and writing depth before shading; software rasterisers then shade every hidden pixel too.
/// </summary>
internal static class ShaderVariants
{
    /// <summary>The alpha-cutout test in the lit fragment shader.</summary>
    public const string CutoutTest = "if (base.a < surface.z) discard;";

    /// <summary>The lit fragment shader without its cutout test, for opaque and blended materials.</summary>
    public static string LitFragmentOpaque { get; } = WithoutCutout(ShaderSources.LitFragment);

    /// <summary>
    /// <paramref name="fragment"/> with its cutout test taken out; throws when the shader has none, so that a
    /// changed shader cannot quietly lose the variant.
    /// </summary>
    public static string WithoutCutout(string fragment)
    {
        int at = fragment.IndexOf(CutoutTest, StringComparison.Ordinal);
        if (at < 0)
        {
            throw new InvalidOperationException("The lit fragment shader has no cutout test to take out.");
        }
        return string.Concat(fragment.AsSpan(0, at), fragment.AsSpan(at + CutoutTest.Length));
    }
}
