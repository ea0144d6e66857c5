/*
 * Sets up a playable circuit scene in one pass through Build, with the private helpers supplying
 * cars, ghost, sun, markers and the failure screen. The track content comes first, since the
 * checkpoints, racing line, grid and map outline are all measured from the course made from its
 * looped track. The race manager and the CircuitRace component are then created on inactive
 * objects, filled in, and woken at the end, race before manager. If the content cannot be read,
 * has no loop or does not build, Fail leaves an error panel and a CircuitLoadFailure component,
 * and Build returns before any car exists.
 */
using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Freeroam;
using Streetline.Game.Racing;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.City;
using Streetline.Scenes.Common;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;
using Streetline.Scenes.Drive;
using Streetline.Scenes.Garage;
using Streetline.Scenes.Tracks;
using Streetline.Scenes.Tracks.Templates;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Scenes.Circuit;

/// <summary>
/// A circuit race on a track built from a track file (the built-in circuit by default): the looped track with
/// its barriers, kerbs and lamps, a gantry over the line, grandstands and trees, under the city's afternoon sun.
/// The player starts on the grid among five computer drivers (alone in a time trial) for three laps followed by
/// the checkpoint kit, with the ghost of the track's best lap. A file that cannot be raced shows why, logs it and
/// leaves (see <see cref="CircuitLoadFailure"/>).
/// </summary>
public static class CircuitScene
{
    public const string Name = "circuit";

    /// <summary>The same circuit alone against the ghost of the best lap.</summary>
    public const string TimeTrialName = "circuit-trial";

    /// <summary>
    /// CircuitHud.Build prints this number through the manager's MaxLaps, and CircuitRace stops
    /// recording laps once it is reached.
    /// </summary>
    public const int Laps = 3;
    /// <summary>
    /// Sets the number of computer drivers and, plus one, the grid size. Raising it also needs more
    /// entries in OpponentNames.
    /// </summary>
    public const int Opponents = 5;
    public const float CheckpointRadius = 15f;

    /// <summary>Seconds off the road before a car is put back on it.</summary>
    public const float OffRoadTimeout = 8f;

    /// <summary>
    /// Indexed directly by opponent number, so it needs at least as many names as Opponents. The
    /// car models wrap round when they run out; the names do not.
    /// </summary>
    private static readonly string[] OpponentNames = ["Rico", "Mara", "Jin", "Dario", "Sasha"];

    /// <summary>
    /// Captures the choices now and builds later, when the scene builder hands over its scene.
    /// </summary>
    public static ISceneBuilder BuilderFor(string? filePath, bool autopilot, bool timeTrial) =>
        new DelegateSceneBuilder(scene => Build(scene, filePath, autopilot, timeTrial));

    /// <summary>A circuit scene that could not be raced has been built in <paramref name="engine"/>.</summary>
    public static bool FailedIn(Engine engine) => engine.FindObjectOfType<CircuitLoadFailure>() is not null;

    /// <summary>
    /// A null path selects the built-in circuit. A track failure is not thrown to the caller: the
    /// scene is left with camera, sun and error panel, and FailedIn tells the two outcomes apart.
    /// </summary>
    public static void Build(Scene scene, string? filePath = null, bool autopilot = false, bool timeTrial = false)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;
        var env = engine.Rendering.Environment;
        env.FogStart = 180f;
        env.FogEnd = 700f;
        AddSun(scene);
        // The far clip lies beyond the fog's end at 700, so distant scenery is in full fog before
        // it is cut off.
        var camera = SceneBasics.AddMainCamera(scene, farClip: 900f).SceneObject;
        camera.AddComponent<ChaseCamera>();

