using Streetline.Game.Flow;
using Streetline.Game.Racing;
using Streetline.Platform.Core;
using Streetline.Platform.UI;
using Streetline.Platform.Vehicles;

namespace Streetline.Scenes.City;

/// <summary>
/// When the computer drives the player's car (<see cref="CityAutopilot"/>), it races too: while a race runs the car's
/// driver follows the race's route at racing pace, and once the finish screen has shown for a moment it presses
/// continue, which takes the car back into the city, where the autopilot's trips go on.
/// </summary>
public sealed class CityRacesAutopilot : Component
{
    /// <summary>How the autopilot races: faster than its trips, with the opponents' road-keeping settings.</summary>
    public OpponentDriving Racing = new() { MaxSpeed = 130f, CorneringAcceleration = 5.6f, BrakingDeceleration = 6.5f };

    /// <summary>Real seconds the finish screen shows before continue is pressed.</summary>
    public float ContinueDelay = 2.5f;

    /// <summary>The finish screen's continue buttons (after a podium place and after a lower one).</summary>
    public List<Button> ContinueButtons = [];

    [NonSerialized] private RaceManager? _racing;
    [NonSerialized] private float _finishShown;
    [NonSerialized] private WaypointRoute? _tripRoute;
    [NonSerialized] private float _tripSpeed;

    protected override void Update()
    {
        if (Engine.Vehicles.ActivePlayerVehicle is not { } car || car.GetComponent<CityAutopilot>() is not { } autopilot)
        {
            return;
        }
        var race = GameObserver.Instance?.CurrentRaceManagerScript;
        bool running = race is { RaceStarted: true, IsRaceFinished: false };
        if (running && _racing is null && autopilot.Driver is { } driver)
        {
            _racing = race;
            autopilot.Enabled = false;
            _tripRoute = driver.Route;
            _tripSpeed = driver.MaxSpeed;
            Racing.ApplyTo(driver);
            driver.Route = race!.aIWaypointsContainer;
            // The autopilot may have left the wheel with itself (moving off, holding at a line): the driver takes it.
            driver.Enabled = true;
            driver.StartRace();
        }
        else if (_racing is not null && !_racing.RaceStarted && autopilot.Driver is { } tripDriver)
        {
            // Back in the city: the trips go on from where the car now stands.
            _racing = null;
            tripDriver.Route = _tripRoute;
            tripDriver.MaxSpeed = _tripSpeed;
            tripDriver.LookAhead = autopilot.LookAhead;
            tripDriver.LookAheadTime = autopilot.LookAheadTime;
            tripDriver.CorneringAcceleration = autopilot.CorneringAcceleration;
            tripDriver.BrakingDeceleration = autopilot.BrakingDeceleration;
            autopilot.Enabled = true;
        }
        if (_racing is { IsRaceFinished: false, IsCountingDown: false } current && current.SecondsWithoutHeadway(0) > current.StuckTimeout)
        {
            current.PutBackOnRoute(0);
        }
        PressContinue();
    }

    private void PressContinue()
    {
        Button? shown = null;
        foreach (var button in ContinueButtons)
        {
            if (button.SceneObject.ActiveInHierarchy)
            {
                shown = button;
            }
        }
        if (shown is null)
        {
            _finishShown = 0f;
            return;
        }
        _finishShown += Time.UnscaledDeltaTime;
        if (_finishShown >= ContinueDelay)
        {
            _finishShown = 0f;
            shown.OnClick.Invoke();
        }
    }
}
