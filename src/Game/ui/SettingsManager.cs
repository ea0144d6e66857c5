using Streetline.Game.Flow;
using Streetline.Game.Services;
using Streetline.Platform.Core;
using Streetline.Platform.Persistence;
using Streetline.Platform.UI;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Ui;

/// <summary>
/// Drives the settings panel: sound and music, the steering type, the speed unit, the graphics quality, the
/// stability, anti-lock and drift assists, the headlights and an instant repair. Every choice applies at once and
/// is stored under its key, so it is in force again at the next start of the game. The first start (no stored
/// "Controls") writes the starting values and picks the quality from the machine's memory. A stored value that is
/// missing its type or out of range goes back to its starting value with one log line. Each switch is a button
/// whose colour tells its state.
/// </summary>
public sealed class SettingsManager : Component
{
    /// <summary>Memory from which a machine gets high quality, megabytes.</summary>
    public const int HighQualityMemory = 2048;

    /// <summary>Engine quality levels of the two settings.</summary>
    public const int HighQualityLevel = 5;
    public const int LowQualityLevel = 0;

    public const string KmText = "KM/H";
    public const string MphText = "MP/H";

    public Button? Sound;
    public Button? Music;

    /// <summary>Steering with on-screen buttons, and with an on-screen wheel: one of the two is on.</summary>
    public Button? ButtonController;
    public Button? SteeringController;

    /// <summary>What each steering type shows on screen: the left and right buttons, or the wheel.</summary>
    public SceneObject[] SteeringButtons = [];

    public SceneObject? SteeringWheel;

    /// <summary>The unit switch; its caption is the unit, and <see cref="KmLabel"/> says it too.</summary>
    public Button? IsKm;

    public TextLabel? KmLabel;

    /// <summary>Shown while the unit is mph.</summary>
    public Image? ToogleOFF;

    /// <summary>Entry 0: high quality; entry 1: low quality.</summary>
    public Button[] QualitySettingsButtons = [];

    public Button? ABS;
    public Button? ESP;
    public Button? GRIP;
    public Button? LIGHTS;

    /// <summary>Whether the unit is km/h, as last applied.</summary>
    public bool IsKilometres { get; private set; }

    /// <summary>Applies the stored sound and music switches to the music front before any music starts.</summary>
    protected override void Awake()
    {
        var prefs = Engine.Prefs;
        if (!StoredKeys.Controls.Exists(prefs))
        {
            return;
        }
        if (MusicController.Instance is { } music)
        {
            music.Sound = ReadSwitch(StoredKeys.Sound, true);
            music.Music = ReadSwitch(StoredKeys.Music, true);
        }
    }

    protected override void Start()
    {
        var prefs = Engine.Prefs;
        if (!StoredKeys.Controls.Exists(prefs))
        {
            // The first start of the game: the starting values, and a quality this machine can carry.
            StoredKeys.Controls.Set(prefs, 0);
            StoredKeys.ESP.Set(prefs, 1);
            StoredKeys.ABS.Set(prefs, 1);
            StoredKeys.DRIFT.Set(prefs, 0);
            StoredKeys.Lights.Set(prefs, 0);
            StoredKeys.Sound.Set(prefs, 1);
            StoredKeys.Music.Set(prefs, 1);
            if (!StoredKeys.KM.Exists(prefs))
            {
                StoredKeys.KM.Set(prefs, 1);
            }
            SetQualityFromRam();
        }
        else
        {
            ValidateStored();
        }
        UpdateValuesQuality();
        UpdateControls();
        if (MusicController.Instance is { } music)
        {
            music.Sound = StoredKeys.Sound.Get(prefs) == 1;
            music.Music = StoredKeys.Music.Get(prefs) == 1;
        }
        UpdateAudio();
        ApplyAssists();
        ApplyLights(StoredKeys.Lights.Get(prefs) == 1);
        UpdateUnitsButton();
    }

    /// <summary>Shows the stored quality on its two buttons and sets the engine's level (5 high, 0 low).</summary>
    public void UpdateValuesQuality()
    {
        bool high = StoredKeys.Quality.Get(Engine.Prefs) == 1;
        Engine.Rendering.Quality.SetQualityLevel(high ? HighQualityLevel : LowQualityLevel);
        if (QualitySettingsButtons.Length > 0)
        {
            PanelStyle.Paint(QualitySettingsButtons[0], high, "HIGH");
        }
        if (QualitySettingsButtons.Length > 1)
        {
            PanelStyle.Paint(QualitySettingsButtons[1], !high, "LOW");
        }
    }

