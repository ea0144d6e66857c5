using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Freeroam;
using Streetline.Game.Ui;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;
using Streetline.Platform.Scenes;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Audio;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.City;

/// <summary>
/// What the city offers between races, put at its places (<see cref="CityPlaces"/>): a speed camera at every camera
/// place (one more on the avenue north of the spawn, where a car can reach speed), the money pickup moving through
/// the money points, the police (the traffic's police car, replaced by a chase car when rammed) and the garage
/// entry with its marker, plus their interface panels.
/// </summary>
public static class CityFreeRoam
{
    /// <summary>Target of each camera level, km/h.</summary>
    public static readonly int[] CameraTargets = [60, 75, 90, 105, 120, 135, 150, 165];

    /// <summary>Coins a camera pays per successful pass.</summary>
    public const int CameraReward = 600;

    /// <summary>Coins offered at each money point of the series.</summary>
    public static readonly int[] MoneyRewards = [500, 750, 1000, 1250, 1500, 2000];

    /// <summary>The camera place added on the avenue north of the spawn: a straight of 330 m from the spawn.</summary>
    public static (bool NorthSouth, int Line, int Segment, bool Forward, float Along) AvenueCamera =>
        (true, CityLayout.Lines / 2, CityLayout.Lines / 2, true, 0.6f);

    public const string ChaseCarsName = "Police Chase Cars";

    /// <summary>
    /// Adds the free-roam content to the city being built; <paramref name="observer"/> is the scene's coordinator.
    /// Returns the police chase car's template, for the fittings every drivable car gets.
    /// </summary>
    public static SceneObject Build(Scene scene, LaneGraph graph, ModelLibrary library, GameObserver observer, IEnumerable<SceneObject> players, TrafficVehiclePool pool)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(observer);
        var places = scene.RootObjects.Select(o => o.GetComponent<CityPlaces>()).FirstOrDefault(p => p is not null)
            ?? throw new InvalidOperationException("The city has no places.");
        var handler = scene.RootObjects.Select(o => o.GetComponent<CanvasHandler>()).FirstOrDefault(h => h is not null)
            ?? throw new InvalidOperationException("The city has no interface controller.");
        foreach (var car in players)
        {
            car.Tag = PlayerCars.Tag;
        }
        var props = new CityFreeRoamProps();
        AddAvenueCamera(scene, graph, places);
        int k = 0;
        foreach (var place in places.SpeedCameras)
        {
            var (pole, reach) = Roadside(place);
            props.SpeedCamera(scene, $"Speed Camera {k++}", pole, -place.Forward, reach, CameraTargets, CameraReward);
        }

        var money = scene.CreateObject("Money Points");
        var points = money.AddComponent<MoneyPoints>();
        points.PointContainer = places.MoneyPointContainer?.SceneObject;
        points.Reward = [.. MoneyRewards];
        points.MoneyPrefab = props.MoneyPickup(scene, money.Transform);
        observer.moneyPoints = points;

        if (places.GarageEntry is { } entry)
        {
            var point = scene.CreateObject("Garage Point");
            point.Transform.SetPositionAndRotation(entry.Position, entry.Rotation);
            var trigger = point.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Center = new Vector3(0f, 1f, 0f);
            trigger.Radius = 3.5f;
            point.AddComponent<GaragePoint>();
            props.GarageMarker(scene, point.Transform);
        }

        var chase = AddPolice(scene, library, pool);
        CityFreeRoamPanels.Build(scene, handler);
        return chase;
    }

    /// <summary>Where a camera's pole stands for a place on a lane: on the pavement beside it, and how far its trigger reaches to cover the lanes.</summary>
    public static (Vector3 Pole, float Reach) Roadside(Transform place)
    {
        var forward = place.Forward with { Y = 0f };
        var right = MathUtil.SafeNormalize(Vector3.Cross(Vector3.UnitY, forward));
        bool northSouth = MathF.Abs(forward.Z) > MathF.Abs(forward.X);
        var position = place.Position;
        int line = NearestLine(northSouth ? position.X : position.Z);
        var centre = northSouth ? position with { X = CityLayout.Line(line) } : position with { Z = CityLayout.Line(line) };
        centre.Y = 0f;
        // Just beside the carriageway: on the pavement of the lane's own side.
        float side = CityLayout.HalfWidth(line) - 0.8f;
        var pole = centre + right * side;
        float reach = Vector3.Distance(pole with { Y = 0f }, position with { Y = 0f }) + 4f;
        return (pole, reach);
    }

    private static int NearestLine(float coordinate)
    {
        int best = 0;
        for (int i = 1; i < CityLayout.Lines; i++)
        {
            if (MathF.Abs(CityLayout.Line(i) - coordinate) < MathF.Abs(CityLayout.Line(best) - coordinate))
            {
                best = i;
            }
        }
        return best;
    }

    private static void AddAvenueCamera(Scene scene, LaneGraph graph, CityPlaces places)
    {
        if (places.SpeedCameraContainer is not { } container)
        {
            return;
        }
        var (northSouth, line, segment, forward, along) = AvenueCamera;
        var (point, direction) = CityPlacesBuilder.OnStreet(graph, northSouth, line, segment, forward, along);
        var place = scene.CreateObject($"Speed Camera {container.ChildCount}", container);
        place.Transform.SetPositionAndRotation(point.Position, Rotations.LookRotation(direction));
    }

    /// <summary>The chase car template, and the police handler on the traffic's police car that calls it in.</summary>
    private static SceneObject AddPolice(Scene scene, ModelLibrary library, TrafficVehiclePool pool)
    {
        var holder = scene.CreateObject(ChaseCarsName);
        var chase = library.CreateCar(scene, CarCatalog.Police, holder.Transform).MakeTemplate();
        chase.Name = "Police Chase Car";
        var controller = CityCars.Fit(chase);
        controller.Settings = controller.Settings with { Engine = controller.Settings.Engine with { MaxTorque = controller.Settings.Engine.MaxTorque * 1.35f } };
        var driver = chase.AddComponent<AiDriver>();
        driver.MaxSpeed = 175f;
        driver.AvoidDistance = 16f;
        // Far enough that only the chase's own give-up (distance held for a while) ends a chase in the city.
        driver.DetectionRadius = 400f;
        chase.AddComponent<LaneChase>();
        var parts = chase.GetComponent<CarParts>()!;
        var lights = chase.AddComponent<PoliceLights>();
        lights.Lamps.AddRange(parts.SirenLamps);
        lights.Lights.AddRange(parts.SirenLights);
        var sounds = SoundLibrary.Shared;
        CitySounds.FitCar(chase, sounds, volume: 0.7f, CitySounds.RacerAudibleDistance);
        var siren = chase.AddComponent<AudioSource>();
        siren.Clip = sounds.Get(SoundNames.Siren);
        siren.Loop = true;
        siren.Volume = 0.6f;
        siren.SpatialBlend = 1f;
        siren.MinDistance = 8f;
        siren.MaxDistance = 220f;
        var police = chase.AddComponent<PoliceChase>();
        police.Siren = siren;

        foreach (var template in pool.Templates)
        {
            if (template.GetComponent<CarParts>() is { Info.IsPolice: true })
            {
                template.AddComponent<PoliceHandler>().ChaseCarPrefab = chase;
            }
        }
        return chase;
    }
}
