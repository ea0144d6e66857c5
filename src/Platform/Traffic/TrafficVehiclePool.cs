using Streetline.Platform.Core;

namespace Streetline.Platform.Traffic;

/// <summary>The car templates traffic is made from; each spawn picks one at random. Each template needs a <see cref="Vehicles.VehicleController"/>.</summary>
public sealed class TrafficVehiclePool : Component
{
    public List<SceneObject> Templates = [];
}
