using Streetline.Game.Flow;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Input;
using Streetline.Platform.Logging;
using Streetline.Platform.Persistence;
using Streetline.Platform.Raylib.Audio;
using Streetline.Platform.Raylib.Hosting;
using Streetline.Platform.Raylib.UI;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Catalog;

namespace Streetline.App;

/// <summary>Builds the engine from the options, picks the window or the headless host, and runs the game.</summary>
public static class GameApp
{
    /// <summary>Runs the game; the exit status is 0, 1 when the run failed, 2 for a bad command line, 3 for a failed car watch.</summary>
    public static int Run(string[] args)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (QuickRace.CheckLevel(options) is { } badLevel)
        {
            Console.Error.WriteLine(badLevel);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            Console.WriteLine($"Scenes: {string.Join(", ", StartChecks.SceneNames())}.");
            return 0;
        }
        if (options.Rest.Count > 0 && !ShowsTrackFile(options))
        {
            if (options.Rest[0] == "track")
            {
                return Authoring.TrackCommand.Run(options.Rest, options.OutDir, Console.Out, Console.Error);
            }
            Console.Error.WriteLine($"Unknown command '{string.Join(' ', options.Rest)}'. Try --help.");
            return 2;
        }

        var script = StartChecks.Script(options, out string? badScript);
        string? problem = StartChecks.Scene(options)
            ?? badScript
            ?? StartChecks.TrackFile(options.Scene, ScenesFor(options).TrackFile)
            ?? StartChecks.ScreenshotFolder(options);
        DataFolder? data = null;
        if (problem is null)
        {
            data = StartChecks.DataFolder(options, out problem);
        }
        if (problem is not null || data is null || script is null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        if (!options.Headless && StartChecks.Display() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        FileLogSink? file = null;
        try
        {
            file = OpenLogFile(data, log, out string? noFile);
            log.Info(StartLine.For(options, args));
            if (noFile is not null)
            {
                log.Warning(noFile);
            }
            return options.Headless ? RunHeadless(options, data, log, script) : RunWindow(options, data, log, script);
        }
        catch (Exception e)
        {
            log.Error("Unhandled exception, Streetline stops", e);
            return 1;
        }
        finally
        {
            file?.Dispose();
        }
    }

    /// <summary>The log file in the data folder; when it cannot be opened (a folder in its place) the run logs to the console only.</summary>
    private static FileLogSink? OpenLogFile(DataFolder data, Log log, out string? problem)
    {
        problem = null;
        try
        {
            var file = new FileLogSink(data.FilePath("streetline.log"));
            log.AddSink(file);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The log file streetline.log cannot be opened ({e.Message}); this run logs to the console only.";
            return null;
        }
    }

    private static int RunHeadless(AppOptions options, DataFolder data, Log log, InputScript script)
    {
        if (options.ScreenshotDir is not null)
        {
            log.Warning("--screenshot needs a window; no screenshots are taken with --headless.");
        }
        using var engine = CreateEngine(data, log, headless: true, ScenesFor(options), options.Seed);
        var sceneFailure = SceneFailureSink.Watch(engine, options);
        engine.InputBackend = new ScriptedInputBackend(script, () => engine.Time.FrameCount);
        QuickRace.Prepare(engine, options);
        StartScene(engine, options);
        var errors = new ErrorCountSink();
        log.AddSink(errors);
        VehicleWatch? watch = null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        const float frameTime = 1f / 60f;
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && !engine.QuitRequested; i++)
        {
            if (script.QuitFrame is { } quit && engine.Time.FrameCount >= quit)
            {
                break;
            }
            engine.Tick(frameTime);
            if (options.Race is not null && QuickRace.IsOver(engine))
            {
                log.Info("The race is over and the player is back in the city.");
                break;
            }
            if (options.WatchCars && watch is null && i >= 1)
            {
                // After the first frame, once the requested scene has replaced the loader; it stays through scene changes.
                var keeper = engine.CreateObject("Vehicle Watch");
                engine.DontDestroyOnLoad(keeper);
                watch = keeper.AddComponent<VehicleWatch>();
            }
        }
        log.Info($"Headless run ended after {engine.Time.FrameCount} frames.");
        log.Info(RunFigures.Describe(engine));
        if (Scenes.Circuit.CircuitScene.FailedIn(engine))
        {
            log.Info("The run failed: the circuit could not be raced.");
            return 4;
        }
        log.Info($"{engine.Time.GameTime:F1} s of game time ran in {clock.Elapsed.TotalSeconds:F1} s.");
        if (watch is not null)
        {
            log.Info($"Cars watched: {watch.CarsSeen}, at most {watch.MostCarsAtOnce} at once, lowest {watch.LowestCar}; {watch.Problems.Count} in trouble; "
                + $"{watch.Touches} touches, {watch.PlayerTouches} with the player; the player averaged {watch.PlayerAverageSpeed:F1} km/h.");
        }
        if (sceneFailure?.Failed == true)
        {
            return 1;
        }
        if (options.WatchCars && (errors.Count > 0 || watch?.Problems.Count > 0))
        {
            log.Info($"The run failed: {errors.Count} errors logged.");
            return 3;
        }
        return 0;
    }

