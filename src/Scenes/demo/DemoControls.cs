/*
 * Turns key presses into changes on the sun, rain and road that the scene builder assigns; a
 * target left null is skipped, while Q needs none of them.
 */
using Streetline.Platform.Core;
using Streetline.Platform.Input;
using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Demo;

/// <summary>Keys of the demo: N day or night, R rain on or off, Q next quality level.</summary>
public sealed class DemoControls : Component
{
    public Light? Sun;
    public ParticleSystem? Rain;
    public Material? Road;

    /// <summary>
    /// Read once in Start, so Sun must be assigned before then; otherwise N restores 1 rather than
    /// the sun's own intensity.
    /// </summary>
    private float _dayIntensity = 1f;

    protected override void Start() => _dayIntensity = Sun?.Intensity ?? 1f;

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.N) && Sun is not null)
        {
            Sun.Intensity = Sun.Intensity > 0.01f ? 0f : _dayIntensity;
        }
        if (input.GetKeyDown(Key.R) && Rain is not null)
        {
            SetRain(!Rain.IsEmitting);
        }
        if (input.GetKeyDown(Key.Q))
        {
            var quality = Engine.Rendering.Quality;
            // The modulo wraps MaxLevel round to level 0.
            quality.SetQualityLevel((quality.Level + 1) % (QualitySettings.MaxLevel + 1));
        }
    }

    /// <summary>
    /// Keeps rain and road wetness in step; without Rain the road stays unchanged too.
    /// </summary>
    public void SetRain(bool on)
    {
        if (Rain is null)
        {
            return;
        }
        if (on)
        {
            Rain.Play();
        }
        else
        {
            Rain.Stop();
        }
        Road?.SetFloat(Material.SmoothnessOverrideProperty, on ? 0.7f : 0.37f);
    }
}
