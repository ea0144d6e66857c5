/*
 * Wires the races into a built city in one call: race objects first, then the screens, then an
 * autopilot holding the finish screen's continue buttons and a checker holding the races' waypoint
 * containers.
 */
using Streetline.Game.Flow;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Navigation;
using Streetline.Platform.Scenes;

namespace Streetline.Scenes.City;

/// <summary>Puts the races into the city: the races and entry points, their screens, and the autopilot's racing.</summary>
public static class CityRacesScene
{
    public static void Add(Scene scene, LaneGraph graph, CityPlaces places, CanvasHandler canvas, GameObserver observer, IEnumerable<SceneObject> playerCars)
    {
        ArgumentNullException.ThrowIfNull(scene);
        CityRaces.Add(scene, graph, places, observer, playerCars);
        // The parent of the street race points, or of the drift points when that gives none; with
        // neither, Build stores null as the canvas's MatchPointHolder.
        var points = observer.racePointManager?.Transform.Parent?.SceneObject ?? observer.raceDrifPointManager?.Transform.Parent?.SceneObject;
        var controls = CityRacesScreens.Build(scene, canvas, points);
        var autopilot = scene.CreateObject("Race Autopilot").AddComponent<CityRacesAutopilot>();
        autopilot.ContinueButtons = [controls.ContinueWin, controls.ContinueLose];
        var check = scene.CreateObject("Racing Line Check").AddComponent<CityRacesLineCheck>();
        // Copied once, so a race manager registered with the observer later is not in Routes.
        check.Routes = [.. observer.RaceManagers.Concat(observer.DirftRaceManagers).Select(r => r.aIWaypointsContainer!)];
    }
}
