using System.Diagnostics;

namespace Streetline.App.Tests.Support;

/// <summary>
/// Runs the built game as a process of its own, as a player starts it. A run owns its statics (the player's profile
/// among them), so tests that play whole games this way can run beside each other.
/// </summary>
public static class AppProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    /// <summary>Runs the game with these arguments and returns its exit status; a run past the limit is killed and fails the test.</summary>
    public static int Run(params string[] args)
    {
        var run = Play(args);
        if (run.Status != 0)
        {
            // The test host passes this on, so a failed run shows what the game said.
            Console.Error.WriteLine(run.Output);
            Console.Error.WriteLine(run.Errors);
        }
        return run.Status;
    }

    /// <summary>Runs the game with these arguments and returns its exit status and what it printed.</summary>
    public static AppRun Play(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A game run here is as short as a test's: like the test host (see the project file) it compiles each
        // method optimised at once, which the game's own settings leave to the default.
        start.Environment["DOTNET_TieredCompilation"] = "0";
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Streetline.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        // Both streams are drained as the game writes, so a chatty run never blocks on a full pipe.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(Limit))
        {
            game.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game ran longer than {Limit.TotalMinutes} minutes: {string.Join(' ', args)}");
        }
        game.WaitForExit();
        return new AppRun(game.ExitCode, output.Result, errors.Result);
    }

    // The SDK names the host that runs the tests; the same host runs the game.
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