    /// <summary>Shows the stored steering type and hands it to the vehicle package.</summary>
    public void UpdateControls()
    {
        bool wheel = StoredKeys.Controls.Get(Engine.Prefs) != 0;
        Engine.Vehicles.SteeringType = wheel ? SteeringType.SteeringWheel : SteeringType.TouchButtons;
        foreach (var button in SteeringButtons)
        {
            button.SetActive(!wheel);
        }
        SteeringWheel?.SetActive(wheel);
        if (ButtonController is not null)
        {
            PanelStyle.Paint(ButtonController, !wheel, "BUTTONS");
        }
        if (SteeringController is not null)
        {
            PanelStyle.Paint(SteeringController, wheel, "WHEEL");
        }
    }

    /// <summary>Colours the sound and music switches by the music front's flags.</summary>
    public void UpdateAudio()
    {
        var music = MusicController.Instance;
        if (Sound is not null)
        {
            PanelStyle.Paint(Sound, music?.Sound ?? false);
        }
        if (Music is not null)
        {
            PanelStyle.Paint(Music, music?.Music ?? false);
        }
    }

    /// <summary>High quality on a machine with at least 2048 MB of memory that draws on a graphics card, else low.</summary>
    public void SetQualityFromRam() => SetQualitySettings(StoredQuality.DefaultIsHigh(Engine) ? 1 : 0);

    /// <summary>Stores and applies a quality: 1 high, 0 low.</summary>
    public void SetQualitySettings(int id)
    {
        StoredKeys.Quality.Set(Engine.Prefs, id == 1 ? 1 : 0);
        MusicController.Instance?.ClickSound();
        UpdateValuesQuality();
    }

    public void SetSound()
    {
        var music = MusicController.Instance;
        MusicController.Instance?.ClickSound();
        if (music is not null)
        {
            music.Sound = !music.Sound;
            StoredKeys.Sound.Set(Engine.Prefs, music.Sound ? 1 : 0);
        }
        UpdateAudio();
    }

    /// <summary>Switches the music; off stops what plays now, on starts a track again.</summary>
    public void SetMusic()
    {
        var music = MusicController.Instance;
        music?.ClickSound();
        if (music is not null)
        {
            music.Music = !music.Music;
            StoredKeys.Music.Set(Engine.Prefs, music.Music ? 1 : 0);
            if (music.Music)
            {
                music.FadeInNewMusicPlayer(0);
            }
            else
            {
                music.StopMusic();
            }
        }
        UpdateAudio();
    }

    public void SetButtonControl()
    {
        StoredKeys.Controls.Set(Engine.Prefs, 0);
        MusicController.Instance?.ClickSound();
        UpdateControls();
    }

    public void SetSteeringControl()
    {
        StoredKeys.Controls.Set(Engine.Prefs, 1);
        MusicController.Instance?.ClickSound();
        UpdateControls();
    }

    /// <summary>Applies a speed unit: the dashboard, the HUD's unit label, the stored "KM" and this panel.</summary>
    public void IsKMH(bool isKM)
    {
        IsKilometres = isKM;
        Engine.Vehicles.DashboardInKilometres = isKM;
        StoredKeys.KM.Set(Engine.Prefs, isKM ? 1 : 0);
        Engine.Log.Info(isKM ? "KM" : "MP");
        string text = isKM ? KmText : MphText;
        if (CanvasHandler.Instance?.SpeedLabel is { } unit)
        {
            unit.Text = text;
        }
        if (IsKm is not null)
        {
            PanelStyle.Paint(IsKm, isKM, text);
        }
        if (KmLabel is not null)
        {
            KmLabel.Text = text;
        }
        ToogleOFF?.SceneObject.SetActive(!isKM);
    }

    /// <summary>The unit button: km/h to mph and back.</summary>
    public void SetKMHORMPH()
    {
        MusicController.Instance?.ClickSound();
        StoredKeys.KM.Toggle(Engine.Prefs);
        UpdateUnitsButton();
    }

    public void UpdateUnitsButton() => IsKMH(StoredKeys.KM.Get(Engine.Prefs) == 1);

    public void SetESP(Button button)
    {
        MusicController.Instance?.ClickButton2();
        bool on = StoredKeys.ESP.Toggle(Engine.Prefs) == 1;
        PanelStyle.Paint(button, on);
        if (Engine.Vehicles.ActivePlayerVehicle is { } car)
        {
            car.StabilityControl = on;
        }
    }

    public void SetABS(Button button)
    {
        MusicController.Instance?.ClickButton2();
        bool on = StoredKeys.ABS.Toggle(Engine.Prefs) == 1;
        PanelStyle.Paint(button, on);
        if (Engine.Vehicles.ActivePlayerVehicle is { } car)
        {
            car.AntiLockBrakes = on;
        }
    }

