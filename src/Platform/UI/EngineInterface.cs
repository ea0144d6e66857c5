using Streetline.Platform.Core;
using Streetline.Platform.UI;

// In the global namespace, so that every file reaches the package through the engine as before, whatever it
// imports; the file lives with the package, which knows the core, and not the other way round.

/// <summary>Attaches the interface system to the engine: <c>engine.Ui</c>.</summary>
public static class EngineInterface
{
    extension(Engine engine)
    {
        /// <summary>The interface system (canvases, pointer events, focus); made and registered on first use.</summary>
        public UiSystem Ui => engine.Package(static e => { var ui = new UiSystem(e); e.AddSystem(ui); return ui; });
    }
}
