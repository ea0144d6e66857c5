using Streetline.Platform.Hosting;
using Streetline.Scenes.Catalog;

namespace Streetline.Bench.City;

/// <summary>
/// Loads the city headless in a fresh process and prints where its memory goes after the first frame and again
/// after <c>--frames</c> more (default 600): <c>dotnet run -c Release --project bench -- city-memory [--frames N]</c>.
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
        for (int i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        SceneCatalog.RegisterAll(host.Engine.Scenes, new SceneOptions { Autopilot = true });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        host.Engine.Scenes.LoadScene(SceneCatalog.City);
        host.Run(2);
        double loadSeconds = clock.Elapsed.TotalSeconds;
        long loadPeak = CityMemory.PeakResidentMegabytes();
        Console.WriteLine($"load to first frame {loadSeconds:F2} s, peak resident memory by then {loadPeak} MB");
        Console.WriteLine($"after load: {CityMemory.Describe(host.Engine)}");
        host.Run(frames);
        Console.WriteLine($"after {frames} frames: {CityMemory.Describe(host.Engine)}");
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Console.WriteLine($"after an aggressive collection: {CityMemory.Describe(host.Engine)}");
        return true;
    }
}
