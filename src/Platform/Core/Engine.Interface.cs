using Streetline.Platform.UI;

namespace Streetline.Platform.Core;

public sealed partial class Engine
{
    private UiSystem? _ui;

    /// <summary>The interface system (canvases, pointer events, focus); made and registered on first use.</summary>
    public UiSystem Ui => _ui ??= CreateUi();

    private UiSystem CreateUi()
    {
        var ui = new UiSystem(this);
        AddSystem(ui);
        return ui;
    }
}
