using Streetline.Platform.Core;
using Streetline.Platform.Physics;

// In the global namespace, so that every file reaches the package through the engine as before, whatever it
// imports; the file lives with the package, which knows the core, and not the other way round.

/// <summary>Attaches the physics package to the engine: <c>engine.Physics</c>.</summary>
public static class EnginePhysics
{
    extension(Engine engine)
    {
        /// <summary>The physics world of this engine, made on first use and stepped in every fixed step.</summary>
        public PhysicsWorld Physics => engine.Package(static e => { var world = new PhysicsWorld(e); e.AddSystem(world); return world; });
    }
}
