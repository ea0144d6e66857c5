/*
 * Measures model building in a scene that starts fresh: Setup makes a new headless host before an
 * iteration and Cleanup disposes of it afterwards, so models left in the scene do not burden the
 * next iteration. Each benchmark creates its own ModelLibrary inside the timed part, so the cost
 * of filling it is counted every time. Everything covers the broad set, while the narrower
 * benchmarks time player cars, buildings and drivers alone.
 */
using BenchmarkDotNet.Attributes;
using Streetline.Platform.Hosting;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Buildings;
using Streetline.Scenes.Content.Drivers;
using Streetline.Scenes.Content.Props;

namespace Streetline.Bench.Content;

/// <summary>What building the procedural models costs: a fresh library making every model once, and its parts.</summary>
[MemoryDiagnoser]
public class ModelLibraryBenchmark
{
    private HeadlessHost? _host;

    /// <summary>
    /// With an iteration setup BenchmarkDotNet by default makes one call per iteration, so each
    /// call gets its own host.
    /// </summary>
    [IterationSetup]
    public void Setup() => _host = new HeadlessHost();

    [IterationCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Description = "every model: all cars as templates, wheel catalogue, drivers, 40 buildings, props")]
    public ModelLibrary Everything()
    {
        var scene = _host!.Engine.ActiveScene;
        var library = new ModelLibrary();
        library.CreatePlayerTemplates(scene);
        library.CreateOpponentTemplates(scene);
        library.CreateTrafficTemplates(scene);
        library.AddWheelCatalog(scene.CreateObject("Wheels"));
        library.CreateDriverTemplates(scene);
        // The arguments depend only on i, so runs stay comparable: the second cycles from 10 to 14
        // and the last climbs from 0 to 0.975. Buildings repeats this loop and should change with
        // it.
        for (int i = 0; i < 40; i++)
        {
            library.Buildings.Create(scene, BuildingPlan.Random(i, 10f + i % 5, 14f, i / 40f));
        }
        Props(library, scene);
        // Returning the library keeps the work from being optimised away.
        return library;
    }

    [Benchmark(Description = "the player cars as templates")]
    public ModelLibrary PlayerCars()
    {
        var library = new ModelLibrary();
        library.CreatePlayerTemplates(_host!.Engine.ActiveScene);
        return library;
    }

    [Benchmark(Description = "40 buildings")]
    public ModelLibrary Buildings()
    {
        var scene = _host!.Engine.ActiveScene;
        var library = new ModelLibrary();
        for (int i = 0; i < 40; i++)
        {
            library.Buildings.Create(scene, BuildingPlan.Random(i, 10f + i % 5, 14f, i / 40f));
        }
        return library;
    }

    [Benchmark(Description = "drivers, seated and standing")]
    public ModelLibrary Drivers()
    {
        var scene = _host!.Engine.ActiveScene;
        var library = new ModelLibrary();
        library.CreateDriverTemplates(scene);
        library.CreateDriver(scene, 0, DriverPose.Seated);
        return library;
    }

    /// <summary>
    /// Goes through the enum's values, so a new tree kind joins the measurement without a change
    /// here.
    /// </summary>
    private static void Props(ModelLibrary library, Platform.Scenes.Scene scene)
    {
        var props = library.Props;
        foreach (var kind in Enum.GetValues<TreeKind>())
        {
            for (int v = 0; v < PropModels.TreeVariants; v++)
            {
                props.Tree(scene, kind, v);
            }
        }
        props.GrassPatch(scene, 30f, 30f);
        props.Path(scene, 30f, 2.5f);
        props.FlowerBed(scene, 1.5f, 1);
        props.Fountain(scene);
        props.Bench(scene);
        props.Bin(scene);
        props.Hydrant(scene);
        props.Bollard(scene);
        props.Cone(scene);
        props.StreetLamp(scene);
        props.Barrier(scene, 4f);
        props.CarParkMarkings(scene, 6);
        props.Garage(scene);
    }
}
