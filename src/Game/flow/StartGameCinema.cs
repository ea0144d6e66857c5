using System.Collections;
using System.Numerics;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Game.Flow;

/// <summary>
/// The city's start. When it wakes (after the coordinator and the interface controller) it reads the hand-over
/// flags: "AutoStart" starts the chosen level's race at once, "IsRestart" (used once) drives off without the intro,
/// and otherwise the intro plays: the camera flies round the player's car between letterbox bars, the car waits
/// with its engine off, and <see cref="StartTheGame"/> ends it (at the end of the flight, on the skip button or
/// any key).
/// </summary>
public sealed class StartGameCinema : Component
{
    /// <summary>Seconds the intro flight lasts.</summary>
    public const float FlightSeconds = 6f;

    /// <summary>The intro's camera; shown while the intro plays.</summary>
    public SceneObject? IntroCamera;

    /// <summary>The player's car camera (with an audio source for the engine's start).</summary>
    public SceneObject? MainCarCamera;

    /// <summary>The letterbox bars of the intro.</summary>
    public SceneObject? CinematicBars;

    /// <summary>The on-screen driving controls, hidden while the intro plays.</summary>
    public SceneObject? DriveControls;

    /// <summary>The player's car is driven by the computer: no intro, the drive begins at once.</summary>
    public bool SkipIntro;

    /// <summary>Called with true to start the stored level's race at once (the race coordinator's start).</summary>
    [NonSerialized] public Action<bool>? StartRace;

    /// <summary>Called to run the interface's fade, with true when a race starts behind it.</summary>
    [NonSerialized] public Action<bool>? Fade;

    [NonSerialized] private bool _started;

    /// <summary>True once the drive has begun.</summary>
    public bool HasGameStarted => _started;

    /// <summary>True while the intro plays.</summary>
    public bool IsIntroPlaying => !_started && CinematicBars is { ActiveSelf: true };

    /// <summary>Ends the intro: the controls come back, the engine starts, the car's camera takes over.</summary>
    public void StartTheGame()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        DriveControls?.SetActive(true);
        var car = Engine.Vehicles.ActivePlayerVehicle;
        car?.StartEngine();
        if (MainCarCamera?.GetComponent<AudioSource>() is { } sound && car?.EngineStartClip is { } clip)
        {
            sound.Clip = clip;
        }
        CinematicBars?.SetActive(false);
        IntroCamera?.SetActive(false);
        MainCarCamera?.SetActive(true);
    }

    protected override void Awake()
    {
        var prefs = Engine.Prefs;
        Engine.Log.Info("Check if AutoStart");
        if (StoredKeys.AutoStart.IsSet(prefs))
        {
            Fade?.Invoke(true);
            StartTheGame();
            StartRace?.Invoke(false);
            Engine.Log.Info("IS AUTOSTART FROM STARTHEGAME");
            return;
        }
        if (StoredKeys.IsRestart.IsSet(prefs))
        {
            Fade?.Invoke(false);
            StartTheGame();
            StoredKeys.IsRestart.Clear(prefs);
            Engine.Log.Info("IS ISRESTART FROM STARTHEGAME");
            return;
        }
        if (SkipIntro)
        {
            StartTheGame();
            return;
        }
        CinematicBars?.SetActive(true);
        DriveControls?.SetActive(false);
        IntroCamera?.SetActive(true);
    }

    protected override void Start()
    {
        // Quitting in the city leads to the garage next time, unless the city changes it on the way out.
        StoredKeys.NextScene.Set(Engine.Prefs, SceneFlow.GarageScene);
        if (!_started)
        {
            StartRoutine(Flight());
        }
    }

    protected override void Update()
    {
        if (!_started && Engine.Input.AnyKeyDown)
        {
            StartTheGame();
        }
    }

    /// <summary>Half a circle round the car, coming down from high at the front to behind it at driving height.</summary>
    private IEnumerator Flight()
    {
        var camera = IntroCamera?.Transform;
        var car = Engine.Vehicles.ActivePlayerVehicle?.Transform;
        float t = 0f;
        while (!_started && t < FlightSeconds)
        {
            if (camera is not null && car is not null)
            {
                float k = t / FlightSeconds;
                float ease = k * k * (3f - 2f * k);
                float yaw = Rotations.ToEuler(car.Rotation).Y + 200f * (1f - ease) - 20f;
                float radius = 12f - 5f * ease;
                float height = 6f - 4f * ease;
                var offset = Vector3.Transform(new Vector3(0f, 0f, -radius), Rotations.Euler(0f, yaw, 0f));
                var at = car.Position + offset + new Vector3(0f, height, 0f);
                var look = car.Position + new Vector3(0f, 0.8f, 0f) - at;
                camera.SetPositionAndRotation(at, Rotations.LookRotation(Vector3.Normalize(look)));
            }
            t += Time.DeltaTime;
            yield return null;
        }
        StartTheGame();
    }
}
