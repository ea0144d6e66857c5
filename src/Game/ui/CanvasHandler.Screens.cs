using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Services;
using Streetline.Game.Vehicle;
using Streetline.Platform.Ads;
using Streetline.Platform.Core;
using Streetline.Platform.Input;
using Streetline.Platform.UI;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Ui;

/// <summary>
/// The pause, settings and repair panels, and what opens and closes them: Esc or the pad's Start button pauses and
/// resumes (and steps back out of the settings), the pad's East button steps back too. While paused the game's
/// time stands still; the panels, their sounds and the keyboard and pad navigation run in real time.
/// </summary>
public sealed partial class CanvasHandler
{
    /// <summary>Build index of the loader, which every change of scene goes through.</summary>
    public const int LoaderScene = 0;

    public const int GarageScene = 1;
    public const int CityScene = 2;

    private bool _firstFrameDone;
    private AdService? _adService;
    private bool _pausedForAd;
    private float _scaleBeforeAd = 1f;

    /// <summary>Pause panel.</summary>
    public SceneObject? PauseCanvas;

    /// <summary>Settings panel (its <see cref="SettingsManager"/> drives the controls on it).</summary>
    public SceneObject? SettingsPanel;

    /// <summary>Repair offer panel, shown when the car's health runs out.</summary>
    public SceneObject? Repair;

    /// <summary>Keyboard and pad navigation of whichever panel is open.</summary>
    public MenuNavigator? Navigator;

    /// <summary>True while the pause or the settings panel stops the game.</summary>
    public bool IsPaused => PauseCanvas is { ActiveSelf: true } || SettingsPanel is { ActiveSelf: true };

    /// <summary>Opens the pause panel and stops the game's time.</summary>
    public void OpenPauseCanvas()
    {
        var music = MusicController.Instance;
        music?.OpenUi();
        music?.ClickSound();
        if (PauseCanvas is { } pause)
        {
            pause.Transform.LocalScale = Vector3.One;
        }
        Engine.Time.TimeScale = 0f;
        Controls?.SetActive(false);
        PauseCanvas?.SetActive(true);
        SetMapAlpha(0f);
        Navigator?.Navigate(PauseCanvas);
    }

    /// <summary>Closes the pause panel and lets the game's time run again.</summary>
    public void Resume()
    {
        var music = MusicController.Instance;
        music?.CloseUI();
        music?.ClickSound();
        Engine.Time.TimeScale = 1f;
        Controls?.SetActive(true);
        PauseCanvas?.SetActive(false);
        if (!RaceMode)
        {
            SetMapAlpha(1f);
        }
        NavigateOpenPanel();
    }

    /// <summary>Goes from the pause panel to the settings panel; the game stays paused.</summary>
    public void OpenSettings()
    {
        var music = MusicController.Instance;
        music?.OpenUi();
        music?.ClickSound();
        PauseCanvas?.SetActive(false);
        SettingsPanel?.SetActive(true);
        MapIndicator?.SetActive(false);
        Navigator?.Navigate(SettingsPanel);
    }

    /// <summary>Closes the settings and resumes the game.</summary>
    public void CloseSettings()
    {
        var music = MusicController.Instance;
        music?.CloseUI();
        music?.ClickSound();
        Controls?.SetActive(true);
        SettingsPanel?.SetActive(false);
        Engine.Time.TimeScale = 1f;
        if (!RaceMode)
        {
            MapIndicator?.SetActive(true);
            SetMapAlpha(1f);
        }
        NavigateOpenPanel();
    }

    /// <summary>Reloads the city through the loader, without its intro.</summary>
    public void Restart()
    {
        Engine.Time.TimeScale = 1f;
        MusicController.Instance?.ClickSound();
        var prefs = Engine.Prefs;
        StoredKeys.IsRestart.Raise(prefs, 0);
        StoredKeys.NextScene.Set(prefs, CityScene);
        Engine.Scenes.LoadScene(LoaderScene);
    }

    /// <summary>
    /// The pause panel's way to the garage through the loader. Unlike the garage entry's, it first lets game time
    /// run again, or the scenes after a pause would start frozen.
    /// </summary>
    public void LeaveForGarage()
    {
        Engine.Time.TimeScale = 1f;
        MusicController.Instance?.ClickSound();
        StoredKeys.NextScene.Set(Engine.Prefs, GarageScene);
        Engine.Scenes.LoadScene(LoaderScene);
    }

    /// <summary>Leaves the game (the desktop's own exit; preferences and the save file are already written).</summary>
    public void QuitGame()
    {
        MusicController.Instance?.ClickSound();
        Engine.Time.TimeScale = 1f;
        Engine.Quit();
    }

    public void ShowInterstitial() => AdsManager.Instance?.ShowInterstitialAd();

    /// <summary>Shows the repair offer (the car's health ran out).</summary>
    public void ShowRepair()
    {
        Repair?.SetActive(true);
        if (!IsPaused)
        {
            Navigator?.Navigate(Repair);
        }
    }

    /// <summary>Closes the repair offer and has the car mend itself and start its engine again.</summary>
    public void RepairAndEngine()
    {
        Repair?.SetActive(false);
        MusicController.Instance?.Repair();
        AdsManager.Instance?.ShowInterstitialAd();
        if (Engine.Vehicles.ActivePlayerVehicle is { } car)
        {
            car.RepairRequested = true;
            car.GetComponent<DamageHandler>()?.Restore();
        }
        NavigateOpenPanel();
    }

    protected override void Start()
    {
        if (_firstFrameDone)
        {
            return;
        }
        _firstFrameDone = true;
        AdsManager.Instance?.ShowInterstitialAd();
        InitCounters();
        StoredKeys.NextScene.Set(Engine.Prefs, GarageScene);
    }

    /// <summary>Esc and the pad's Start pause, resume and leave the settings; the pad's East steps back.</summary>
    private void UpdateScreens()
    {
        PauseBehindAds();
        var input = Engine.Input;
        bool menu = input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.Start);
        bool back = input.GetGamepadButtonDown(GamepadButton.East);
        if (!menu && !back)
        {
            return;
        }
        if (_pausedForAd || Engine.Ui.HasKeyboardFocus)
        {
            // An ad on screen, or a text field taking the keys, has them first.
            return;
        }
        if (SettingsPanel is { ActiveSelf: true })
        {
            CloseSettings();
        }
        else if (PauseCanvas is { ActiveSelf: true })
        {
            Resume();
        }
        else if (menu && PauseCanvas is not null)
        {
            OpenPauseCanvas();
        }
    }

    /// <summary>A full-screen ad stops the game's time while it covers the screen, as the pause does.</summary>
    private void PauseBehindAds()
    {
        _adService ??= AdService.For(Engine);
        bool open = _adService.OpenAd is not null;
        if (open && !_pausedForAd)
        {
            _pausedForAd = true;
            _scaleBeforeAd = Engine.Time.TimeScale;
            Engine.Time.TimeScale = 0f;
        }
        else if (!open && _pausedForAd)
        {
            _pausedForAd = false;
            Engine.Time.TimeScale = IsPaused ? 0f : _scaleBeforeAd;
        }
    }

    /// <summary>Hands the keys to the panel still open (the repair offer), or to none.</summary>
    private void NavigateOpenPanel() => Navigator?.Navigate(Repair is { ActiveSelf: true } ? Repair : null);

    private void SetMapAlpha(float alpha)
    {
        if (MapIndicator?.GetComponent<TransparencyGroup>() is { } group)
        {
            group.Alpha = alpha;
        }
    }
}
