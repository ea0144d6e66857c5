/*
 * Turns a command line into a table of frame timings, with child processes measuring and the
 * parent reporting. TryRun parses the options and sends the outer command to RunAll, which starts
 * this same program again through RunChild for each level. The child also enters through TryRun,
 * lands in RunLevel, ticks the engine through warm-up and measured frames, and prints the word
 * RESULT followed by a JSON object. RunChild picks that line out of the child's output, and RunAll
 * turns it back into a LevelResult for the table.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Streetline.Game.Flow;
using Streetline.Platform.Core;
using Streetline.Platform.Logging;
using Streetline.Platform.Persistence;
using Streetline.Platform.Raylib.Hosting;
using Streetline.Scenes.Catalog;
using Rl = Raylib_cs.Raylib;

namespace Streetline.Bench.CityFrame;

/// <summary>
/// The city drawn in a 1280x720 window, frame rate uncapped, on a fixed autopilot route: every frame advances the
/// game by 1/60 s whatever it took, so each run sees the same streets at the same frame. Measures the wall-clock
/// length of each frame (update, draw, swap), the processor time the whole process spent on it (the software
/// rasteriser's threads included: the figure that a busy machine disturbs least) and the renderer's triangles and
/// draw calls, at one or more quality levels, each level in a fresh process. Run under a display:
/// <c>xvfb-run -a dotnet run -c Release --project bench -- city-window [--levels 3,5] [--frames 600] [--warmup 300] [--shots DIR] [--breakdown DIR]</c>.
/// </summary>
public static class CityWindowRun
{
    public const string Command = "city-window";

    /// <summary>
    /// Passed by RunChild, so that TryRun measures a level in the child instead of starting further
    /// children.
    /// </summary>
    private const string ChildCommand = "city-window-level";

    /// <summary>Runs the command when <paramref name="args"/> name it; false when they do not.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || (args[0] != Command && args[0] != ChildCommand))
        {
            return false;
        }
        var options = Options.Parse(args.AsSpan(1));
        exitCode = args[0] == Command ? RunAll(options) : RunLevel(options);
        return true;
    }

    private static int RunAll(Options options)
    {
        var results = new List<LevelResult>();
        foreach (int level in options.Levels)
        {
            // A display that a busy machine was slow to start fails the window before the first frame: try again once.
            string? resultLine = RunChild(options, level) ?? RunChild(options, level);
            // Null here means that both tries ended with a non-zero exit code or without a RESULT
            // line. The whole command then stops with 1 and prints no table, even if earlier
            // levels succeeded.
            if (resultLine is null)
            {
                Console.Error.WriteLine($"The run at quality {level} failed.");
                return 1;
            }
            results.Add(JsonSerializer.Deserialize<LevelResult>(resultLine)!);
        }
        Console.WriteLine();
        Console.WriteLine($"City frame at 1280x720, {options.Frames} frames after {options.Warmup} of warm-up, load average {LoadAverage()}");
        Console.WriteLine("| quality | draw distance | fps median | fps p10 | frame ms | CPU ms/frame (all threads) | update ms | draw ms (submit) | triangles median | triangles max | draw calls median | multisampling | renderer |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in results)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Level} {r.Name} | {r.DrawDistance:F0} m | {r.FpsMedian:F1} | {r.FpsP10:F1} | {r.FrameMedianMs:F2} | {r.CpuMsPerFrame:F1} | {r.UpdateMedianMs:F2} | {r.RenderMedianMs:F2} ({r.SubmitMedianMs:F2}) | {r.TrianglesMedian:N0} | {r.TrianglesMax:N0} | {r.DrawCallsMedian} | {(r.Multisampling ? "on" : "off")} | {r.GlRenderer} |"));
        }
        return 0;
    }

    private static string? RunChild(Options options, int level)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument; a built executable takes the command directly.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            start.ArgumentList.Add(typeof(CityWindowRun).Assembly.Location);
        }
        // The arguments take the form TryRun and Options.Parse read: the command, then names and
        // values in pairs. A new option has to be passed on here too, or the child runs with its
        // default.
        start.ArgumentList.Add(ChildCommand);
        start.ArgumentList.Add("--levels");
        start.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add(options.Frames.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add("--warmup");
        start.ArgumentList.Add(options.Warmup.ToString(CultureInfo.InvariantCulture));
        if (options.Shots is not null)
        {
            start.ArgumentList.Add("--shots");
            start.ArgumentList.Add(options.Shots);
        }
        if (options.Breakdown is not null)
        {
            start.ArgumentList.Add("--breakdown");
            start.ArgumentList.Add(options.Breakdown);
        }
        using var child = Process.Start(start)!;
        string? resultLine = null;
        // Reading to the end of the output before waiting keeps a full pipe from blocking the
        // child. Lines without the prefix are dropped, and the last one with it wins. Standard
        // error is not redirected, so it does not pass through here.
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("RESULT ", StringComparison.Ordinal))
            {
                resultLine = line["RESULT ".Length..];
            }
        }
        child.WaitForExit();
        // A child can print its result and still fail while shutting down, so the exit code is
        // checked before the line is used.
        if (child.ExitCode != 0)
        {
            Console.Error.WriteLine($"The run at quality {level} stopped with exit code {child.ExitCode}.");
            return null;
        }
        return resultLine;
    }

    /// <summary>
    /// Runs in the child and measures only the first level of the list, the one RunChild passes.
    /// </summary>
    private static int RunLevel(Options options)
    {
        int level = options.Levels[0];
        // The process id keeps the folders of children running at the same time apart.
        string dataDir = Path.Combine(Path.GetTempPath(), $"streetline-city-window-{Environment.ProcessId}");
        Directory.CreateDirectory(dataDir);
        try
        {
            var data = new DataFolder(dataDir);
            var log = new Log();
            // The stored switch the game reads: high for the top level, low for the lowest.
            var prefs = new PreferenceStore(data, log);
            prefs.SetInt(StoredKeys.Quality.Name, level >= 3 ? 1 : 0);
            // Flushed before the engine is created on the same data folder, so that the stored
            // switch is there when the game reads it.
            prefs.Flush();
            using var host = new RaylibWindowHost(new WindowOptions { Width = 1280, Height = 720 });
            host.Open();
            using var engine = new Engine(new EngineOptions { Log = log, DataFolder = data });
            SceneCatalog.RegisterAll(engine.Scenes, new SceneOptions { Autopilot = true });
            PlayerProfile.Configure(engine);
            // The engine draws through this wrapper, so the drawing time of a frame can be read
            // from it after each tick.
            var timed = new TimedRenderer(host.Renderer);
            engine.Renderer = timed;
            engine.Device.ScreenWidth = 1280;
            engine.Device.ScreenHeight = 720;
            engine.Scenes.LoadScene(SceneCatalog.City);

            int shotIndex = 0;
            bool shoot = false;
            // Saves only a frame the loop has marked through shoot, and clears the mark at once so
            // that one mark gives one picture. The number in the file name counts pictures, not
            // frames.
            host.Renderer.BeforePresent = () =>
            {
                if (!shoot || options.Shots is null)
                {
                    return;
                }
                shoot = false;
                Directory.CreateDirectory(options.Shots);
                // Drawing still waiting in the batch is sent out first, or it would be missing
                // from the image read back.
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                var image = Rl.LoadImageFromScreen();
                Rl.ExportImage(image, Path.Combine(options.Shots, $"q{level}-{shotIndex++:D2}.png"));
                Rl.UnloadImage(image);
            };

            var frameMs = new double[options.Frames];
            var triangles = new long[options.Frames];
            var drawCalls = new int[options.Frames];
            var renderMs = new double[options.Frames];
            var submitMs = new double[options.Frames];
            var breakdown = options.Breakdown is null ? null : new CityFrameBreakdown();
            var process = Process.GetCurrentProcess();
            TimeSpan cpuStart = TimeSpan.Zero;
            // Warm-up frames have negative numbers: with 300 of them i runs from -300 to -1 and
            // nothing is recorded, then 0 starts the measured part and indexes the arrays
            // directly.
            for (int i = -options.Warmup; i < options.Frames; i++)
            {
                if (i == 0)
                {
                    // Process figures are cached until Refresh, so it comes before both readings.
                    // Starting at frame 0 leaves loading and warm-up out of the processor time.
                    process.Refresh();
                    cpuStart = process.TotalProcessorTime;
                }
                // Both settings are made again before every tick, so a change the game made during
                // the last one does not carry over.
                engine.Time.TargetFrameRate = 0;
                engine.Rendering.Quality.SetQualityLevel(level);
                // With 600 frames this marks 0, 150, 300 and 450, giving pictures 00 to 03.
                shoot = i >= 0 && i % 150 == 0;
                long start = Stopwatch.GetTimestamp();
                engine.Tick(1f / 60f);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // These figures are left behind by the tick just finished, so they are read before
                // the next one. The breakdown is taken after the clock has stopped and does not
                // lengthen the recorded frame; missing statistics count as zero.
                if (i >= 0)
                {
                    frameMs[i] = ms;
                    renderMs[i] = timed.LastMilliseconds;
                    var s = host.Renderer.Statistics;
                    submitMs[i] = s?.SubmitMilliseconds ?? 0;
                    triangles[i] = s?.Triangles ?? 0;
                    drawCalls[i] = s?.DrawCalls ?? 0;
                    breakdown?.Add(engine.Rendering);
                }
            }
            process.Refresh();
            // Time on all threads adds up, so this can exceed the frame's own length: four threads
            // busy for 10 ms count as 40 ms.
            double cpuPerFrame = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / options.Frames;
            var sortedMs = frameMs.Order().ToArray();
            // Median needs ascending input, hence the Order calls. Update time is tick minus
            // drawing, worked out frame by frame, because the difference of two medians can be
            // another number. For the low frame rate, 600 frames give index 540 of the ascending
            // times; 25 ms there means 40 fps.
            var result = new LevelResult
            {
                Level = level,
                Name = engine.Rendering.Quality.Name,
                DrawDistance = engine.Rendering.Quality.DrawDistance,
                FrameMedianMs = Median(sortedMs),
                FpsMedian = 1000.0 / Median(sortedMs),
                CpuMsPerFrame = cpuPerFrame,
                UpdateMedianMs = Median(frameMs.Zip(renderMs, (f, r) => f - r).Order().ToArray()),
                SubmitMedianMs = Median(submitMs.Order().ToArray()),
                RenderMedianMs = Median(renderMs.Order().ToArray()),
                // The slowest tenth of frames starts here.
                FpsP10 = 1000.0 / sortedMs[(int)(sortedMs.Length * 0.9)],
                TrianglesMedian = (long)Median(triangles.Order().Select(t => (double)t).ToArray()),
                TrianglesMax = triangles.Max(),
                DrawCallsMedian = (int)Median(drawCalls.Order().Select(d => (double)d).ToArray()),
                Multisampling = host.Multisampling,
                GlRenderer = host.GraphicsRenderer,
            };
            if (breakdown is not null)
            {
                Directory.CreateDirectory(options.Breakdown!);
                breakdown.Write(Path.Combine(options.Breakdown!, $"breakdown-q{level}.txt"));
            }
            host.Renderer.BeforePresent = null;
            host.Renderer.Dispose();
            // The prefix must match the one RunChild looks for, and the JSON must stay on one line
            // because the parent reads line by line.
            Console.WriteLine("RESULT " + JsonSerializer.Serialize(result));
            return 0;
        }
        finally
        {
            // The engine and then the window host are disposed at the end of the try block, so the
            // folder goes only after both, and also when the run throws.
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Expects ascending order. An even count takes the mean of the middle two, so 1, 2, 4, 9 gives
    /// 3; an empty array gives 0.
    /// </summary>
    private static double Median(double[] sorted) =>
        sorted.Length == 0 ? 0 : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

    /// <summary>
    /// Takes the first field of the file, the one-minute average. A system without the file raises
    /// a kind of IOException and is shown as unknown.
    /// </summary>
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

    /// <summary>Times each frame's drawing, swap included, so the game's own update can be told apart from it.</summary>
    private sealed class TimedRenderer(RaylibRenderer inner) : Platform.Hosting.IRenderer
    {
        /// <summary>
        /// Holds only the latest Render call, so RunLevel reads it right after each tick.
        /// </summary>
        public double LastMilliseconds { get; private set; }

        public void Render(Engine engine)
        {
            long start = Stopwatch.GetTimestamp();
            inner.Render(engine);
            LastMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    /// <summary>
    /// Travels from child to parent as JSON, matched by property name: RunLevel fills it and RunAll
    /// rebuilds it through the init setters.
    /// </summary>
    private sealed class LevelResult
    {
        public int Level { get; init; }

        public string Name { get; init; } = "";

        public float DrawDistance { get; init; }

        public double FpsMedian { get; init; }

        public double FpsP10 { get; init; }

        public double FrameMedianMs { get; init; }

        public double UpdateMedianMs { get; init; }

        public double CpuMsPerFrame { get; init; }

        public double SubmitMedianMs { get; init; }

        public double RenderMedianMs { get; init; }

        public long TrianglesMedian { get; init; }

        public long TrianglesMax { get; init; }

        public int DrawCallsMedian { get; init; }

        public bool Multisampling { get; init; }

        public string GlRenderer { get; init; } = "";
    }

    private sealed class Options
    {
        public int[] Levels { get; private set; } = [3, 5];

        public int Frames { get; private set; } = 600;

        public int Warmup { get; private set; } = 300;

        public string? Shots { get; private set; }

        /// <summary>Folder for a per-frame breakdown of triangles and draw calls by kind, mesh and material.</summary>
        public string? Breakdown { get; private set; }

        /// <summary>
        /// Reads names and values in pairs, so a last word without a partner is not looked at, and
        /// a repeated option keeps its last value. An unknown name or a number that does not parse
        /// throws.
        /// </summary>
        public static Options Parse(ReadOnlySpan<string> args)
        {
            var o = new Options();
            for (int i = 0; i + 1 < args.Length; i += 2)
            {
                string value = args[i + 1];
                switch (args[i])
                {
                    case "--levels":
                        o.Levels = value.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                        break;
                    case "--frames":
                        // At least one frame, because the averages divide by this count and the
                        // percentile needs an element: 0 becomes 1.
                        o.Frames = Math.Max(1, int.Parse(value, CultureInfo.InvariantCulture));
                        break;
                    case "--warmup":
                        o.Warmup = Math.Max(0, int.Parse(value, CultureInfo.InvariantCulture));
                        break;
                    case "--shots":
                        // Made absolute here, so the path passed to the child does not depend on a
                        // working directory.
                        o.Shots = Path.GetFullPath(value);
                        break;
                    case "--breakdown":
                        o.Breakdown = Path.GetFullPath(value);
                        break;
                    default:
                        throw new ArgumentException($"Unknown option '{args[i]}'.");
                }
            }
            return o;
        }
    }
}
