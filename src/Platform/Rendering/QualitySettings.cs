namespace Streetline.Platform.Rendering;

/// <summary>
/// Graphics quality from 0 (lowest) to 5 (highest). The level sets how far the renderer draws (the fog closes in
/// to match), how near far-away models switch to their simple forms, how far small props show, how many point and
/// spot lights light the scene, how many particles effects emit and anti-aliasing (read when the window opens).
/// Main thread only.
/// </summary>
public sealed class QualitySettings
{
    public const int MaxLevel = 5;

    private static readonly string[] s_names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
    private static readonly float[] s_drawDistance = [180f, 250f, 330f, 420f, 520f, 650f];
    private static readonly int[] s_pixelLights = [1, 2, 3, 4, 6, 8];
    private static readonly float[] s_particleDensity = [0.25f, 0.4f, 0.6f, 0.8f, 1f, 1f];
    private static readonly int[] s_antiAliasing = [0, 0, 2, 2, 4, 4];
    private static readonly float[] s_lodScale = [0.5f, 0.65f, 0.8f, 0.9f, 1f, 1f];
    private static readonly float[] s_detailFactor = [20f, 24f, 28f, 32f, 36f, 40f];

    private int _level = MaxLevel;

    /// <summary>Raised after the level changes.</summary>
    public event Action<int>? LevelChanged;

    public static IReadOnlyList<string> Names => s_names;

    /// <summary>The current level, 0 to 5.</summary>
    public int Level => _level;

    public string Name => s_names[_level];

    /// <summary>Sets the level; values outside 0 to 5 are clamped.</summary>
    public void SetQualityLevel(int level)
    {
        level = Math.Clamp(level, 0, MaxLevel);
        if (level == _level)
        {
            return;
        }
        _level = level;
        LevelChanged?.Invoke(level);
    }

    /// <summary>Farthest distance in metres at which anything is drawn (the camera's far plane may be nearer).</summary>
    public float DrawDistance => s_drawDistance[_level];

    /// <summary>How many point and spot lights light the scene at once (the nearest to the camera win).</summary>
    public int PixelLightCount => s_pixelLights[_level];

    /// <summary>Multiplier of every particle effect's emission, 0.25 to 1.</summary>
    public float ParticleDensity => s_particleDensity[_level];

    /// <summary>Multisample count wanted for the window (0 off).</summary>
    public int AntiAliasing => s_antiAliasing[_level];

    /// <summary>
    /// Multiplier of every model's switch distance to its simple form (see <see cref="MeshLod"/>), 0.5 to 1: lower
    /// levels switch nearer.
    /// </summary>
    public float LodDistanceScale => s_lodScale[_level];

    /// <summary>
    /// Merged static props are not drawn beyond this many times the size of the largest model merged into them:
    /// a bench beyond 30 to 60 m, where it is a dozen pixels tall, a tree beyond 160 to 320 m, well into the fog;
    /// buildings and roads are large enough never to be cut within the draw distance.
    /// </summary>
    public float DetailCullFactor => s_detailFactor[_level];

    /// <summary>Smaller objects vanish earlier: an object is culled beyond this many times its size (and always beyond the draw distance).</summary>
    public float SmallObjectCullFactor => 60f + 30f * _level;
}
