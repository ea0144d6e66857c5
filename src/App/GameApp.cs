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

        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        FileLogSink? file = null;
        try
        {
            var data = new DataFolder(DataFolder.ResolvePath(options.DataDir));
            file = new FileLogSink(data.FilePath("streetline.log"));
            log.AddSink(file);
            return options.Headless ? RunHeadless(options, data, log) : RunWindow(options, data, log);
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

    private static int RunHeadless(AppOptions options, DataFolder data, Log log)
    {
        if (options.ScreenshotDir is not null)
        {
            log.Warning("--screenshot needs a window; no screenshots are taken with --headless.");
        }
        using var engine = CreateEngine(data, log, headless: true, ScenesFor(options));
        var script = LoadScript(options);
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
        if (options.WatchCars && (errors.Count > 0 || watch?.Problems.Count > 0))
        {
            log.Info($"The run failed: {errors.Count} errors logged.");
            return 3;
        }
        return 0;
    }

    private static int RunWindow(AppOptions options, DataFolder data, Log log)
    {
        using var host = new RaylibWindowHost(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Frames = options.Frames,
            ScreenshotFolder = options.ScreenshotDir,
            ScreenshotEvery = options.ScreenshotEvery,
            AntiAliasing = new WindowOptions().AntiAliasing && StoredQualityWantsMultisampling(data),
        });
        host.Open();
        using var interfaceRenderer = new RaylibUiRenderer(log);
        host.Renderer.Overlays.Add(interfaceRenderer.Draw);
        using var engine = CreateEngine(data, log, headless: false, ScenesFor(options));
        engine.AudioBackend = RaylibAudioBackend.Create(log);
        if (options.ScriptFile is not null)
        {
            engine.InputBackend = new ScriptedInputBackend(LoadScript(options), () => engine.Time.FrameCount, new Platform.Raylib.Input.RaylibInputBackend());
        }
        QuickRace.Prepare(engine, options);
        StartScene(engine, options);
        host.Run(engine);
        foreach (var shot in host.Screenshots)
        {
            log.Info($"Screenshot written: {shot}");
        }
        return 0;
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

    private static Engine CreateEngine(DataFolder data, Log log, bool headless, SceneOptions scenes)
    {
        var engine = new Engine(new EngineOptions { Log = log, DataFolder = data, Headless = headless });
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
        else if (engine.Scenes.Has(options.Scene))
        {
            engine.Scenes.LoadScene(options.Scene);
        }
        else
        {
            throw new ArgumentException($"There is no scene named '{options.Scene}'.");
        }
        // The first frame switches to the requested scene at its end.
    }

    private static InputScript LoadScript(AppOptions options) =>
        options.ScriptFile is null ? new InputScript() : InputScript.Parse(File.ReadAllText(options.ScriptFile));
}
