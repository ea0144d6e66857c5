/*
 * Starts the game inside the test process with bad arguments, awkward data folders or no display,
 * and judges it by its exit status, its console text and the files it leaves. The tests go through
 * one helper that swaps the console writers for the length of a run. Console writers and
 * environment variables belong to the whole process, so each change is undone in a finally block,
 * and the shared test collection keeps these runs from overlapping with other tests of that
 * collection.
 */
using Streetline.App;

namespace Streetline.App.Tests;

/// <summary>
/// Every bad input ends the run with one line that says what is wrong and a non-zero status, before any frame: never
/// a stack trace, a hang or a crash of the window library.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test and each data row, so no case sees
    /// files left by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("streetline-bad-input-").FullName;

    public BadInputTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        File.WriteAllText(Path.Combine(_dir, "file"), "x");
        File.WriteAllText(Path.Combine(_dir, "bad-script.txt"), "10 key W down\n20 kye W up\n");
        // The text stops where a value is due, so the file exists and can be read but does not
        // parse.
        File.WriteAllText(Path.Combine(_dir, "bad-track.json"), "{\"format\": ");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Arguments ({dir} is a fresh folder holding "folder", "file", "bad-script.txt" and "bad-track.json"), status, what the line says.</summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        { "--headless --scene nope", 2, "There is no scene named 'nope'. Scenes: Loader, Garage, city," },
        { "--headless --scene", 2, "Option --scene needs a scene name: Loader, Garage, city," },
        { "--headless --scene ''", 2, "Option --scene needs a scene name: Loader, Garage, city," },
        { "--headless --script {dir}/missing.txt", 2, "Option --script: there is no file {dir}/missing.txt." },
        { "--headless --script {dir}/folder", 2, "Option --script: {dir}/folder is a folder, not a script file." },
        { "--headless --script {dir}/bad-script.txt", 2, "Option --script: {dir}/bad-script.txt: Input script line 2: '20 kye W up'" },
        { "--headless --data-dir {dir}/file", 2, "Option --data-dir: {dir}/file is a file, not a folder." },
        { "--headless --data-dir {dir}/file/sub", 2, "Option --data-dir: {dir}/file/sub cannot be made" },
        { "--screenshot {dir}/file/shots", 2, "Option --screenshot: cannot write into {dir}/file/shots" },
        { "--headless --scene track-demo {dir}/missing.json", 2, "--scene track-demo: there is no file {dir}/missing.json." },
        { "--headless --scene track-demo {dir}/folder", 2, "--scene track-demo: {dir}/folder is a folder, not a track file." },
        { "--headless --frames 30 --scene track-demo {dir}/bad-track.json", 1, "[error] Track demo: {dir}/bad-track.json: $: not valid JSON" },
        { "--width 2147483647", 2, "Option --width takes at most 16384 pixels, not 2147483647." },
        { "--height 16385", 2, "Option --height takes at most 16384 pixels, not 16385." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_input_gets_one_clear_line_and_a_failing_status(string arguments, int status, string message)
    {
        // The split is at single spaces, so no argument in a row can contain one. An empty
        // argument is written as two quotes: "--scene ''" becomes --scene and an empty string,
        // while a bare --scene stays a single argument.
        var args = arguments.Replace("{dir}", _dir, StringComparison.Ordinal).Split(' ').Select(a => a == "''" ? "" : a).ToList();
        if (!args.Contains("--data-dir"))
        {
            // Rows that do not test the data folder get one under the temporary folder, so
            // whatever the run writes goes away with it.
            args.AddRange(["--data-dir", Path.Combine(_dir, "data")]);
        }

        var (code, output, errors) = Run([.. args]);

        Assert.Equal(status, code);
        Assert.Contains(message.Replace("{dir}", _dir, StringComparison.Ordinal), errors, StringComparison.Ordinal);
        // Stack trace lines begin with this indented "at", so finding it in either stream means a
        // trace reached the user.
        Assert.DoesNotContain("   at ", output + errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", output + errors, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("")]
    [InlineData(":987")]
    public void Without_a_display_a_window_run_says_so_instead_of_crashing(string named)
    {
        Skip.If(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), "the window library finds its own display there");
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // No display named, or one named where no server answers (the window library crashed on both).
        Environment.SetEnvironmentVariable("DISPLAY", named);
        // Null removes the variable, leaving DISPLAY alone to decide whether a display is found.
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var (code, _, errors) = Run(["--frames", "5", "--data-dir", Path.Combine(_dir, "data")]);

            Assert.Equal(1, code);
            // The whole error text is compared, so any further line would fail the test; Trim only
            // takes off the line end.
            Assert.Equal(StartChecks.NoDisplay, errors.Trim());
        }
        finally
        {
            // A variable that was unset was read as null, and setting null removes it again.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [SkippableFact]
    public void A_data_folder_with_folders_and_FIFOs_where_its_files_go_still_starts_the_game()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "no FIFOs here");
        string data = Path.Combine(_dir, "odd-data");
        foreach (var name in new[] { "streetline.log", "prefs.json", "PlayerProgress.bin" })
        {
            // This also makes the data folder itself, which must exist before mkfifo can put
            // anything in it.
            Directory.CreateDirectory(Path.Combine(data, name));
        }
        // Opening a FIFO normally blocks until its other end is opened, so a run that simply
        // opened this path could wait forever.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(data, "PlayerProgress.bin.tmp")]))
        {
            mkfifo.WaitForExit();
        }

        // The run gets its own task so that a blocked one fails the test after 120 seconds instead
        // of stalling the whole suite.
        var run = Task.Run(() => Run(["--headless", "--frames", "200", "--data-dir", data]));

        Assert.True(run.Wait(TimeSpan.FromSeconds(120)), "the run hung");
        var (code, _, errors) = run.Result;
        Assert.Equal(0, code);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        // The garage loaded the profile: the folder in the save file's place was kept aside and a real file written.
        Assert.True(File.Exists(Path.Combine(data, "PlayerProgress.bin")));
        // Exactly one folder set aside shows that the old content was moved, not deleted, and that
        // this happened once.
        Assert.Single(Directory.GetDirectories(data, "PlayerProgress.bin.damaged-*"));
    }

    [Fact]
    public void The_help_lists_the_scene_names()
    {
        var (code, output, _) = Run(["--help"]);

        Assert.Equal(0, code);
        Assert.Contains("Scenes: Loader, Garage, city,", output, StringComparison.Ordinal);
        // The search starts at the scene list, so a mention of track-demo earlier in the help does
        // not count. The check before it has already made sure that "Scenes:" is there to be
        // found.
        Assert.Contains("track-demo", output[output.IndexOf("Scenes:", StringComparison.Ordinal)..], StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_scripts_quit_ends_a_window_run_at_its_frame()
    {
        Skip.If(StartChecks.Display() is not null, "no display: run under xvfb-run -a");
        string script = Path.Combine(_dir, "quit.txt");
        File.WriteAllText(script, "4 quit\n");
        string shots = Path.Combine(_dir, "shots");

        // The frame limit is far beyond the script's frame 4, so only the script can account for a
        // run that ends after a few pictures.
        var (code, output, errors) = Run(["--scene", "ui-demo", "--frames", "100000", "--script", script, "--screenshot", shots,
            "--screenshot-every", "1", "--data-dir", Path.Combine(_dir, "data")]);

        // The captured text goes into the failure message, since the swapped console would
        // otherwise hide why the run failed.
        Assert.True(code == 0, $"status {code}: {errors}{output}");
        // One picture a frame (the first one aside), so the run stopped at the script's frame, not the 100,000th.
        Assert.InRange(Directory.GetFiles(shots, "*.png").Length, 1, 4);
    }

    /// <summary>
    /// Runs the game with both console writers replaced and returns its status and texts. The
    /// strings are read before the finally block puts the old writers back, which also happens when
    /// the run throws.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var (oldOut, oldError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            int code = GameApp.Run(args);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }
}