    public void SetDrift(Button button)
    {
        MusicController.Instance?.ClickButton2();
        bool on = StoredKeys.DRIFT.Toggle(Engine.Prefs) == 1;
        PanelStyle.Paint(button, on);
        Engine.Vehicles.SelectHandlingPreset(on ? (int)HandlingPreset.Drift : (int)HandlingPreset.Grip);
    }

    /// <summary>Both beams of the player's headlights to the opposite of the high beam's state.</summary>
    public void TurnOnLights(Button button)
    {
        MusicController.Instance?.LightsSwitch();
        bool on = !(Engine.Vehicles.ActivePlayerVehicle?.HighBeamHeadlights ?? StoredKeys.Lights.Get(Engine.Prefs) == 1);
        ApplyLights(on);
        PanelStyle.Paint(button, on);
    }

    public void RepairNow()
    {
        MusicController.Instance?.Repair();
        if (Engine.Vehicles.ActivePlayerVehicle is { } car)
        {
            car.RepairRequested = true;
        }
    }

    public static void ChangeButtonColor(Image image, bool IsOn) => image.Color = IsOn ? PanelStyle.SwitchOn : PanelStyle.SwitchOff;

    public static void ChangeButtonColorWhite(Image image, bool IsOn) => ChangeButtonColor(image, IsOn);

    private void ApplyAssists()
    {
        var prefs = Engine.Prefs;
        bool esp = StoredKeys.ESP.Get(prefs) == 1;
        bool abs = StoredKeys.ABS.Get(prefs) == 1;
        bool drift = StoredKeys.DRIFT.Get(prefs) == 1;
        if (ESP is not null)
        {
            PanelStyle.Paint(ESP, esp);
        }
        if (ABS is not null)
        {
            PanelStyle.Paint(ABS, abs);
        }
        if (GRIP is not null)
        {
            PanelStyle.Paint(GRIP, drift);
        }
        if (Engine.Vehicles.ActivePlayerVehicle is { } car)
        {
            car.StabilityControl = esp;
            car.AntiLockBrakes = abs;
        }
        Engine.Vehicles.SelectHandlingPreset(drift ? (int)HandlingPreset.Drift : (int)HandlingPreset.Grip);
    }

    private void ApplyLights(bool on)
    {
        StoredKeys.Lights.Set(Engine.Prefs, on ? 1 : 0);
        if (Engine.Vehicles.ActivePlayerVehicle is { } car)
        {
            car.HighBeamHeadlights = on;
            car.LowBeamHeadlights = on;
        }
        if (LIGHTS is not null)
        {
            PanelStyle.Paint(LIGHTS, on);
        }
    }

    /// <summary>Every stored switch must be an integer 0 or 1; anything else goes back to its starting value, logged once.</summary>
    private void ValidateStored()
    {
        var prefs = Engine.Prefs;
        Check(prefs, StoredKeys.Controls, 0);
        Check(prefs, StoredKeys.ESP, 1);
        Check(prefs, StoredKeys.ABS, 1);
        Check(prefs, StoredKeys.DRIFT, 0);
        Check(prefs, StoredKeys.KM, 1);
        Check(prefs, StoredKeys.Sound, 1);
        Check(prefs, StoredKeys.Music, 1);
        Check(prefs, StoredKeys.Lights, 0);
        if (!IsSwitch(prefs, StoredKeys.Quality, out string? problem))
        {
            int fallback = StoredQuality.DefaultIsHigh(Engine) ? 1 : 0;
            Engine.Log.Warning($"The stored setting \"{StoredKeys.Quality.Name}\" {problem}; it goes back to {fallback}.");
            StoredKeys.Quality.Set(prefs, fallback);
        }
    }

    private void Check(PreferenceStore prefs, IntKey key, int fallback)
    {
        if (!IsSwitch(prefs, key, out string? problem))
        {
            Engine.Log.Warning($"The stored setting \"{key.Name}\" {problem}; it goes back to {fallback}.");
            key.Set(prefs, fallback);
        }
    }

    /// <summary>True when the key is absent or holds the integer 0 or 1.</summary>
    private static bool IsSwitch(PreferenceStore prefs, IntKey key, out string? problem)
    {
        problem = null;
        if (!prefs.HasKey(key.Name))
        {
            return true;
        }
        // Absent was ruled out: a read that yields the sentinel found another type under the key.
        const int missing = int.MinValue;
        int value = prefs.GetInt(key.Name, missing);
        if (value == missing)
        {
            problem = "is not a whole number";
            return false;
        }
        if (value is not (0 or 1))
        {
            problem = $"is {value}, not 0 or 1";
            return false;
        }
        return true;
    }

    private bool ReadSwitch(IntKey key, bool fallback) =>
        IsSwitch(Engine.Prefs, key, out _) && Engine.Prefs.HasKey(key.Name) ? key.Get(Engine.Prefs) == 1 : fallback;
}