    private static int RunWindow(AppOptions options, DataFolder data, Log log, InputScript script)
    {
        using var host = new RaylibWindowHost(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            // A script's quit ends the run at the frame it names, as a headless run ends there.
            Frames = script.QuitFrame is { } quit ? (int)Math.Min(quit, options.Frames ?? int.MaxValue) : options.Frames,
            ScreenshotFolder = options.ScreenshotDir,
            ScreenshotEvery = options.ScreenshotEvery,
            AntiAliasing = new WindowOptions().AntiAliasing && StoredQualityWantsMultisampling(data),
        });
        host.Open();
        using var interfaceRenderer = new RaylibUiRenderer(log);
        host.Renderer.Overlays.Add(interfaceRenderer.Draw);
        using var engine = CreateEngine(data, log, headless: false, ScenesFor(options), options.Seed);
        engine.Device.SoftwareGraphics = host.IsSoftwareRenderer;
        var sceneFailure = SceneFailureSink.Watch(engine, options);
        engine.AudioBackend = RaylibAudioBackend.Create(log);
        if (options.ScriptFile is not null)
        {
            engine.InputBackend = new ScriptedInputBackend(script, () => engine.Time.FrameCount, new Platform.Raylib.Input.RaylibInputBackend());
        }
        QuickRace.Prepare(engine, options);
        StartScene(engine, options);
        host.Run(engine);
        foreach (var shot in host.Screenshots)
        {
            log.Info($"Screenshot written: {shot}");
        }
        return sceneFailure?.Failed == true ? 1 : 0;
    }

    /// <summary>
    /// Multisampling is fixed when the window opens, so the stored graphics quality decides it there: low quality
    /// draws without it. A first start (nothing stored) gets it, as the quality it then picks is high on any
    /// machine with 2 GB or more.
    /// </summary>
    private static bool StoredQualityWantsMultisampling(DataFolder data)
    {
        var prefs = new PreferenceStore(data, new Log());
        return !prefs.HasKey(StoredKeys.Quality.Name) || prefs.GetInt(StoredKeys.Quality.Name, 1) != 0;
    }

    // The track demo and the circuit show the one file named after them, or their own track.
    private static bool ShowsTrackFile(AppOptions options) =>
        (options.Scene is Scenes.Tracks.Demo.TrackDemoScene.Name or Scenes.Circuit.CircuitScene.Name or Scenes.Circuit.CircuitScene.TimeTrialName) && options.Rest.Count <= 1;

    private static SceneOptions ScenesFor(AppOptions options) => new()
    {
        Autopilot = options.Autopilot,
        TrackFile = ShowsTrackFile(options) && options.Rest.Count == 1 ? options.Rest[0] : null,
    };

    private static Engine CreateEngine(DataFolder data, Log log, bool headless, SceneOptions scenes, int seed)
    {
        var engine = new Engine(new EngineOptions { Log = log, DataFolder = data, Headless = headless, Seed = seed });
        SceneCatalog.RegisterAll(engine.Scenes, scenes);
        // The profile is process-wide: it saves to this run's data folder and logs to its log.
        PlayerProfile.Configure(engine);
        return engine;
    }

    private static void StartScene(Engine engine, AppOptions options)
    {
        if (options.Scene is null && options.Race is not null)
        {
            engine.Scenes.LoadScene(SceneCatalog.City);
        }
        else if (options.Scene is null)
        {
            // The game opens in the garage; a "NextScene" left by the last run is a hand-over of that run only.
            SceneFlow.LoadThroughLoader(engine, SceneFlow.GarageScene);
        }
        else
        {
            // The name was checked against the catalog before the engine was made.
            engine.Scenes.LoadScene(options.Scene);
        }
        // The first frame switches to the requested scene at its end.
    }
}
