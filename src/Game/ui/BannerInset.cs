using System.Numerics;
using Streetline.Game.Services;
using Streetline.Platform.Ads;
using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Game.Ui;

/// <summary>
/// Keeps an interface layer clear of the bottom ad banner: its element stretches over the canvas and leaves a gap
/// at the bottom as tall as the banner on screen or on its way (none when there is no banner or its load failed), so
/// nothing sits under the strip.
/// </summary>
public sealed class BannerInset : Component
{
    private RectLayout? _rect;
    private float _applied = -1f;

    /// <summary>Moves every child of <paramref name="canvas"/> under a new inset element and returns it.</summary>
    public static BannerInset Wrap(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var children = canvas.Transform.Children.ToArray();
        var area = UiFactory.CreateFill(canvas.Transform, "Banner Safe Area");
        foreach (var child in children)
        {
            child.SetParent(area.Transform, worldPositionStays: false);
        }
        return area.SceneObject.AddComponent<BannerInset>();
    }

    /// <summary>The gap at the bottom now, canvas units.</summary>
    public float Inset => MathF.Max(0f, _applied);

    protected override void Awake() => _rect = GetComponent<RectLayout>();

    protected override void Update()
    {
        if (_rect is null)
        {
            return;
        }
        float inset = 0f;
        // A banner still loading keeps its room already, so the layer does not jump when the strip arrives.
        if (AdsManager.Instance?.Banner is { IsShown: true, IsDestroyed: false, Position: AdPosition.Bottom, State: AdLoadState.Loading or AdLoadState.Loaded } banner
            && _rect.Canvas is { } canvas)
        {
            inset = banner.HeightFor(Engine.Device.ScreenHeight) / MathF.Max(0.01f, canvas.ScaleFactor);
        }
        if (inset != _applied)
        {
            _applied = inset;
            _rect.Stretch(0f, inset, 0f, 0f);
        }
    }
}
