using Streetline.Game.Services;
using Streetline.Platform.Core;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Flow;

/// <summary>
/// The city scene's coordinator, one per city scene and reached through <see cref="Instance"/>. When it wakes it
/// shows the bottom banner, spawns the player's chosen car at the spawn point, registers it as the player's
/// vehicle and fills the city with traffic (unless the "Traffic" flag asks for none); on its first frame it starts
/// one of the two city music tracks and reports the level-loaded event. The races are in GameObserver.Racing.cs.
/// </summary>
public sealed partial class GameObserver : Component
{
    /// <summary>Cars of traffic kept round the player.</summary>
    public const int TrafficVehicles = 18;

    /// <summary>Minimum distance for adding a traffic car and distance for removing one, metres.</summary>
    public const float TrafficDistance = 150f;

    /// <summary>Radius round the spawned car cleared of traffic, and of traffic lanes, metres.</summary>
    public const float ClearRadius = 200f;

    private static readonly ProcessWideInstance<GameObserver> s_instance = new();

    /// <summary>When set, the car id comes from <see cref="CARID"/> instead of the stored choice.</summary>
    public bool TESTMODE;

    /// <summary>Car id used in test mode.</summary>
    public int CARID;

    /// <summary>Opponent car templates; each race picks from them at random.</summary>
    public List<SceneObject> OpponentsPrefabs = [];

    /// <summary>Player car templates, indexed by car id.</summary>
    public List<SceneObject> PlayerPrefabs = [];

    /// <summary>Where the player's car is spawned.</summary>
    public Transform? PlayerSpawnPoint;

    /// <summary>The scene's traffic system; receives a player reference at spawn.</summary>
    public TrafficSystem? trafficComponent;

    /// <summary>The traffic templates handed to the traffic system.</summary>
    public TrafficVehiclePool? vehiclePool;

    /// <summary>The spawned player car (runtime).</summary>
    [NonSerialized] public Transform? Player;

    /// <summary>The live coordinator, or null.</summary>
    public static GameObserver? Instance => s_instance.Live;

    /// <summary>Spawns car template <paramref name="id"/> at the spawn point as the player's active vehicle.</summary>
    public void SpawnPlayer(int id)
    {
        Engine.Time.TimeScale = 1f;
        if (id < 0 || id >= PlayerPrefabs.Count)
        {
            Engine.Log.Error($"GameObserver has no player car {id}; car 0 is spawned instead.");
            id = 0;
        }
        if (PlayerPrefabs.Count == 0)
        {
            Engine.Log.Error("GameObserver has no player cars.");
            return;
        }
        var template = PlayerPrefabs[id];
        if (template.GetComponent<VehicleController>() is { } templateCar)
        {
            templateCar.EngineRunning = false;
        }
        var at = PlayerSpawnPoint;
        var copy = at is null
            ? Engine.Instantiate(template)
            : Engine.Instantiate(template, at.Position, at.Rotation);
        Player = copy.Transform;
        if (trafficComponent is not null)
        {
            trafficComponent.Player = template.Transform;
        }
        if (copy.GetComponent<VehicleController>() is { } car)
        {
            car.EngineRunning = false;
            car.InGarage = false;
            Engine.Vehicles.RegisterPlayerVehicle(car, makeActive: true);
        }
        else
        {
            Engine.Log.Error($"Player car {template.Name} has no vehicle controller.");
        }
        var prefs = Engine.Prefs;
        if (StoredKeys.Restart.IsSet(prefs))
        {
            StartRaceOnSpawn();
            StoredKeys.Restart.Clear(prefs);
        }
    }

    /// <summary>Plays the click sound, asks for an interstitial ad and puts the active player vehicle back on its wheels.</summary>
    public void RespawnPlayer()
    {
        MusicController.Instance?.ClickSound();
        AdsManager.Instance?.ShowInterstitialAd();
        Engine.Vehicles.ActivePlayerVehicle?.ManualReset();
    }

    protected override void Awake()
    {
        if (!s_instance.TryClaim(this))
        {
            Engine.Destroy(SceneObject);
            return;
        }
        AdsManager.Instance?.ShowBannerBottom();
        var prefs = Engine.Prefs;
        int id = TESTMODE ? CARID : StoredKeys.Player.Get(prefs);
        SpawnPlayer(id);
        if (StoredKeys.Traffic.IsSet(prefs) || trafficComponent is null || vehiclePool is null || Player is null)
        {
            return;
        }
        trafficComponent.Initialize(Player, TrafficVehicles, vehiclePool, TrafficDistance, TrafficDistance);
        trafficComponent.ClearTrafficInRadius(Player.Position, ClearRadius);
        trafficComponent.DisableWaypointsInRadius(Player.Position, ClearRadius);
    }

    protected override void Start()
    {
        MusicController.Instance?.FadeInNewMusicPlayer(Engine.Randomness.Stream("music").Next(2));
        AnalyticsManager.Instance?.LevelLoaded();
    }

    protected override void OnDestroy()
    {
        s_instance.Release(this);
    }
}
