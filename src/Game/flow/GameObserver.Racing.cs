using Streetline.Game.Racing;
using Streetline.Game.Services;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Flow;

/// <summary>The coordinator's races: the configured street and drift races, the race on offer, and starting, restarting and leaving a race.</summary>
public sealed partial class GameObserver
{
    /// <summary>Build index of the loader scene, through which every change of scene goes.</summary>
    public const int LoaderScene = 0;

    /// <summary>Build index of the city scene.</summary>
    public const int CityScene = 2;

    /// <summary>Street races, indexed by the stored street level ("RaceLevel").</summary>
    public List<RaceManager> RaceManagers = [];

    /// <summary>Drift races, indexed by the stored drift level ("DriftLevel").</summary>
    public List<RaceManager> DirftRaceManagers = [];

    /// <summary>The race started last; the HUD, the finish screen and the finish lines read it.</summary>
    [NonSerialized] public RaceManager? CurrentRaceManagerScript;

    /// <summary>Index of the current street race.</summary>
    [NonSerialized] public int CurrentRaceManager;

    /// <summary>Index of the current drift race.</summary>
    [NonSerialized] public int CurrentDriftRaceManager;

    /// <summary>Reward of the race on offer or just run, coins.</summary>
    [NonSerialized] public int CurrentReward;

    /// <summary>Lap count of the race on offer.</summary>
    [NonSerialized] public int CurrentLaps;

    /// <summary>The street-race entry point.</summary>
    public RacePointManager? racePointManager;

    /// <summary>The drift-race entry point.</summary>
    public RacePointManager? raceDrifPointManager;

    /// <summary>The race on offer is a drift race.</summary>
    [NonSerialized] public bool isDrift;

    /// <summary>Records the race on offer, as an entry point does when the player drives in: its kind, its reward and its laps.</summary>
    public void OfferRace(bool drift, int reward)
    {
        isDrift = drift;
        CurrentReward = reward;
        // The laps of the race of the offered kind at its stored level.
        var races = drift ? DirftRaceManagers : RaceManagers;
        int level = (drift ? StoredKeys.DriftLevel : StoredKeys.RaceLevel).Get(Engine.Prefs);
        CurrentLaps = level >= 0 && level < races.Count ? races[level].MaxLaps : 0;
    }

    /// <summary>Asks for an interstitial, plays the click sound and fades to black, starting the race while the screen is black.</summary>
    public void StartRaceManager()
    {
        AdsManager.Instance?.ShowInterstitialAd();
        MusicController.Instance?.ClickSound();
        if (CanvasHandler.Instance is { } canvas)
        {
            canvas.TransitionManager(true, false);
        }
        else
        {
            StartRaceManagerNow(false);
        }
    }

    /// <summary>Asks for an interstitial, leaves the city for a new race through the loader and starts the fade.</summary>
    public void RestartRaceNow()
    {
        AdsManager.Instance?.ShowInterstitialAd();
        FinishRaceNow(true);
        CanvasHandler.Instance?.TransitionManager(true, true);
    }

    /// <summary>
    /// Starts the race on offer: the street race of the stored "RaceLevel", or the drift race of the stored
    /// "DriftLevel" when the offer came from the drift entry point. A stored level with no race starts nothing.
    /// <paramref name="isRestart"/> does not change what it does.
    /// </summary>
    public void StartRaceManagerNow(bool isRestart)
    {
        _ = isRestart;
        if (isDrift)
        {
            StartDriftRaceManager(0);
            return;
        }
        int level = StoredKeys.RaceLevel.Get(Engine.Prefs);
        CurrentRaceManager = level;
        if (level < 0 || level >= RaceManagers.Count)
        {
            return;
        }
        var race = RaceManagers[level];
        CurrentLaps = race.MaxLaps;
        CurrentRaceManagerScript = race;
        Engine.Vehicles.SelectHandlingPreset((int)HandlingPreset.Grip);
        race.SceneObject.SetActive(true);
        race.StartRace();
        Engine.Log.Info("CLICK START MANAGER");
        CanvasHandler.Instance?.HideStartRaceScreen();
        MusicController.Instance?.ClickSound();
    }

