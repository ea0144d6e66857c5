using System.Collections;
using System.Globalization;
using Streetline.Game.Flow;
using Streetline.Game.Services;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;
using Streetline.Platform.Routines;
using Streetline.Platform.Tweening;
using Streetline.Platform.UI;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Garage;

/// <summary>
/// The garage's controller, reached through <see cref="Instance"/>: shows one car at a time on the spawn point and
/// pages through the cars, wheels and drivers, buys with coins or selects what is owned, previews paint and tint,
/// keeps the coin display current, greets a first-time player with coins and hands over to the city. The car's
/// ownership and looks live in its <see cref="CarCustomize"/>. The panels: 0 main menu, 1 wheels, 2 paint, 3 tint,
/// 4 driver, 5 number plate; <see cref="Vcams"/> holds one camera rig per panel. The modes, levels, name and plates
/// are in <c>MenuHandler.Modes.cs</c>.
/// </summary>
public sealed partial class MenuHandler : Component
{
    /// <summary>Coins a paint job costs.</summary>
    public const int PaintPrice = 250;

    /// <summary>The balance the welcome gift sets.</summary>
    public const int WelcomeCoins = 2000;

    /// <summary>Seconds a message stays on screen.</summary>
    public const float MessageSeconds = 2.5f;

    public const string NotEnoughMoney = "NOT ENOUGH MONEY!";
    public const string Purchased = "PURCHASED";
    public const string WelcomeMessage = "WELCOME GIFT + 1000 COINS";
    public const string BuyCaption = "BUY";
    public const string SelectCaption = "SELECT";

    /// <summary>The welcome message's colour, given on the 0-to-255 scale as if it were 0 to 1, so it saturates to white.</summary>
    public static readonly UiColor WelcomeColor = new(Math.Min(59f, 1f), Math.Min(187f, 1f), Math.Min(241f, 1f), 1f);

    private static readonly ProcessWideInstance<MenuHandler> s_instance = new();

    /// <summary>Every car of the game in garage order; each carries a <see cref="CarCustomize"/> and a vehicle controller.</summary>
    public List<SceneObject> PlayerPrefabs = [];
    public Transform? SpawnPoint;
    [NonSerialized] public SceneObject? SpawnedCar;
    public SceneObject? SelectCarGo;
    public SceneObject? SelectWheelGo;
    public List<SceneObject> DriverPrefabs = [];
    public Transform? DriverSpawnPoint;
    [NonSerialized] public SceneObject? SpawnedDriver;
    public SceneObject? SelectedDriverGo;
    public List<string> DriverNames = [];
    public TextLabel? DriverName;
    public SceneObject? MainCamera;
    public List<SceneObject> Vcams = [];
    public List<SceneObject> Panels = [];
    public SceneObject? CustomizeMenu;
    public TextLabel? Coins;
    public SceneObject? Specs;
    public Image? speed;
    public Image? handle;
    public Image? brake;
    public TextLabel? CarName;
    public TextLabel? CarPrice;
    public SceneObject? Locked;
    public SceneObject? LockedCar;
    public TextLabel? CarPrice2;
    public SceneObject? BackBtm;
    public SceneObject? DriveBtn;
    public SceneObject? SelectCarBtn;
    public SceneObject? SmokeExplosion;
    public TextLabel? Msg;
    public TransparencyGroup? Transition;
    public SceneObject? PlayerName;
    public TextLabel? playerText;
    public TextLabel? BuyButton;
    public TextLabel? BuyWheelsButton;
    public SceneObject? Stats;
    public Image? Progress;
    public TextLabel? ProgressText;
    public TextLabel? totalDrift;
    public TextLabel? totalJump;
    [NonSerialized] public bool PlateEdit;
    public SceneObject? SelectLevel;
    public SceneObject? LevelScroll;
    public SceneObject? SelectMode;

    [NonSerialized] private int currentDriver;
    [NonSerialized] private int currentCar;
    [NonSerialized] private int currentWheel;
    [NonSerialized] private Tween? _messageTimer;

    /// <summary>The live controller, or null.</summary>
    public static MenuHandler? Instance => s_instance.Live;

    /// <summary>Index of the car shown.</summary>
    public int CurrentCar => currentCar;

    /// <summary>Index of the wheel model tried on the shown car.</summary>
    public int CurrentWheel => currentWheel;

