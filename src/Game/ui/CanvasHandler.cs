using Streetline.Platform.Core;

namespace Streetline.Game.Ui;

/// <summary>
/// The city scene's interface controller, reached through <see cref="Instance"/>. Unlike the other coordinators a
/// newer copy simply replaces the reference when it wakes. The HUD, the screens and the fades live in the aspect
/// files beside this one (<c>CanvasHandler.*.cs</c>); this class only shows and hides objects and sets texts, the
/// game rules stay with the Parts that call it.
/// </summary>
public sealed partial class CanvasHandler : Component
{
    private static CanvasHandler? _instance;

    /// <summary>The live controller, or null.</summary>
    public static CanvasHandler? Instance => _instance is { IsDestroyed: false } live ? live : null;

    protected override void Awake()
    {
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
