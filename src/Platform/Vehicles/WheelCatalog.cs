using Streetline.Platform.Core;

namespace Streetline.Platform.Vehicles;

/// <summary>
/// The scene-wide list of interchangeable wheels. Wheel ids in the garage and in saved customisations index into
/// <see cref="Wheels"/>. The most recently woken catalogue of an engine is the one cars use.
/// </summary>
public sealed class WheelCatalog : Component
{
    public List<WheelCatalogEntry> Wheels = [];

    public int Count => Wheels.Count;

    public WheelCatalogEntry this[int index] => Wheels[index];

    /// <summary>The catalogue of the running scenes, or null when none is awake.</summary>
    public static WheelCatalog? Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Scenes put their catalogue on a root object: looking there first spares walking every object of a city
        // for each car that starts.
        foreach (var root in engine.ActiveScene.RootObjects)
        {
            if (root.ActiveInHierarchy && root.GetComponent<WheelCatalog>() is { } found)
            {
                return found;
            }
        }
        return engine.FindObjectOfType<WheelCatalog>();
    }
}
