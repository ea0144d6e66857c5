using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

// In the global namespace, so that every file reaches the package through the engine as before, whatever it
// imports; the file lives with the package, which knows the core, and not the other way round.

/// <summary>Attaches the rendering model to the engine: <c>engine.Rendering</c>.</summary>
public static class EngineRendering
{
    extension(Engine engine)
    {
        /// <summary>What the renderer draws: cameras, renderers, lights, effects, the environment and quality level.</summary>
        public RenderWorld Rendering => engine.Package(static e => new RenderWorld(e));
    }
}