        var templates = TrackTemplateLibrary.Create(engine, scene);
        scene.CreateObject("Track meshes").AddComponent<RacetrackMeshManager>();
        // Used for failure messages; the loading below tests filePath itself.
        string fileName = filePath ?? CircuitTrack.FileName;
        var result = filePath is null
            ? TrackFile.Parse(CircuitTrack.ReadJson(), engine, templates.Templates, scene)
            : TrackFile.Load(filePath, engine, templates.Templates, scene);
        if (!result.Succeeded)
        {
            Fail(scene, fileName, result.Error!.ToString());
            return;
        }
        var content = result.File;
        // The first closed loop is the one raced on. Other tracks in the content are still built,
        // as part of the surroundings.
        var track = content.Tracks.FirstOrDefault(t => t.MeshOverrun == RacetrackMeshOverrunOption.Loop);
        if (track is null)
        {
            Fail(scene, fileName, "no track of the file is a closed loop (\"meshOverrun\": \"Loop\"), so there is no circuit to race on");
            return;
        }
        // Junction pieces are added inside the try as well, so a bad junction ends in the same
        // error panel as a bad track. Exceptions of other types go on to the caller.
        try
        {
            JunctionPiece.AddTo(content, templates);
            foreach (var built in content.Tracks)
            {
                RacetrackBuilder.Build(built, generateSecondaryUVs: false);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Removes whatever was built before the exception, so no partial track stands behind
            // the error panel.
            engine.DestroyImmediate(content.Root);
            Fail(scene, fileName, "the track does not build: " + e.Message);
            return;
        }
        RacetrackColliders.Attach(content.Root, CityRoads.RoadLayer);
        // The road copies never move again: drawn merged, a cell at a time, as the city's roads are.
        content.Root.IsStatic = true;
        content.Root.AddComponent<AutoBatch>().CellSize = 130f;

        var first = track.Path.GetSegment(0);
        // The smaller widening counts, so the width holds on both sides of the centre. With a
        // template half width of 6 and widenings of 1 left and 2 right, the result is 7, not 8.
        float halfRoad = templates.HalfRoadOf(track.Curves[0].Template) + MathF.Min(first.Widening.Left, first.Widening.Right);
        var course = new CircuitCourse(track, halfRoad);
        var library = ModelLibrary.Shared;
        CircuitScenery.Build(scene, course, library);
        scene.CreateObject("Drive Keys").AddComponent<DriveKeys>();

        var container = scene.CreateObject("Checkpoints").AddComponent<LapwiseContainer>();
        container.WaypointRadius = CheckpointRadius;
        // One mesh and one material serve all the markers, so a change to either shows on each
        // checkpoint. Visibility is set per marker, through its renderer.
        var marker = CheckpointMarker(halfRoad);
        var markerMaterial = new Material("Checkpoint marker") { Color = new Color(1f, 0.82f, 0.1f, 0.55f), RenderMode = RenderMode.Transparent, Unlit = true };
        // The spacing argument is 15 x 1.5 = 22.5. Checkpoints join the container in the order the
        // distances are returned, so that order must follow the lap.
        foreach (float z in course.CheckpointDistances(CheckpointRadius * 1.5f))
        {
            var checkpoint = scene.CreateObject("Checkpoint", container.Transform);
            checkpoint.Transform.SetPositionAndRotation(course.Point(z, 0f, 0.5f), course.Heading(z));
            container.wp.Add(checkpoint.Transform);
            // The markers start hidden; the kit shows the player's next one.
            var look = scene.CreateObject("Marker", checkpoint.Transform);
            look.AddComponent<MeshFilter>().SharedMesh = marker;
            var renderer = look.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = markerMaterial;
            renderer.CastShadows = false;
            renderer.Enabled = false;
        }

        // The waypoints become children in racing-line order. This one route is shared by the
        // opponents and by the player's car under autopilot.
        var route = scene.CreateObject("Racing Line").AddComponent<WaypointRoute>();
        route.PassDistance = 8f;
        foreach (var point in course.RacingLine())
        {
            scene.CreateObject("Waypoint", route.Transform).Transform.Position = point;
        }

        var managerObject = scene.CreateObject("Lapwise Manager");
        // Kept inactive while its settings, labels and cars are filled in, so the manager does not
        // wake half configured.
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<LapwiseManager>();
        manager._WaypointContainer = container;
        manager.MaxLaps = Laps;
        // Laps reach the manager through CrossFinishLine, which CircuitRace calls when a car's
        // tracker has counted another lap.
        manager.UsesFinishLapCollider = true;
        manager.ShowNextCheckpoint = true;
        manager.CountDown = true;
        // These arrows are not seen over the cars: CircuitMinimap switches their renderers off and
        // uses their positions and colours for its dots.
        manager.map = new MiniMap { CarArrow = MarkerTemplate(scene, "Car Arrow", ArrowMesh(1.6f), -90f) };
        manager.ArrowGb = MarkerTemplate(scene, "Checkpoint Arrow", ArrowMesh(0.5f), -55f);
        manager.ArrowCameraOffset = new Vector3(0f, 0.55f, 4f);
        // Must follow the MaxLaps assignment, because the lap label's first text reads it. The
        // call also hands the manager its labels and finish panel.
        var hud = CircuitHud.Build(scene, manager, timeTrial);

        var outline = new List<Vector3>();
        // Samples the lap every 12 m and stops short of its full length, so the start is not
        // dotted twice. A 1000 m lap gives 84 points, from 0 to 996.
        for (float z = 0f; z < course.LapLength; z += 12f)
        {
            outline.Add(course.Point(z));
        }
        hud.Map.DrawTrack(outline);

        // List order is grid order. CircuitRace.Start numbers the board from it and takes the
        // player's place from the index: 6 in a full race, 1 in a time trial.
        var racers = new List<CircuitRacer>();
        // The car chosen in the garage, painted as it was there.
        var playerInfo = CarCatalog.Players[Math.Clamp(StoredKeys.Player.Get(engine.Prefs), 0, CarCatalog.Players.Count - 1)];
        // The computer drivers take the front of the grid; the player starts behind them.
        if (!timeTrial)
        {
            for (int i = 0; i < Opponents; i++)
            {
                var info = CarCatalog.Opponents[i % CarCatalog.Opponents.Count];
                // Top speed rises towards the back of the opponents' part of the grid: 150, 154,
                // 158, 162, 166.
                racers.Add(AddCar(scene, library, info, course, i, OpponentNames[i], isPlayer: false, route, 150f + 4f * i));
            }
        }
        // The count so far is the next free slot: 5 behind the opponents, 0 in a time trial. A
        // null route leaves the car without a driver, which CircuitRace also reads as a person at
        // the wheel when the race ends.
        var player = AddCar(scene, library, playerInfo, course, racers.Count, "You", isPlayer: true, autopilot ? route : null, 160f);
        racers.Add(player);
        engine.Vehicles.RegisterPlayerVehicle(player.Car);
        // These are the racers' own entries; CircuitRace compares Player.Entry with the car
        // reported at a checkpoint to pick out the player's splits.
        manager.Cars = [.. racers.Select(r => r.Entry)];

        var ghost = AddGhost(scene, library, playerInfo);
        var recorder = player.Car.SceneObject.AddComponent<GhostRecorder>();

        var raceObject = scene.CreateObject("Circuit Race");
        // Inactive until its fields are set: CircuitRace.Awake returns without subscribing to
        // anything when Manager is still null.
        raceObject.SetActive(false);
        var race = raceObject.AddComponent<CircuitRace>();
        race.Manager = manager;
        race.Racers = racers;
        race.Player = player;
        race.Recorder = recorder;
        race.Ghost = ghost;
        race.BestLapText = hud.BestLap;
        race.SplitText = hud.Split;
        race.FinishDetail = hud.FinishDetail;
        race.TrackName = content.Name;
        // Combines the content's name with the track object's name, so loops with different names
        // in the same content get separate best laps.
        race.TrackKey = GhostFile.KeyFor(content.Name + "/" + track.SceneObject.Name);
        race.Autopilot = autopilot;
        hud.Again.OnClick.AddListener(manager.Restart);
        hud.Garage.OnClick.AddListener(race.GoToGarage);
        // The race wakes first, so its handlers and lap clock are attached before the manager can
        // raise an event.
        raceObject.SetActive(true);
        managerObject.SetActive(true);
        engine.Log.Info($"Circuit: {content.Name} built: {course.LapLength:F0} m a lap, {container.wp.Count} checkpoints, {racers.Count} cars{(timeTrial ? ", time trial" : "")}.");
    }

