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
    private static readonly ProcessWideInstance<CanvasHandler> s_instance = new();

    /// <summary>The live controller, or null.</summary>
    public static CanvasHandler? Instance => s_instance.Live;

    protected override void Awake()
    {
        s_instance.Replace(this);
    }

    protected override void OnDestroy()
    {
        s_instance.Release(this);
    }
}