    /// <summary>Index of the driver shown.</summary>
    public int CurrentDriver => currentDriver;

    /// <summary>The shown car's customisation, or null.</summary>
    public CarCustomize? ShownCar => SpawnedCar is { IsDestroyed: false } car ? car.GetComponent<CarCustomize>() : null;

    private static MusicController? Sounds => MusicController.Instance;

    private int WheelCount => WheelCatalog.Of(Engine)?.Count ?? 0;

    public void NextCar()
    {
        Sounds?.ClickSound();
        currentCar++;
        SelectCar(currentCar);
    }

    public void PrevCar()
    {
        Sounds?.ClickSound();
        currentCar--;
        SelectCar(currentCar);
    }

    /// <summary>Shows car <paramref name="id"/>; the paging wraps at both ends.</summary>
    public void SelectCar(int id)
    {
        if (PlayerPrefabs.Count == 0)
        {
            return;
        }
        currentCar = Wrap(currentCar, id, PlayerPrefabs.Count);
        if (SpawnedCar is not null)
        {
            Engine.Destroy(SpawnedCar);
        }
        var template = PlayerPrefabs[currentCar];
        SpawnedCar = SpawnPoint is null
            ? Engine.Instantiate(template)
            : Engine.Instantiate(template, SpawnPoint.Position, SpawnPoint.Rotation);
        var custom = SpawnedCar.GetComponent<CarCustomize>();
        custom?.DriverGo?.SetActive(false);
        if (SmokeExplosion?.GetComponent<Platform.Rendering.ParticleSystem>() is { } smoke)
        {
            smoke.Play();
        }
        Sounds?.SpawnCar();
        bool owned = custom?.IsCarOwned == true;
        SetCaption(BuyButton, owned ? SelectCaption : BuyCaption);
        Locked?.SetActive(false);
        LockedCar?.SetActive(!owned);
        CustomizeMenu?.SetActive(owned);
        if (SpawnedCar.GetComponent<VehicleController>() is { } car)
        {
            car.EngineRunning = false;
            car.InGarage = true;
        }
        if (SpawnedCar.GetComponent<RigidBody>() is { } body)
        {
            // The showroom car stands still on the turntable; only the camera moves.
            body.IsKinematic = true;
        }
        if (custom is null)
        {
            return;
        }
        SetCaption(CarName, "  " + custom.CarModel);
        SetCaption(CarPrice2, custom.CarPrice.ToString(CultureInfo.InvariantCulture));
        TweenBar(speed, custom.speed);
        TweenBar(handle, custom.handle);
        TweenBar(brake, custom.brake);
    }

    public void BuyOrSelectCar()
    {
        Sounds?.ClickSound();
        if (ShownCar is not { } car)
        {
            return;
        }
        if (car.IsCarOwned)
        {
            SelectCar();
        }
        else
        {
            car.BuyCar();
        }
    }

    /// <summary>Confirms the shown, owned car as the player's car.</summary>
    public void SelectCar()
    {
        CustomizeMenu?.SetActive(false);
        DriveBtn?.SetActive(true);
        StoredKeys.Player.Set(Engine.Prefs, currentCar);
        SelectCarGo?.SetActive(false);
        SelectCarBtn?.SetActive(true);
        UpdateStats();
    }

    public void OpenDriver()
    {
        LockedCar?.SetActive(false);
        Locked?.SetActive(false);
        ActivatePanelAndCamera(4);
        BackBtm?.SetActive(true);
        DriveBtn?.SetActive(false);
        SelectCarBtn?.SetActive(false);
    }

    public void NextDriver()
    {
        Sounds?.ClickSound();
        currentDriver++;
        SelectDriver(currentDriver);
    }

    public void PrevDriver()
    {
        Sounds?.ClickSound();
        currentDriver--;
        SelectDriver(currentDriver);
    }