    /// <summary>
    /// Logs the failure, shows it, and leaves the component that quits a headless run or returns a
    /// window to the garage. It does not throw, so the caller must return straight after.
    /// </summary>
    private static void Fail(Scene scene, string fileName, string message)
    {
        scene.Engine.Log.Error($"Circuit: {fileName}: {message}");
        CircuitHud.BuildError(scene, fileName + ": " + message);
        scene.CreateObject("Circuit Load Failure").AddComponent<CircuitLoadFailure>().Message = message;
    }

    // The city's afternoon: the same sun on the same clock.
    private static void AddSun(Scene scene)
    {
        var sun = SceneBasics.AddSun(scene, 42f, 35f);
        scene.Engine.Rendering.Environment.AmbientNightColor = CityAmbience.NightAmbient;
        // The sun hangs under a turned parent, so its local rotation is measured from the orbit's
        // yaw.
        var orbit = scene.CreateObject("Sun Orbit");
        orbit.Transform.Rotation = Rotations.Euler(0f, CityAmbience.SunOrbitYaw, 0f);
        sun.Transform.SetParent(orbit.Transform);
        var clock = sun.SceneObject.AddComponent<SunAndDay>();
        clock.sun = sun.SceneObject;
        clock.sunLight = sun;
        clock.timeOfDay = CityAmbience.AfternoonHours;
    }

