using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Rendering;

/// <summary>
/// The scene's sky, ambient light, fog and sun. The sky and ambient blend between their day and night colours by
/// <see cref="Daylight"/>, which follows the sun's height and intensity: fading the sun out (or turning it below
/// the horizon) brings the night. Main thread only.
/// </summary>
public sealed class RenderEnvironment
{
    private readonly RenderWorld _world;

    internal RenderEnvironment(RenderWorld world)
    {
        _world = world;
    }

    /// <summary>The sun; null uses the brightest enabled directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>Sun intensity that counts as full day (the sun's intensity at the start of the scene, usually 1).</summary>
    public float FullDaylightIntensity { get; set; } = 1f;

    public Color DayZenithColor { get; set; } = new(0.25f, 0.47f, 0.82f);

    public Color DayHorizonColor { get; set; } = new(0.72f, 0.83f, 0.93f);

    public Color NightZenithColor { get; set; } = new(0.01f, 0.015f, 0.05f);

    public Color NightHorizonColor { get; set; } = new(0.06f, 0.08f, 0.16f);

    /// <summary>The horizon's colour while the sun is low (dawn and dusk).</summary>
    public Color SunsetHorizonColor { get; set; } = new(0.95f, 0.55f, 0.3f);

    /// <summary>The colour below the horizon, darkened at night.</summary>
    public Color GroundColor { get; set; } = new(0.3f, 0.3f, 0.32f);

    /// <summary>Ambient light from above by day; the shader blends it with <see cref="AmbientGroundColor"/> by the surface's facing.</summary>
    public Color AmbientDayColor { get; set; } = new(0.52f, 0.58f, 0.68f);

    public Color AmbientNightColor { get; set; } = new(0.09f, 0.1f, 0.17f);

    public Color AmbientGroundColor { get; set; } = new(0.28f, 0.26f, 0.24f);

    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>Draws a bright disc where the sun is.</summary>
    public bool DrawSun { get; set; } = true;

    public bool FogEnabled { get; set; } = true;

    public FogMode FogMode { get; set; } = FogMode.Linear;

    /// <summary>Fog colour; null follows the sky's horizon.</summary>
    public Color? FogColor { get; set; }

    /// <summary>Distance in metres where linear fog begins.</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>Distance in metres where linear fog is complete.</summary>
    public float FogEnd { get; set; } = 400f;

    /// <summary>Density of exponential fog, per metre.</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The sun in use: <see cref="Sun"/> when set and enabled, else the brightest enabled directional light.</summary>
    public Light? ActiveSun
    {
        get
        {
            if (Sun is { IsActiveAndEnabled: true })
            {
                return Sun;
            }
            Light? best = null;
            foreach (var light in _world.Lights)
            {
                if (light.Type == LightType.Directional && (best is null || light.Intensity > best.Intensity))
                {
                    best = light;
                }
            }
            return best;
        }
    }

    /// <summary>Unit direction towards the sun (against its light), or straight down-lit from above when there is no sun.</summary>
    public Vector3 DirectionToSun => ActiveSun is { } sun ? -sun.Transform.Forward : Vector3.UnitY;

    /// <summary>0 at night to 1 in full day, from the sun's height above the horizon and its intensity.</summary>
    public float Daylight
    {
        get
        {
            var sun = ActiveSun;
            if (sun is null)
            {
                return 1f;
            }
            float height = MathUtil.Clamp01(DirectionToSun.Y * 4f + 0.25f);
            float intensity = FullDaylightIntensity > 0f ? MathUtil.Clamp01(sun.Intensity / FullDaylightIntensity) : 1f;
            return height * intensity;
        }
    }

    public Color CurrentZenithColor => Color.Lerp(NightZenithColor, DayZenithColor, Daylight);

    public Color CurrentHorizonColor
    {
        get
        {
            float day = Daylight;
            var baseColor = Color.Lerp(NightHorizonColor, DayHorizonColor, day);
            // Warm the horizon while the sun is low but up.
            float low = ActiveSun is null ? 0f : MathF.Max(0f, 1f - MathF.Abs(DirectionToSun.Y - 0.05f) * 5f) * day;
            return Color.Lerp(baseColor, SunsetHorizonColor, low * 0.6f);
        }
    }

    public Color CurrentGroundColor => GroundColor * (0.2f + 0.8f * Daylight);

    public Color CurrentAmbientColor => Color.Lerp(AmbientNightColor, AmbientDayColor, Daylight) * AmbientIntensity;

    public Color CurrentFogColor => FogColor ?? CurrentHorizonColor;
}
