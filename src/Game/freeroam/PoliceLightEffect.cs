using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Game.Freeroam;

/// <summary>
/// The HUD's police light effect: red and blue glows at the screen's edges that take turns while the object is
/// active, strongest in the first seconds after it was switched on and then settling to a soft pulse.
/// </summary>
public sealed class PoliceLightEffect : Component
{
    /// <summary>The red glow, then the blue one.</summary>
    public Image? Red, Blue;

    /// <summary>Seconds of one red-blue round, real time.</summary>
    public float Period = 0.5f;

    /// <summary>Opacity at the start and once settled.</summary>
    public float StartAlpha = 0.55f, SettledAlpha = 0.18f;

    /// <summary>Seconds from the start to the settled pulse.</summary>
    public float SettleSeconds = 3f;

    [NonSerialized] private float _since;

    protected override void OnEnable() => _since = 0f;

    protected override void Update()
    {
        _since += Time.UnscaledDeltaTime;
        float strength = StartAlpha + (SettledAlpha - StartAlpha) * Math.Clamp(_since / SettleSeconds, 0f, 1f);
        float phase = _since / MathF.Max(Period, 0.05f) % 1f;
        float wave = 0.5f + 0.5f * MathF.Cos(phase * MathF.Tau);
        SetAlpha(Red, strength * wave);
        SetAlpha(Blue, strength * (1f - wave));
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image is not null)
        {
            image.Color = image.Color with { A = alpha };
        }
    }
}