    /// <summary>Starts the drift race of the stored "DriftLevel" with drift handling and no traffic; <paramref name="id"/> is not used.</summary>
    public void StartDriftRaceManager(int id)
    {
        _ = id;
        int level = StoredKeys.DriftLevel.Get(Engine.Prefs);
        CurrentDriftRaceManager = level;
        if (level < 0 || level >= DirftRaceManagers.Count)
        {
            return;
        }
        var race = DirftRaceManagers[level];
        CurrentLaps = race.MaxLaps;
        // The finish line and the finish screen read the race that runs.
        CurrentRaceManagerScript = race;
        isDrift = true;
        Engine.Vehicles.SelectHandlingPreset((int)HandlingPreset.Drift);
        race.SceneObject.SetActive(true);
        race.StartRace();
        Engine.Log.Info("CLICK DRIFT START MANAGER");
        CanvasHandler.Instance?.HideStartRaceScreen();
        MusicController.Instance?.ClickSound();
        trafficComponent?.SetTrafficDensity(0);
    }

    /// <summary>Leaves the city through the loader, to come back with a race ("AutoStart") or without the intro ("IsRestart").</summary>
    public void FinishRaceNow(bool isRestart)
    {
        var prefs = Engine.Prefs;
        if (StoredKeys.AutoStart.IsSet(prefs))
        {
            MusicController.Instance?.ClickSound();
            StoredKeys.NextScene.Set(prefs, CityScene);
            StoredKeys.AutoStart.Raise(prefs, 0);
        }
        else if (isRestart)
        {
            Engine.Log.Info("isRestart == true AUTOSTART ON");
            StoredKeys.NextScene.Set(prefs, CityScene);
            StoredKeys.AutoStart.Raise(prefs, 0);
        }
        else
        {
            Engine.Log.Info("isRestart == true ISRESTART ON");
            StoredKeys.IsRestart.Raise(prefs, 0);
            StoredKeys.NextScene.Set(prefs, CityScene);
        }
        Engine.Scenes.LoadScene(LoaderScene);
    }

    /// <summary>Deactivates and destroys the current street race's object.</summary>
    public void StopRacerManager()
    {
        if (CurrentRaceManager >= 0 && CurrentRaceManager < RaceManagers.Count && RaceManagers[CurrentRaceManager] is { IsDestroyed: false } race)
        {
            race.SceneObject.SetActive(false);
            Engine.Destroy(race.SceneObject);
        }
    }

    /// <summary>Activates the current street race's object.</summary>
    public void ShowInfoRace()
    {
        if (CurrentRaceManager >= 0 && CurrentRaceManager < RaceManagers.Count)
        {
            RaceManagers[CurrentRaceManager].SceneObject.SetActive(true);
        }
    }

    /// <summary>Activates the current drift race's object.</summary>
    public void ShowInfoDriftRace()
    {
        if (CurrentDriftRaceManager >= 0 && CurrentDriftRaceManager < DirftRaceManagers.Count)
        {
            DirftRaceManagers[CurrentDriftRaceManager].SceneObject.SetActive(true);
        }
    }

    /// <summary>The "Restart" flag at spawn: offers the race of the kind "RestartDrift" names and runs the race-start sequence.</summary>
    private void StartRaceOnSpawn()
    {
        var prefs = Engine.Prefs;
        bool drift = StoredKeys.RestartDrift.IsSet(prefs);
        StoredKeys.RestartDrift.Clear(prefs);
        int level = (drift ? StoredKeys.DriftLevel : StoredKeys.RaceLevel).Get(prefs);
        OfferRace(drift, RaceManager.BaseReward * (level + 1));
        StartRaceManager();
    }
}
