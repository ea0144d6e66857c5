using Streetline.Platform.Core;
using Streetline.Platform.Vehicles;

namespace Streetline.Scenes.City;

/// <summary>
/// On the city's first frame, in place of the intro that comes later: starts the player's engine and, on
/// autopilot, hands the car to a <see cref="CityAutopilot"/> that drives it from trip to trip through the city.
/// </summary>
public sealed class CityStarter : Component
{
    public WaypointRoute? Route;
    public bool Autopilot;

    /// <summary>Top speed of the autopilot, km/h.</summary>
    public float AutopilotSpeed = 70f;

    protected override void Start()
    {
        if (Engine.Vehicles.ActivePlayerVehicle is not { } car)
        {
            return;
        }
        car.StartEngine();
        if (Autopilot)
        {
            var autopilot = car.SceneObject.AddComponent<CityAutopilot>();
            autopilot.Route = Route;
            autopilot.MaxSpeed = AutopilotSpeed;
        }
    }
}
