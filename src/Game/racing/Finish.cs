using Streetline.Game.Flow;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Racing;

/// <summary>
/// The finish line of a race, a trigger across the road at the start. A car that crosses it after passing at least
/// half the route's waypoints completes a lap. The player's first crossing is the start and does not count.
/// </summary>
public sealed class Finish : Component
{
    /// <summary>Tag of the player's car.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Waypoints a car must have passed before a crossing counts as a lap.</summary>
    public int MinWaypoints;

    /// <summary>The next crossing by the player is the start and does not count.</summary>
    public bool isFirst = true;

    /// <summary>Waypoints of the race's route, one lap's worth.</summary>
    public int RouteWaypoints;

    /// <summary>Arms the line for a new race: the next player crossing is the start, and the lap threshold is half the route.</summary>
    public void Arm(RaceManager? race)
    {
        isFirst = true;
        var route = (race ?? GetComponentInParent<RaceManager>(includeInactive: true) ?? GameObserver.Instance?.CurrentRaceManagerScript)?.aIWaypointsContainer;
        MinWaypoints = route is null ? 0 : route.Count / 2;
        RouteWaypoints = route?.Count ?? 0;
    }

    /// <summary>
    /// Whether a car that has passed <paramref name="passed"/> waypoints with <paramref name="lap"/> laps done has
    /// driven the lap it crosses the line for: half the route since the laps it already has. A car that crosses the
    /// line again straight after a lap (pushed back over it, put back behind it) does not gain another.
    /// </summary>
    public bool CompletesLap(int passed, int lap) => passed >= MinWaypoints + lap * RouteWaypoints;

    protected override void Start() => Arm(null);

    protected override void OnTriggerEnter(Collider other)
    {
        var car = other.AttachedRigidBody?.SceneObject ?? other.SceneObject;
        if (car.CompareTag(PlayerTag) && car.GetComponent<PlayerRaceManager>() is { } player)
        {
            if (isFirst)
            {
                isFirst = false;
                return;
            }
            if (CompletesLap(player.totalWaypointPassed, player.lap))
            {
                Engine.Log.Info("LAP ++");
                Engine.Log.Info("FINISH BY TRIGGER");
                player.lap++;
                player.currentWaypointIndex = 0;
            }
            // A player's car driven by the computer carries a driver too; the player's lap is the one that counts.
            return;
        }
        if (car.GetComponent<AiDriver>() is { } driver && CompletesLap(driver.PassedWaypoints, driver.Lap))
        {
            driver.CurrentWaypointIndex = 0;
            driver.Lap++;
        }
    }
}
