using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Game.Freeroam;

/// <summary>
/// The HUD's police light effect: red and blue glows at the screen's edges that take turns while the object is
/// active, strongest in the first seconds after it was switched on and then settling to a soft pulse. Each glow is
/// a few strips; the opacity a strip is built with is its share of the glow, so that the strips fade to the middle.
/// </summary>
public sealed class PoliceLightEffect : Component
{
    /// <summary>The strips of the red glow, and of the blue one.</summary>
    public List<Image> Red = [], Blue = [];

    /// <summary>Seconds of one red-blue round, real time.</summary>
    public float Period = 0.5f;

    /// <summary>Opacity at the start and once settled.</summary>
    public float StartAlpha = 0.7f, SettledAlpha = 0.35f;

    /// <summary>Seconds from the start to the settled pulse.</summary>
    public float SettleSeconds = 3f;

    [NonSerialized] private float _since;
    [NonSerialized] private float[]? _redShares, _blueShares;

    protected override void OnEnable()
    {
        _since = 0f;
        _redShares ??= [.. Red.Select(i => i.Color.A)];
        _blueShares ??= [.. Blue.Select(i => i.Color.A)];
    }

    protected override void Update()
    {
        _since += Time.UnscaledDeltaTime;
        float strength = StartAlpha + (SettledAlpha - StartAlpha) * Math.Clamp(_since / SettleSeconds, 0f, 1f);
        float phase = _since / MathF.Max(Period, 0.05f) % 1f;
        float wave = 0.5f + 0.5f * MathF.Cos(phase * MathF.Tau);
        SetAlpha(Red, _redShares, strength * wave);
        SetAlpha(Blue, _blueShares, strength * (1f - wave));
    }

    private static void SetAlpha(List<Image> strips, float[]? shares, float alpha)
    {
        for (int i = 0; i < strips.Count; i++)
        {
            float share = shares is not null && i < shares.Length ? shares[i] : 1f;
            strips[i].Color = strips[i].Color with { A = share * alpha };
        }
    }
}
