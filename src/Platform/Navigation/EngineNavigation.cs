using Streetline.Platform.Core;
using Streetline.Platform.Navigation;

// In the global namespace, so that every file reaches the package through the engine as before, whatever it
// imports; the file lives with the package, which knows the core, and not the other way round.

/// <summary>Attaches the navigation package to the engine: <c>engine.Navigation</c>.</summary>
public static class EngineNavigation
{
    extension(Engine engine)
    {
        /// <summary>Path queries over the running scene's road network.</summary>
        public NavigationSystem Navigation => engine.Package(static _ => new NavigationSystem());
    }
}
