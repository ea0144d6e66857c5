/*
 * Builds the model viewer scene by day or by night. Build lays the ground, sets out rows of cars,
 * wheels and drivers, then calls BuildStreet for the street, park and garage. One ModelLibrary
 * supplies the cars, wheels, drivers, buildings and props, and one list of ViewerStop grows as
 * things are placed, so the order of the Add calls is the order of the camera's tour. The night
 * variant is the same scene altered afterwards: SwitchToNight searches the finished objects, so it
 * has to run once all the models exist. ViewerCamera finally receives the list and plays it round
 * and round.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Scenes.City;
using Streetline.Scenes.Common;
using Streetline.Scenes.Content.Buildings;
using Streetline.Scenes.Content.Cars;
using Streetline.Scenes.Content.Drivers;
using Streetline.Scenes.Content.Meshes;
using Streetline.Scenes.Content.Props;
using Streetline.Scenes.Content.Wheels;

namespace Streetline.Scenes.Content.Viewer;

/// <summary>
/// The model viewer: every car in rows (player cars, opponents, traffic) under a sun, the wheel catalogue, the
/// drivers, and a street of buildings with its furniture, a park, the garage and a car park, toured by a camera.
/// </summary>
public static class ModelsScene
{
    public const string Name = "models";

    /// <summary>The same scene by night: the sun down, windows lit, lamps on.</summary>
    public const string NightName = "models-night";

    /// <summary>
    /// Each read makes a new builder; Build creates its own ModelLibrary, so no models or materials
    /// are kept here between runs.
    /// </summary>
    public static ISceneBuilder Builder => new DelegateSceneBuilder(scene => Build(scene));

    public static ISceneBuilder NightBuilder => new DelegateSceneBuilder(scene => Build(scene, night: true));

    public static void Build(Scene scene, bool night = false)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var library = new ModelLibrary();
        var env = scene.Engine.Rendering.Environment;
        // Fog is complete at 600, short of the camera's far clip of 700 set below, so distant
        // things fade out before they are cut off.
        env.FogStart = 120f;
        env.FogEnd = 600f;

        // By night the sun is still added, at zero intensity.
        SceneBasics.AddSun(scene, 40f, 30f, intensity: night ? 0f : 1f);

        var ground = scene.CreateObject("Ground");
        var plane = new ModelMesh();
        plane.Use(0, Swatch.Asphalt);
        // The box is 0.1 thick and centred at -0.05, which puts its top at y = 0, the height the
        // cars are placed at. It covers -160 to 240 in x and z; the collider below repeats the
        // same centre and size, so change both together.
        plane.Box(new Vector3(40f, -0.05f, 40f), new Vector3(400f, 0.1f, 400f), bottom: false);
        ground.AddComponent<MeshFilter>().SharedMesh = plane.ToMesh("Ground");
        ground.AddComponent<MeshRenderer>().SharedMaterial = library.Materials.Palette;
        // Solid, so that the cars' shadows find it.
        var floor = ground.AddComponent<BoxCollider>();
        floor.Center = new Vector3(40f, -0.05f, 40f);
        floor.Size = new Vector3(400f, 0.1f, 400f);

        var stops = new List<ViewerStop>();
        const float spacing = 6f;
        for (int i = 0; i < CarCatalog.Players.Count; i++)
        {
            var car = library.CreateCar(scene, CarCatalog.Players[i]);
            car.Transform.Position = new Vector3(i * spacing, 0f, 0f);
            // Player cars are shown with their driver at the wheel, seen through the glass of the closed ones.
            car.GetComponent<CarParts>()?.DriverGo?.SetActive(true);
            // Yaw is the side the camera stands on: x takes its sine and z its cosine. For the car
            // at x = 12, yaw 50 at distance 6.5 puts the camera near (17, 2.4, 4.2) in the middle
            // of the stop.
            stops.Add(new ViewerStop(new Vector3(i * spacing, 0.8f, 0f), 6.5f, 1.6f, 50f));
        }
        // These extra views aim at fixed places in the row, x = 18, 36 and 6, so reordering the
        // player catalogue changes which cars they show.
        stops.Add(new ViewerStop(new Vector3(3 * spacing, 0.8f, 0f), 16f, 4f, 20f));
        stops.Add(new ViewerStop(new Vector3(6 * spacing, 0.8f, 0f), 6f, 1.4f, 200f));
        stops.Add(new ViewerStop(new Vector3(1 * spacing, 0.8f, 0f), 6.5f, 1.8f, 220f));
        for (int i = 0; i < CarCatalog.Opponents.Count; i++)
        {
            library.CreateCar(scene, CarCatalog.Opponents[i]).Transform.Position = new Vector3(i * spacing, 0f, -12f);
        }
        // The target x of 9 is the middle of a row of four cars at 0, 6, 12 and 18; it does not
        // follow the catalogue's count.
        stops.Add(new ViewerStop(new Vector3(1.5f * spacing, 0.8f, -12f), 13f, 3f, 30f));
        for (int i = 0; i < CarCatalog.Traffic.Count; i++)
        {
            library.CreateCar(scene, CarCatalog.Traffic[i]).Transform.Position = new Vector3(i * spacing, 0f, -24f);
            // The first two traffic cars get no close-up of their own; stops begin with the third,
            // at x = 12.
            if (i >= 2)
            {
                stops.Add(new ViewerStop(new Vector3(i * spacing, 1f, -24f), 7f, 2f, 40f));
            }
        }

        for (int i = 0; i < WheelModels.Styles.Count; i++)
        {
            var wheel = library.CreateWheel(scene, i);
            // Lifting the wheel's centre by its own radius rests the tyre on the ground, whatever
            // the style's size.
            wheel.Transform.Position = new Vector3(i * 1.1f, WheelModels.Styles[i].Radius, 10f);
            // A wheel's outer face points along +x; the quarter turn brings it to -z, the side
            // where the yaw 180 stop below places the camera.
            wheel.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        }
        // The eight wheels run from 0 to 7.7 in x, so 3.85 is their middle; a ninth style would
        // move it to 4.4.
        stops.Add(new ViewerStop(new Vector3(3.85f, 0.4f, 10f), 5.5f, 0.8f, 180f));

        for (int i = 0; i < ModelLibrary.DriverSkins.Count; i++)
        {
            var driver = library.CreateDriver(scene, i, DriverPose.Standing);
            driver.Transform.Position = new Vector3(i * 1.2f, 0f, 16f);
            driver.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        }
        var seated = library.CreateDriver(scene, 2, DriverPose.Seated);
        seated.Transform.Position = new Vector3(5.2f, 0.5f, 16f);
        seated.Transform.Rotation = Rotations.Euler(0f, 200f, 0f);
        // Aimed halfway between the first standing driver at x = 0 and the seated one at 5.2.
        stops.Add(new ViewerStop(new Vector3(2.6f, 1f, 16f), 5f, 0.6f, 180f));

        BuildStreet(scene, library, stops);
        // Runs after BuildStreet because it changes only objects already in the scene; a model
        // added below this would keep its day look.
        if (night)
        {
            SwitchToNight(scene, library);
        }

        var camera = SceneBasics.AddMainCamera(scene, farClip: 700f, fieldOfView: 50f, nearClip: 0.1f);
        camera.SceneObject.AddComponent<ViewerCamera>().Stops = stops;
    }

    /// <summary>What the night ambience does to these models: lit windows in their slot, headlights and tail lamps on.</summary>
    private static void SwitchToNight(Scene scene, ModelLibrary library)
    {
        // The city's night sky, so the models read as they do in the streets.
        scene.Engine.Rendering.Environment.AmbientNightColor = CityAmbience.NightAmbient;
        // The list is taken once, so the three passes below work on the same fixed set of objects
        // even if the lamp pools add new ones.
        var objects = scene.AllObjects().ToList();
        // Street lamps are picked out by their light's object name alone; renaming that object
        // would silently leave them without pools.
        CityLooks.AddLampPools(objects.SelectMany(o => o.GetComponents<Light>()).Where(l => l.SceneObject.Name == "Lamp light"));
        foreach (var renderer in objects.SelectMany(o => o.GetComponents<MeshRenderer>()))
        {
            // The count check comes first because many renderers have too few materials to own a
            // window slot. The comparison then finds only windows using this library's day
            // material, so the library passed in must be the one that built the scene.
            if (renderer.MaterialCount > BuildingModels.WindowSlot && renderer.SharedMaterials[BuildingModels.WindowSlot] == library.Materials.WindowDay)
            {
                renderer.SetSharedMaterial(BuildingModels.WindowSlot, library.Materials.WindowNight);
            }
        }
        foreach (var car in objects.SelectMany(o => o.GetComponents<CarParts>()))
        {
            car.HeadlightLights.ForEach(l => l.Enabled = true);
            car.BrakeLightLights.ForEach(l => l.Enabled = true);
            car.SirenLights.ForEach(l => l.Enabled = true);
        }
    }

    /// <summary>
    /// Adds the street, park and garage, and appends their stops to the caller's list. Props and
    /// buildings are parented to the street object so that the batcher can merge them; the cars are
    /// created without that parent and stay out of it.
    /// </summary>
    private static void BuildStreet(Scene scene, ModelLibrary library, List<ViewerStop> stops)
    {
        var street = scene.CreateObject("Street");
        street.IsStatic = true;
        var props = library.Props;
        const float z0 = 60f;
        var pavement = new ModelMesh();
        pavement.Use(0, Swatch.Kerb);
        // Each strip is 0.16 high and centred at 0.08, so its top is at 0.16, the y used for
        // everything standing on it. The strips cover z0 - 10 to z0 - 6 and z0 + 6 to z0 + 10,
        // leaving a road 12 wide, and run from x = -5 to 115.
        pavement.Box(new Vector3(55f, 0.08f, z0 - 8f), new Vector3(120f, 0.16f, 4f), bottom: false);
        pavement.Box(new Vector3(55f, 0.08f, z0 + 8f), new Vector3(120f, 0.16f, 4f), bottom: false);
        var walk = scene.CreateObject("Pavement", street.Transform);
        walk.IsStatic = true;
        walk.AddComponent<MeshFilter>().SharedMesh = pavement.ToMesh("Pavement");
        walk.AddComponent<MeshRenderer>().SharedMaterial = library.Materials.Palette;

        float x = 0f;
        int seed = 11;
        while (x < 110f)
        {
            // The width comes from the seed, so every run gives the same street. The seed starts
            // at 11 and grows by two per pair: 77 % 5 = 2 gives 11, then 13 gives 10 and 15 gives
            // 9. The result is always between 9 and 13.
            float width = 9f + (seed * 7 % 5);
            foreach (float side in new[] { -1f, 1f })
            {
                // Both sides share the width and so stay level along the street, while seed++
                // gives each building its own plan. The last argument rises from 0 towards 1 along
                // the street.
                var plan = BuildingPlan.Random(seed++, width, 14f, x / 110f);
                var building = library.Buildings.Create(scene, plan, street.Transform);
                building.Transform.Position = new Vector3(x + width * 0.5f, 0.16f, z0 + side * 17.5f);
                building.Transform.Rotation = Rotations.Euler(0f, side < 0 ? 180f : 0f, 0f);
            }
            x += width + 1f;
        }
        // Seven rounds, with lx from 4 to 100. Lamps across the road are shifted by 8, half the
        // step, so the two sides alternate; the furthest piece, a bollard at lx + 12, reaches 112
        // and is still on the pavement.
        for (float lx = 4f; lx < 110f; lx += 16f)
        {
            props.StreetLamp(scene, street.Transform).Transform.Position = new Vector3(lx, 0.16f, z0 - 9.4f);
            var other = props.StreetLamp(scene, street.Transform);
            other.Transform.Position = new Vector3(lx + 8f, 0.16f, z0 + 9.4f);
            other.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
            props.Tree(scene, TreeKind.Round, (int)lx, street.Transform).Transform.Position = new Vector3(lx + 4f, 0.16f, z0 - 8.6f);
            props.Bin(scene, street.Transform).Transform.Position = new Vector3(lx + 2f, 0.16f, z0 + 7.2f);
            props.Hydrant(scene, street.Transform).Transform.Position = new Vector3(lx + 6f, 0.16f, z0 + 9f);
            var bench = props.Bench(scene, street.Transform);
            bench.Transform.Position = new Vector3(lx + 10f, 0.16f, z0 - 7f);
            bench.Transform.Rotation = Rotations.Euler(0f, 0f, 0f);
            props.Bollard(scene, street.Transform).Transform.Position = new Vector3(lx + 12f, 0.16f, z0 - 9.6f);
        }
        // The fixed indices into Traffic here need at least six entries in that catalogue.
        var parked = library.CreateCar(scene, CarCatalog.Traffic[5]);
        parked.Transform.Position = new Vector3(30f, 0f, z0 - 4f);
        var van = library.CreateCar(scene, CarCatalog.Traffic[2]);
        van.Transform.Position = new Vector3(46f, 0f, z0 + 4f);
        van.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        // Two views along the street from opposite ends: yaw 270 stands at x = 6 looking towards
        // +x, and yaw 100 stands near x = 119 looking back.
        stops.Add(new ViewerStop(new Vector3(40f, 3f, z0), 34f, 5f, 270f));
        stops.Add(new ViewerStop(new Vector3(80f, 8f, z0), 40f, 12f, 100f));

        // A park at the street's end.
        var park = scene.CreateObject("Park", street.Transform);
        // The park is moved first and most of its contents are then placed by LocalPosition,
        // relative to its centre.
        park.Transform.Position = new Vector3(140f, 0f, z0);
        props.GrassPatch(scene, 30f, 30f, park.Transform);
        props.Path(scene, 30f, 2.5f, park.Transform);
        props.Path(scene, 30f, 2.5f, park.Transform).Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        props.Fountain(scene, park.Transform).Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        int k = 0;
        foreach (var (px, pz) in new[] { (-9f, -9f), (9f, -9f), (-9f, 9f), (9f, 9f), (-12f, 0f), (12f, 3f) })
        {
            // The cast cycles through the three TreeKind values in declared order, so six trees
            // give two of each; k is raised only in the next line, after it has chosen the kind. A
            // new kind would not appear until the 3 is changed.
            var kind = (TreeKind)(k % 3);
            props.Tree(scene, kind, k++, park.Transform).Transform.LocalPosition = new Vector3(px, 0.12f, pz);
        }
        props.FlowerBed(scene, 1.6f, 3, park.Transform).Transform.LocalPosition = new Vector3(-6f, 0.12f, 5f);
        props.FlowerBed(scene, 1.2f, 4, park.Transform).Transform.LocalPosition = new Vector3(6f, 0.12f, -5f);
        foreach (var (bx, bz, yaw) in new[] { (-3.5f, 5f, 90f), (3.5f, -5f, -90f), (5f, 3.5f, 180f) })
        {
            var bench = props.Bench(scene, park.Transform);
            bench.Transform.LocalPosition = new Vector3(bx, 0.12f, bz);
            bench.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        }
        stops.Add(new ViewerStop(new Vector3(140f, 1f, z0), 24f, 10f, 210f));

        // The garage with its car park, and a barrier run.
        var garage = props.Garage(scene, street.Transform);
        garage.Transform.Position = new Vector3(-30f, 0f, z0);
        props.CarParkMarkings(scene, 5, street.Transform).Transform.Position = new Vector3(-30f, 0f, z0 - 14f);
        for (int i = 0; i < 4; i++)
        {
            // The step of 4 equals the length passed to Barrier, so the four pieces join into one
            // run along z.
            props.Barrier(scene, 4f, street.Transform).Transform.Position = new Vector3(-45f, 0f, z0 - 20f + i * 4f);
            props.Cone(scene, street.Transform).Transform.Position = new Vector3(-38f + i * 1.2f, 0f, z0 - 19f);
        }
        var customer = library.CreateCar(scene, CarCatalog.Players[4]);
        customer.Transform.Position = new Vector3(-32.6f, 0f, z0 - 14f);
        customer.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        stops.Add(new ViewerStop(new Vector3(-30f, 2f, z0 - 6f), 22f, 6f, 200f));
        // The merging happens in the component's Start, once the scene is live, by which time all
        // the pieces above are in place.
        _ = street.AddComponent<ViewerBatcher>();
    }
}
