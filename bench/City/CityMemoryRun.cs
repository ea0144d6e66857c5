using System.Diagnostics;
using System.Globalization;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Raylib.Hosting;
using Streetline.Scenes.Catalog;

namespace Streetline.Bench.City;

/// <summary>
/// Loads the city in a fresh process, headless or drawn in a 1280x720 window (<c>--window</c>, under a display),
/// and prints the time to the first frame and where its memory goes after it and again after <c>--frames</c> more
/// (default 600) on the autopilot's route:
/// <c>[xvfb-run -a] dotnet run -c Release --project bench -- city-memory [--window] [--frames N]</c>.
/// </summary>
public static class CityMemoryRun
{
    public const string Command = "city-memory";

    /// <summary>Runs the command when <paramref name="args"/> name it; false when they do not.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != Command)
        {
            return false;
        }
        int frames = 600;
        bool window = false;
        bool collect = false;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length)
            {
                frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--window")
            {
                window = true;
            }
            else if (args[i] == "--collect")
            {
                collect = true;
            }
        }
        if (window)
        {
            using var host = new RaylibWindowHost(new WindowOptions { Width = 1280, Height = 720 });
            host.Open();
            using var engine = new Engine(new EngineOptions { Headless = false });
            engine.Renderer = host.Renderer;
            engine.Device.ScreenWidth = 1280;
            engine.Device.ScreenHeight = 720;
            Measure(engine, frames, collect, () => engine.Tick(1f / 60f));
            host.Renderer.Dispose();
        }
        else
        {
            using var host = new HeadlessHost(frameTime: 1f / 60f);
            Measure(host.Engine, frames, collect, () => host.Run(1));
        }
        return true;
    }

    private static void Measure(Engine engine, int frames, bool collect, Action tick)
    {
        SceneCatalog.RegisterAll(engine.Scenes, new SceneOptions { Autopilot = true });
        var clock = Stopwatch.StartNew();
        var pausedBefore = GC.GetTotalPauseDuration();
        engine.Scenes.LoadScene(SceneCatalog.City);
        // The load happens at the end of this frame; the next is the city's first.
        tick();
        tick();
        double loadSeconds = clock.Elapsed.TotalSeconds;
        long loadPeak = CityMemory.PeakResidentMegabytes();
        double pausedMs = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        Console.WriteLine($"load to first frame {loadSeconds:F2} s ({pausedMs:F0} ms of it collecting garbage), peak resident memory by then {loadPeak} MB");
        if (collect)
        {
            var gc = Stopwatch.StartNew();
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            Console.WriteLine($"an aggressive collection took {gc.Elapsed.TotalMilliseconds:F0} ms");
        }
        Console.WriteLine($"after load: {CityMemory.Describe(engine)}");
        for (int i = 0; i < frames; i++)
        {
            tick();
        }
        Console.WriteLine($"after {frames} frames: {CityMemory.Describe(engine)}");
    }
}