    /// <summary>
    /// Makes one car on its grid slot, counted from 0, and returns it without adding it to any
    /// list. A route makes it computer-driven, the player's car included; without one, maxSpeed has
    /// no effect.
    /// </summary>
    private static CircuitRacer AddCar(Scene scene, ModelLibrary library, CarModelInfo info, CircuitCourse course, int slot, string name, bool isPlayer, WaypointRoute? route, float maxSpeed)
    {
        var model = library.CreateCar(scene, info);
        model.Name = name;
        var car = CityCars.Fit(model);
        // The grid is laid out for six cars even in a time trial, so slot 0 is the same place in
        // both modes.
        var (position, rotation) = course.GridSlot(slot, Opponents + 1, 0.4f);
        model.Transform.SetPositionAndRotation(position, rotation);
        if (isPlayer)
        {
            model.Tag = "Player";
            PlayerCarFit.Fit(model);
        }
        else
        {
            PlayerCarFit.FitOpponentPlates(model);
        }
        var tracker = model.AddComponent<CircuitTracker>();
        tracker.racetrack = course.Track;
        // Laps are counted on the raced loop itself, with the line at its first curve.
        tracker.FinishLineRacetrack = course.Track;
        tracker.FinishLineCurve = 0;
        tracker.RayOffset = new Vector3(0f, 1f, 0f);
        tracker.OffRoadTimeout = OffRoadTimeout;
        AiDriver? driver = null;
        if (route is not null)
        {
            driver = model.AddComponent<AiDriver>();
            driver.Route = route;
            // An autopiloted player gets the same tuning as the opponents, apart from top speed.
            new OpponentDriving { MaxSpeed = maxSpeed, CorneringAcceleration = 7.5f, BrakingDeceleration = 6.5f, LookAhead = 5f, LookAheadTime = 0.4f }.ApplyTo(driver);
        }
        var entry = new LapwiseManager.Car { Player = isPlayer, Name = name, CarTransform = model.Transform, CarHeight = 1.9f };
        return new CircuitRacer(entry, tracker, car, driver);
    }

    // The ghost: the player's car model with no physics and every surface see-through.
    private static GhostCar AddGhost(Scene scene, ModelLibrary library, CarModelInfo info)
    {
        var holder = scene.CreateObject("Ghost");
        var model = library.CreateCar(scene, info, holder.Transform);
        model.Name = "Ghost car";
        var tint = new Color(0.55f, 0.85f, 1f, 0.35f);
        foreach (var renderer in model.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var materials = renderer.SharedMaterials;
            for (int i = 0; i < materials.Length; i++)
            {
                // New materials replace the car's own instead of recolouring them, so other cars
                // drawn with the originals keep their paint.
                materials[i] = new Material("Ghost") { Color = tint, RenderMode = RenderMode.Transparent, Smoothness = 0.6f };
            }
            renderer.SharedMaterials = materials;
            renderer.CastShadows = false;
        }
        // Hides the model while the holder stays active, so the GhostCar component on the holder
        // can go on running.
        model.SetActive(false);
        return holder.AddComponent<GhostCar>();
    }

    private static SceneObject MarkerTemplate(Scene scene, string name, Mesh mesh, float pitch)
    {
        // The pitch goes on a child, which leaves the root's rotation free for aiming the marker
        // without losing the tilt.
        var root = scene.CreateObject(name);
        var look = scene.CreateObject("Mesh", root.Transform);
        look.Transform.LocalRotation = Rotations.Euler(pitch, 0f, 0f);
        look.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(name) { Color = new Color(1f, 0.8f, 0.1f), Unlit = true };
        renderer.CastShadows = false;
        root.MakeTemplate();
        return root;
    }

    // Two slim posts either side of the road with a band between them over the cars' heads.
    private static Mesh CheckpointMarker(float halfRoad)
    {
        var builder = new Models.MeshBuilder();
        // Posts stand 0.6 m outside the road edge. For a half width of 7, x is 7.6 and the band
        // 15.2 long, reaching from post to post; both tops end at 4.7.
        float x = halfRoad + 0.6f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            builder.AddBox(new Vector3(side * x, 2.2f, 0f), new Vector3(0.35f, 5f, 0.35f));
        }
        builder.AddBox(new Vector3(0f, 4.5f, 0f), new Vector3(x * 2f, 0.4f, 0.2f));
        return builder.ToMesh("Checkpoint marker");
    }

    // A flat arrow pointing along +z, lying in the x-z plane (facing up), <paramref name="size"/> metres long.
    private static Mesh ArrowMesh(float size)
    {
        var builder = new Models.MeshBuilder();
        // Half the width, so the arrow is as wide as it is long. At size 1.6 the tip is at z 0.96,
        // the wings at -0.64 and x 0.8 either side, and the notch at -0.24.
        float w = size * 0.5f;
        // The two halves share the edge from tip to notch and list their corners in the same
        // turning direction, so both face the same way.
        builder.AddTriangle(new Vector3(0f, 0f, size * 0.6f), new Vector3(w, 0f, -size * 0.4f), new Vector3(0f, 0f, -size * 0.15f), Vector3.UnitY);
        builder.AddTriangle(new Vector3(0f, 0f, size * 0.6f), new Vector3(0f, 0f, -size * 0.15f), new Vector3(-w, 0f, -size * 0.4f), Vector3.UnitY);
        return builder.ToMesh("Arrow");
    }
}
