using Streetline.Platform.Core;
using Streetline.Platform.Vehicles;

namespace Streetline.Scenes.City;

/// <summary>
/// On the city's first frame, in place of the intro that comes later: starts the player's engine and, on
/// autopilot, hands the car to a computer driver on the route.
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
        if (Autopilot && Route is not null)
        {
            var driver = car.SceneObject.AddComponent<AiDriver>();
            driver.Route = Route;
            driver.MaxSpeed = AutopilotSpeed;
            driver.StartRace();
        }
    }
}
