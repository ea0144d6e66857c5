using Streetline.Platform.Core;
using Streetline.Platform.Tweening;

// In the global namespace, so that every file reaches the package through the engine as before, whatever it
// imports; the file lives with the package, which knows the core, and not the other way round.

/// <summary>Attaches the tweener to the engine: <c>engine.Tweener</c>.</summary>
public static class EngineTweening
{
    extension(Engine engine)
    {
        /// <summary>The engine's tweener; made and registered as an engine system on first use.</summary>
        public Tweener Tweener => engine.Package(static e => { var tweener = new Tweener(e); e.AddSystem(tweener); return tweener; });
    }
}
