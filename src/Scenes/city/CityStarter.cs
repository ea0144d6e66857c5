using Streetline.Platform.Core;
using Streetline.Platform.Vehicles;

namespace Streetline.Scenes.City;

/// <summary>
/// On the city's first frame, on autopilot, hands the player's car to a <see cref="CityAutopilot"/> that drives it
/// from trip to trip through the city. The engine starts when the intro ends (<c>StartGameCinema</c>), which the
/// autopilot skips.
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
        if (Autopilot)
        {
            var autopilot = car.SceneObject.AddComponent<CityAutopilot>();
            autopilot.Route = Route;
            autopilot.MaxSpeed = AutopilotSpeed;
        }
    }
}
