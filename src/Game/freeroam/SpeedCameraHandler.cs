using System.Collections.Concurrent;
using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Scenes;

namespace Streetline.Game.Freeroam;

/// <summary>
/// The level side of a speed camera, beside its <see cref="SpeedCamera"/>: the stored "CameraLevel", the table of
/// targets (km/h, level n uses entry n) and the sign. The first camera made at a place in the process keeps living
/// through scene loads; the copies later loads of the city make at the same place remove themselves, and the kept
/// one shows itself again in their stead. The sign turns to face the player's car while it is near (see
/// <see cref="Near"/>); far away the camera costs nothing per frame.
/// </summary>
public sealed class SpeedCameraHandler : Component
{
    private static readonly ConcurrentDictionary<string, ProcessWideInstance<SpeedCameraHandler>> s_kept = new(StringComparer.Ordinal);
    private static readonly ProcessWideInstance<SpeedCameraHandler> s_first = new();

    /// <summary>The stored level as last read.</summary>
    public int currentLevel;

    /// <summary>Target of each level, km/h; a stored level at or past the end retires the camera.</summary>
    public int[] SpeedTarget = [];

    /// <summary>What turns to face the player's car about the vertical axis: the sign and the head; the object itself when null.</summary>
    public Transform? Turning;

    [NonSerialized] private SpeedCamera? _camera;
    [NonSerialized] private bool _retired;
    [NonSerialized] private bool _retireWhenDone;
    [NonSerialized] private Scene? _wantedIn;
    [NonSerialized] private bool _listening;
    [NonSerialized] private int _reportedLevel = int.MinValue;

    /// <summary>The first camera the process kept, or null.</summary>
    public static SpeedCameraHandler? Instance => s_first.Live;

    /// <summary>The kept camera of a place (the name of the camera's object), or null.</summary>
    public static SpeedCameraHandler? KeptAt(string place) => s_kept.TryGetValue(place, out var kept) ? kept.Live : null;

    /// <summary>The camera has run through its table and is switched off.</summary>
    public bool IsRetired => _retired;

    /// <summary>Set by the camera's near zone while the player's car is within it; the sign turns only then.</summary>
    public bool Near
    {
        get => Enabled;
        set => Enabled = value;
    }

    private SpeedCamera? Camera => _camera ??= GetComponent<SpeedCamera>();

    /// <summary>Reads the stored level and writes the sign: target, and reward = target × 100.</summary>
    public void SetDefaults()
    {
        Levelcheck();
        currentLevel = StoredLevel();
        if (currentLevel < SpeedTarget.Length)
        {
            int target = SpeedTarget[currentLevel];
            ShowTarget(target, target * 100);
        }
    }

    /// <summary>
    /// A successful pass: the stored level goes up by one and the sign moves to the next target (reward = target ×
    /// 10), or the camera retires when the table ends; the camera panel counts up (target just passed) × 10.
    /// </summary>
    public void SetLevel()
    {
        Levelcheck();
        int passed = StoredLevel();
        int level = passed + 1;
        StoredKeys.CameraLevel.Set(Engine.Prefs, level);
        currentLevel = level;
        if (level < SpeedTarget.Length)
        {
            int target = SpeedTarget[level];
            ShowTarget(target, target * 10);
        }
        else
        {
            Retire();
        }
        int passedTarget = passed < SpeedTarget.Length ? SpeedTarget[passed] : 0;
        CanvasHandler.Instance?.OpenCameraPanel(true, passedTarget * 10, passedTarget);
    }

    /// <summary>Retires the camera when the stored level is not below the number of targets.</summary>
    public void Levelcheck()
    {
        if (StoredLevel() >= SpeedTarget.Length)
        {
            Retire();
        }
    }

    /// <summary>Called by the camera when its reward routine has ended: a retirement put off until then happens now.</summary>
    internal void RewardEnded()
    {
        if (_retireWhenDone)
        {
            _retireWhenDone = false;
            SceneObject.SetActive(false);
        }
    }

    protected override void Awake()
    {
        var slot = s_kept.GetOrAdd(SceneObject.Name, static _ => new ProcessWideInstance<SpeedCameraHandler>());
        var kept = slot.Live;
        if (!slot.TryClaim(this))
        {
            // A later load of the city: the camera kept from the first one stands here instead.
            kept?.AppearIn(SceneObject.Scene);
            Engine.Destroy(SceneObject);
            return;
        }
        s_first.TryClaim(this);
        _wantedIn = SceneObject.Scene;
        Engine.DontDestroyOnLoad(SceneObject);
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        _listening = true;
        // The sign is written now: the per-frame part (and so Start) waits for the player to come near.
        SetDefaults();
        Near = false;
    }

    protected override void Start()
    {
        currentLevel = StoredLevel();
        SetDefaults();
    }

    protected override void Update()
    {
        if (Engine.Vehicles.ActivePlayerVehicle is not { } car)
        {
            return;
        }
        var turning = Turning ?? Transform;
        var to = car.Transform.Position - turning.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-4f)
        {
            turning.Rotation = Rotations.LookRotation(Vector3.Normalize(to));
        }
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        }
        if (s_kept.TryGetValue(SceneObject.Name, out var slot))
        {
            slot.Release(this);
        }
        s_first.Release(this);
    }

    /// <summary>The stored level, kept within what the game writes: 0 up to the number of targets (all passed).</summary>
    private int StoredLevel()
    {
        int stored = StoredKeys.CameraLevel.Get(Engine.Prefs);
        int level = Math.Clamp(stored, 0, SpeedTarget.Length);
        // Every camera reads the shared level; the first one alone reports a bad value.
        if (level != stored && stored != _reportedLevel && s_first.Holds(this))
        {
            _reportedLevel = stored;
            Engine.Log.Warning($"Stored CameraLevel {stored} is outside 0 to {SpeedTarget.Length}; {level} is used.");
        }
        return level;
    }

    private void ShowTarget(int target, int reward)
    {
        if (Camera is { } camera)
        {
            camera.SpeedTarget = target;
            camera.SetData(currentLevel, reward, target);
        }
    }

    private void Retire()
    {
        _retired = true;
        // A pass that ends the table still has its slow motion to finish; that routine runs on this object.
        if (Camera is { IsRewarding: true })
        {
            _retireWhenDone = true;
            return;
        }
        SceneObject.SetActive(false);
    }

    private void AppearIn(Scene? scene) => _wantedIn = scene;

    private void OnSceneLoaded(Scene scene)
    {
        if (IsDestroyed)
        {
            return;
        }
        // Shown only in a city that has this camera's place; elsewhere (the garage) it waits out of sight.
        bool wanted = ReferenceEquals(_wantedIn, scene);
        GetComponentInChildren<NearZone>(includeInactive: true)?.Clear();
        if (wanted)
        {
            _retired = false;
            SceneObject.SetActive(true);
            SetDefaults();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }
}