    /// <summary>Shows driver <paramref name="id"/> beside the car and makes it the driver skin.</summary>
    public void SelectDriver(int id)
    {
        if (DriverPrefabs.Count == 0)
        {
            return;
        }
        currentDriver = Wrap(currentDriver, id, DriverPrefabs.Count);
        if (SpawnedDriver is not null)
        {
            Engine.Destroy(SpawnedDriver);
        }
        var template = DriverPrefabs[currentDriver];
        SpawnedDriver = DriverSpawnPoint is null
            ? Engine.Instantiate(template)
            : Engine.Instantiate(template, DriverSpawnPoint.Position, DriverSpawnPoint.Rotation);
        StoredKeys.DriverSkin.Set(Engine.Prefs, currentDriver);
        SetCaption(BuyButton, SelectCaption);
        SetCaption(DriverName, currentDriver < DriverNames.Count ? DriverNames[currentDriver] : "");
    }

    public void BuyOrSelectDriver()
    {
        DriveBtn?.SetActive(true);
        MainMenu();
        Sounds?.ClickSound();
        StoredKeys.CurrentDriver.Set(Engine.Prefs, currentDriver);
    }

    /// <summary>Shows panel <paramref name="id"/> and its camera rig and hides the others.</summary>
    public void ActivatePanelAndCamera(int id)
    {
        Sounds?.OpenUi();
        for (int i = 0; i < Panels.Count; i++)
        {
            Panels[i].SetActive(i == id);
            if (i < Vcams.Count)
            {
                Vcams[i].SetActive(i == id);
            }
        }
    }

    /// <summary>Back to the main menu; an unpaid paint preview is dropped.</summary>
    public void MainMenu()
    {
        SelectLevel?.SetActive(false);
        SelectMode?.SetActive(false);
        LockedCar?.SetActive(false);
        Locked?.SetActive(false);
        PlateEdit = false;
        ShownCar?.RestoreColor();
        RestoreWheels();
        ActivatePanelAndCamera(0);
        BackBtm?.SetActive(false);
        SetCaption(BuyButton, SelectCaption);
        DriveBtn?.SetActive(false);
        SelectCarBtn?.SetActive(false);
        CustomizeMenu?.SetActive(false);
        if (ShownCar?.IsCarOwned == true)
        {
            CustomizeMenu?.SetActive(true);
        }
        // With the car list closed by a selection, its button is the only way back to the other cars.
        if (SelectCarGo is { ActiveSelf: false })
        {
            SelectCarBtn?.SetActive(true);
        }
    }

    /// <summary>Opens the car list again after a car has been selected.</summary>
    public void ShowCarSelection()
    {
        Sounds?.ClickSound();
        SelectCarGo?.SetActive(true);
        SelectCarBtn?.SetActive(false);
        DriveBtn?.SetActive(false);
    }

    public void OpenCustomizeMenu() => CustomizeMenu?.SetActive(true);

    /// <summary>Shows a one-line message for a few seconds.</summary>
    public void ShowMSG(string text, UiColor color)
    {
        if (Msg is null)
        {
            return;
        }
        Msg.Text = text;
        Msg.Color = color;
        Msg.SceneObject.SetActive(true);
        _messageTimer?.Kill();
        var label = Msg;
        _messageTimer = Engine.Tweener.DelayedCall(MessageSeconds, () =>
        {
            if (!label.IsDestroyed)
            {
                label.SceneObject.SetActive(false);
            }
        });
    }

    public void UpdateCoins() => SetCaption(Coins, PlayerProfile.PlayerCoins.ToString(CultureInfo.InvariantCulture));

    /// <summary>Refreshes the progress and the distance totals.</summary>
    public void UpdateStats()
    {
        SetCaption(ProgressText, PlayerProfile.GameProgress.ToString("G7", CultureInfo.InvariantCulture) + "%");
        SetCaption(totalDrift, (StoredKeys.TotalDrift.Get(Engine.Prefs) / 1000f).ToString("F1", CultureInfo.InvariantCulture) + "Km");
        SetCaption(totalJump, (StoredKeys.TotalFly.Get(Engine.Prefs) / 1000f).ToString("F1", CultureInfo.InvariantCulture) + "Km");
    }

    /// <summary>A first start's coins: the balance becomes 2000. Saved by the purchase of car 0 that follows.</summary>
    public void WelcomeGift()
    {
        ShowMSG(WelcomeMessage, WelcomeColor);
        PlayerProfile.PlayerCoins = WelcomeCoins;
        UpdateCoins();
        Sounds?.Buy();
    }

