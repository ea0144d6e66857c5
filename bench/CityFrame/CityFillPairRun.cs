using System.Diagnostics;
using System.Globalization;
using Streetline.Game.Flow;
using Streetline.Platform.Core;
using Streetline.Platform.Logging;
using Streetline.Platform.Persistence;
using Streetline.Platform.Raylib.Hosting;
using Streetline.Scenes.Catalog;

namespace Streetline.Bench.CityFrame;

/// <summary>
/// Two settings of the window's renderer compared in one process on the city's autopilot route: the frames alternate
/// between them in short blocks, so a busy machine's slow spells fall on both alike and the difference of the two
/// medians is what the change costs. Settings: <c>flush=N</c> (triangles a hand-over), <c>edge=0|1</c> (edge
/// smoothing), <c>scale=F</c> (3D view's share of the window), <c>facing=0|1</c> (leaving out merged parts whose
/// faces all look away), joined with commas. Run under a display:
/// <c>xvfb-run -a dotnet run -c Release --project bench -- city-fill-pair --a flush=0 --b flush=20000 [--level 5] [--frames 600]</c>.
/// </summary>
public static class CityFillPairRun
{
    public const string Command = "city-fill-pair";

    private const int Block = 10;

    /// <summary>Runs the command when <paramref name="args"/> name it; false when they do not.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != Command)
        {
            return false;
        }
        string a = "", b = "";
        int level = 5, frames = 600, warmup = 200;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--a": a = value; break;
                case "--b": b = value; break;
                case "--level": level = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--frames": frames = Math.Max(2 * Block, int.Parse(value, CultureInfo.InvariantCulture)); break;
                case "--warmup": warmup = Math.Max(0, int.Parse(value, CultureInfo.InvariantCulture)); break;
                default: throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        exitCode = Run(a, b, level, frames, warmup);
        return true;
    }

    private static int Run(string a, string b, int level, int frames, int warmup)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), $"streetline-city-fill-{Environment.ProcessId}");
        Directory.CreateDirectory(dataDir);
        try
        {
            var data = new DataFolder(dataDir);
            var log = new Log();
            using var host = new RaylibWindowHost(new WindowOptions { Width = 1280, Height = 720 });
            host.Open();
            using var engine = new Engine(new EngineOptions { Log = log, DataFolder = data });
            SceneCatalog.RegisterAll(engine.Scenes, new SceneOptions { Autopilot = true });
            PlayerProfile.Configure(engine);
            engine.Renderer = host.Renderer;
            engine.Device.ScreenWidth = 1280;
            engine.Device.ScreenHeight = 720;
            engine.Scenes.LoadScene(SceneCatalog.City);
            var settings = new[] { Parse(host.Renderer, engine, a), Parse(host.Renderer, engine, b) };
            var times = new[] { new List<double>(), new List<double>() };
            for (int i = -warmup; i < frames; i++)
            {
                int side = ((i + warmup) / Block) % 2;
                settings[side]();
                engine.Time.TargetFrameRate = 0;
                engine.Rendering.Quality.SetQualityLevel(level);
                long start = Stopwatch.GetTimestamp();
                engine.Tick(1f / 60f);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // The first frame of a block still carries the other setting's tail (the rasteriser finishing it).
                if (i >= 0 && (i + warmup) % Block != 0)
                {
                    times[side].Add(ms);
                }
            }
            host.Renderer.Dispose();
            double ma = Median(times[0]), mb = Median(times[1]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"quality {level}: A [{a}] {ma:F2} ms ({1000 / ma:F1} fps), B [{b}] {mb:F2} ms ({1000 / mb:F1} fps), B-A {mb - ma:F2} ms, load average {LoadAverage()}"));
            return 0;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static Action Parse(RaylibRenderer renderer, Engine engine, string setting)
    {
        var steps = new List<Action>();
        foreach (string part in setting.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split('=', 2);
            string value = kv.Length > 1 ? kv[1] : "";
            switch (kv[0])
            {
                case "flush":
                    int flush = int.Parse(value, CultureInfo.InvariantCulture);
                    steps.Add(() => renderer.FlushEveryTriangles = flush);
                    break;
                case "edge":
                    bool edge = value == "1";
                    steps.Add(() => renderer.EdgeSmoothing = edge);
                    break;
                case "scale":
                    float scale = float.Parse(value, CultureInfo.InvariantCulture);
                    steps.Add(() => renderer.RenderScale = scale);
                    break;
                case "facing":
                    bool facing = value == "1";
                    steps.Add(() => engine.Rendering.CullFacesAway = facing);
                    break;
                default:
                    throw new ArgumentException($"Unknown setting '{kv[0]}'.");
            }
        }
        return () =>
        {
            foreach (var step in steps)
            {
                step();
            }
        };
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        values.Sort();
        return values[values.Count / 2];
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
