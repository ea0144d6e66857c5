using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Streetline.Platform.Hosting;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;

namespace Streetline.Bench.City;

/// <summary>
/// From asking for the city to the end of its first frame, headless: the whole build (roads and their colliders,
/// blocks, batching, cars, interface) and the first frame with its physics steps. The model library is shared by
/// the process, so after the first load its cars and buildings come ready-made, as they do on a second visit.
/// Peak resident memory of the process (VmHWM) is printed after the last load.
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
