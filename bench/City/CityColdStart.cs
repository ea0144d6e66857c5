using System.Diagnostics;
using System.Globalization;

namespace Streetline.Bench.City;

/// <summary>
/// Time to the first city frame from a cold start: a new game process with <c>--scene city</c>, from starting it to
/// the end of the city's first frame (drawn and swapped in a window; headless, the same frame without the drawing),
/// with the build's step log (STREETLINE_LOAD_TIMING=1) beside it, and the whole process to its exit after that
/// frame (a build without the step log is measured by that alone). Each run is a fresh process and a fresh data
/// folder. Run the game's build first, then:
/// <c>xvfb-run -a dotnet run -c Release --project bench -- city-start [--runs 5] [--app PATH] [--headless-only]</c>
/// (PATH defaults to the Release build of src/App; a published build, ReadyToRun, can be named instead).
/// </summary>
public static class CityColdStart
{
    public const string Command = "city-start";

    private const string FirstFrameDone = "First frame of city: the rest of the frame";

    /// <summary>Runs the command when <paramref name="args"/> name it; false when they do not.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != Command)
        {
            return false;
        }
        int runs = 5;
        string? app = null;
        bool headlessOnly = false;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int n) && n > 0:
                    runs = n;
                    i++;
                    break;
                case "--app" when i + 1 < args.Length:
                    app = args[++i];
                    break;
                case "--headless-only":
                    headlessOnly = true;
                    break;
                default:
                    Console.Error.WriteLine($"city-start: unknown option '{args[i]}'");
                    exitCode = 2;
                    return true;
            }
        }
        app ??= DefaultApp();
        if (app is null || !File.Exists(app))
        {
            Console.Error.WriteLine("city-start: no game build found; build src/App in Release or name one with --app PATH.");
            exitCode = 2;
            return true;
        }
        bool window = !headlessOnly && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Console.WriteLine($"Cold start to the first city frame, {runs} runs each, {app}, load average {LoadAverage()}");
        Console.WriteLine("| mode | to first frame, median s | min s | max s | process to exit, median s | build work median ms | first frame median ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (bool headless in window ? new[] { false, true } : [true])
        {
            var results = new List<Result>();
            for (int r = 0; r < runs; r++)
            {
                if (RunOnce(app, headless) is { } result)
                {
                    results.Add(result);
                }
            }
            if (results.Count == 0)
            {
                Console.Error.WriteLine($"city-start: no {(headless ? "headless" : "window")} run ended well.");
                exitCode = 1;
                continue;
            }
            var seconds = results.Select(x => x.Seconds).Order().ToList();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | {2} | {3} | {4:F2} | {5:F0} | {6:F0} |",
                headless ? "headless" : "window 1280x720", Seconds(Median(seconds)), Seconds(seconds[0]), Seconds(seconds[^1]), Median([.. results.Select(x => x.ExitSeconds).Order()]),
                Median([.. results.Select(x => x.BuildMilliseconds).Order()]), Median([.. results.Select(x => x.FirstFrameMilliseconds).Order()])));
        }
        if (!window && !headlessOnly)
        {
            Console.WriteLine("(no display: the window start was not measured; run under xvfb-run -a)");
        }
        return true;
    }

    /// <summary>One run: to the first frame (NaN without the step log), to the exit, and the log's own figures.</summary>
    private sealed record Result(double Seconds, double ExitSeconds, double BuildMilliseconds, double FirstFrameMilliseconds);

    private static Result? RunOnce(string app, bool headless)
    {
        string data = Directory.CreateTempSubdirectory("streetline-start-").FullName;
        try
        {
            var start = new ProcessStartInfo(app)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            if (headless)
            {
                start.ArgumentList.Add("--headless");
            }
            // The first frame loads the city at its end; the second is the city's first.
            foreach (string arg in (string[])["--scene", "city", "--frames", "2", "--data-dir", data])
            {
                start.ArgumentList.Add(arg);
            }
            start.Environment["STREETLINE_LOAD_TIMING"] = "1";
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            double seconds = double.NaN;
            double build = 0, firstFrame = 0;
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (line.Contains("ms of work in all", StringComparison.Ordinal))
                {
                    build = Milliseconds(line, "Build of city: ");
                }
                else if (line.Contains("First frame of city: ", StringComparison.Ordinal))
                {
                    firstFrame += Milliseconds(line, " took ");
                    if (line.Contains(FirstFrameDone, StringComparison.Ordinal))
                    {
                        seconds = clock.Elapsed.TotalSeconds;
                    }
                }
            }
            process.WaitForExit();
            return process.ExitCode == 0 ? new Result(seconds, clock.Elapsed.TotalSeconds, build, firstFrame) : null;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The whole number of milliseconds that follows <paramref name="after"/> in a log line.</summary>
    private static double Milliseconds(string line, string after)
    {
        int at = line.IndexOf(after, StringComparison.Ordinal);
        if (at < 0)
        {
            return 0;
        }
        var digits = line.AsSpan(at + after.Length);
        int end = 0;
        while (end < digits.Length && char.IsAsciiDigit(digits[end]))
        {
            end++;
        }
        return end > 0 ? double.Parse(digits[..end], CultureInfo.InvariantCulture) : 0;
    }

    private static string Seconds(double s) => double.IsNaN(s) ? "n/a (no step log)" : s.ToString("F2", CultureInfo.InvariantCulture);

    private static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) * 0.5;

    private static string? DefaultApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Streetline.sln")))
            {
                return Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Streetline.exe" : "Streetline");
            }
        }
        return null;
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
}
