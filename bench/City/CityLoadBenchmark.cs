using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Streetline.Platform.Hosting;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;

namespace Streetline.Bench.City;

/// <summary>
/// From asking for the city to the end of its first frame, headless: the whole build (roads and their colliders,
/// blocks, batching, cars, interface) and the first frame with its physics steps. The static batches merge on
/// worker threads during that frame and a window's first drawing waits for them; nothing draws headless, so the
/// measure waits for them at the end of the frame, as the window would. Each load has a new engine and so a new model
/// library that builds its cars and buildings afresh, in a process whose code is compiled by then (a cold start in
/// a new process is measured by the city-start command). Peak resident memory of the process (VmHWM) is printed
/// after the last load.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class CityLoadBenchmark
{
    private HeadlessHost _host = null!;

    [IterationSetup]
    public void NewHost()
    {
        _host = new HeadlessHost(frameTime: 1f / 60f);
        SceneCatalog.RegisterAll(_host.Engine.Scenes, new SceneOptions { Autopilot = true });
    }

    [IterationCleanup]
    public void DisposeHost()
    {
        _host.Dispose();
        Console.WriteLine($"// peak resident memory {PeakResidentMegabytes()} MB");
    }

    [Benchmark]
    public void LoadToFirstFrame()
    {
        _host.Engine.Scenes.LoadScene(SceneCatalog.City);
        // The load happens at the end of this frame; the next is the city's first.
        _host.Run(2);
        foreach (var batch in _host.Engine.Rendering.StaticBatches)
        {
            _ = batch.Parts.Count;
        }
    }

    private static long PeakResidentMegabytes()
    {
        if (!File.Exists("/proc/self/status"))
        {
            return -1;
        }
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024;
            }
        }
        return -1;
    }
}