    /// <summary>Leaves for the city through the loader.</summary>
    public void StartDrive()
    {
        Sounds?.ClickSound();
        SceneFlow.LoadThroughLoader(Engine, SceneFlow.CityScene);
    }

    /// <summary>The fade-in over the garage: from opaque to clear by 0.01 a drawn frame.</summary>
    public IEnumerator TransitionManagerStart()
    {
        if (Transition is null)
        {
            yield break;
        }
        Transition.SceneObject.SetActive(true);
        Transition.Alpha = 1f;
        while (Transition.Alpha > 0f)
        {
            yield return WaitForEndOfFrame.Instance;
            Transition.Alpha -= 0.01f;
        }
        Transition.Alpha = 0f;
        // A clear overlay still costs a full-screen blend every frame.
        Transition.SceneObject.SetActive(false);
    }

    protected override void Awake()
    {
        if (!s_instance.TryClaim(this))
        {
            Engine.Destroy(SceneObject);
            return;
        }
        PlayerProfile.Load();
        AdsManager.Instance?.DestroyBannerAd();
    }

    protected override void Start()
    {
        var prefs = Engine.Prefs;
        StoredKeys.Traffic.Clear(prefs);
        if (StoredKeys.AutoStart.IsSet(prefs))
        {
            StoredKeys.AutoStart.Clear(prefs);
        }
        UpdateCoins();
        AdsManager.Instance?.ShowInterstitialAd();
        StartRoutine(TransitionManagerStart());
        SelectDriver(0);
        if (StoredKeys.Player.Exists(prefs) && PlayerProfile.CarCustomizationData.Count > 0)
        {
            SelectCar(StoredCar(StoredKeys.Player.Get(prefs)));
        }
        else
        {
            // A first start, or a save file that held no car (lost or damaged): the gift pays for car 0.
            WelcomeGift();
            SelectCar(0);
        }
        BuyOrSelectCar();
        if (StoredKeys.First.IsSet(prefs))
        {
            MainMenu();
        }
        else
        {
            CustomizeMenu?.SetActive(false);
            StoredKeys.First.Raise(prefs);
            StoredKeys.KM.Set(prefs, 1);
        }
        Time.TimeScale = 1f;
        UpdateCoins();
        UpdateStats();
        Time.TargetFrameRate = 100;
        Engine.Device.KeepScreenAwake = true;
        Sounds?.FadeInNewMusicPlayer(2);
        StoredKeys.NextScene.Set(prefs, SceneFlow.CityScene);
        if (ShownCar?.IsCarOwned == true)
        {
            CustomizeMenu?.SetActive(true);
        }
        if (ShownCar is { } shown)
        {
            var paint = shown.SettedData.HasSavedColour
                ? string.Format(CultureInfo.InvariantCulture, "{0:F2} {1:F2} {2:F2}", shown.SettedData.BodyR, shown.SettedData.BodyG, shown.SettedData.BodyB)
                : "the model's own";
            Engine.Log.Info($"Garage: {shown.CarModel} (car {shown.CarID}), paint {paint}, {PlayerProfile.PlayerCoins} coins.");
        }
    }

    protected override void Update()
    {
        if (PlateEdit && playerText is not null && ShownCar?.GetComponent<PlateHandler>() is { } plate)
        {
            plate.SetText(PlateHandler.CleanName(playerText.Text));
        }
    }

    protected override void OnDestroy() => s_instance.Release(this);

    /// <summary>The wrap rule of the paging: the field at or past the end gives 0, below 0 the last, else <paramref name="id"/>.</summary>
    internal static int Wrap(int field, int id, int count)
    {
        if (field >= count)
        {
            return 0;
        }
        return field < 0 ? count - 1 : Math.Clamp(id, 0, count - 1);
    }

    private static void SetCaption(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>The stored car id, or car 0 with one log line when the list has no such car.</summary>
    private int StoredCar(int id)
    {
        if (id >= 0 && id < PlayerPrefabs.Count)
        {
            return id;
        }
        Engine.Log.Warning($"There is no car {id}; the garage shows car 0.");
        return 0;
    }

    private void TweenBar(Image? bar, float value)
    {
        if (bar is null)
        {
            return;
        }
        Engine.Tweener.Kill(bar);
        Engine.Tweener.FillTo(bar, value, 0.2f).SetEase(Ease.InOutBack).SetDelay(0.3f);
    }
}
