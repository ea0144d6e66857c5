using Streetline.Platform.Core;
using Streetline.Platform.Vehicles;

// In the global namespace, so that every file reaches the package through the engine as before, whatever it
// imports; the file lives with the package, which knows the core, and not the other way round.

/// <summary>Attaches the vehicle package to the engine: <c>engine.Vehicles</c>.</summary>
public static class EngineVehicles
{
    extension(Engine engine)
    {
        /// <summary>The cars' registry and global driving settings of this engine, made on first use.</summary>
        public VehicleRegistry Vehicles => engine.Package(static _ => new VehicleRegistry());
    }
}
