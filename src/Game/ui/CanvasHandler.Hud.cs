using System.Globalization;
using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Platform.Tweening;
using Streetline.Platform.UI;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Ui;

/// <summary>
/// The heads-up display: the drift and jump counters with their coin rewards and praise, the total distance, and
/// what every driving game shows: speed in the chosen unit, the gear and the revs, the coin balance and a small map
/// round the car. Texts are written only when what they show has changed, from cached strings where they change
/// often, so a frame of the HUD allocates nothing.
/// </summary>
public sealed partial class CanvasHandler
{
    /// <summary>Drift counter threshold above which the drift reads aloud a praise notice, metres.</summary>
    public const float DriftPraiseDistance = 20f;

    /// <summary>Jump counter threshold above which a jump gets a praise notice, metres.</summary>
    public const float FlyPraiseDistance = 15f;

    public const string DriftPraiseSuffix = " Drift!";
    public const string FlyPraiseSuffix = " Fly!";
    public const float DriftPraiseSeconds = 1f;
    public const float FlyPraiseSeconds = 1.5f;
    public const int PraiseTextSize = 55;

    /// <summary>Diagnostic line when a closed counter pays, followed by the coins.</summary>
    public const string CounterRewardMessage = "COUNTER REWARD ";

    /// <summary>Seconds (real time) a reward popup stays up.</summary>
    public const float RewardPopupSeconds = 1.3f;

    private static readonly string[] s_numbers = [.. Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    // One seeded source of its own, so a scripted run picks the same praise words every time.
    private readonly Random _praiseRandom = new(1709);
    private Action<float>? _onDriftDistance;
    private Action<float>? _onDriftEnded;
    private Action<float>? _onFlyDistance;
    private Action<float>? _onFlyEnded;
    private VehicleController? _subscribed;
    private int _shownTenths = int.MinValue;
    private int _shownSpeed = int.MinValue;
    private int _shownGear = int.MinValue;
    private int _shownCoins = int.MinValue;
    private bool _routeShown;

    /// <summary>Colour of a race's route on the map.</summary>
    public static readonly UiColor RouteColor = UiColor.FromBytes(255, 206, 48);

    /// <summary>Drift counter; its parent object is the counter's frame that scales in and out.</summary>
    public TextLabel? Distance;

    /// <summary>Drift counter threshold: the label is only written for distances above it, metres.</summary>
    public float PrevDistance;

    /// <summary>Drift reward popup; its first child holds the coin amount text.</summary>
    public SceneObject? DriftReward;

    /// <summary>Jump counter, framed like <see cref="Distance"/>.</summary>
    public TextLabel? DistanceFly;

    /// <summary>Jump counter threshold, like <see cref="PrevDistance"/>.</summary>
    public float PrevDistanceFly;

    /// <summary>Jump reward popup, like <see cref="DriftReward"/>.</summary>
    public SceneObject? FlyReward;

    /// <summary>Praise words; one is picked at random for a drift or jump notice.</summary>
    public string[] TEXTS = ["Awesome", "Great", "Amazing", "Insane", "Perfect", "Wild"];

    /// <summary>Total distance driven by the player's car.</summary>
    public TextLabel? TotalDistance;

    /// <summary>Speed unit label, written by the settings ("KM/H" or "MP/H").</summary>
    public TextLabel? SpeedLabel;

    /// <summary>The speed in the dashboard's unit, a whole number.</summary>
    public TextLabel? SpeedText;

    /// <summary>The gear: "R", "N" or its number.</summary>
    public TextLabel? GearText;

    /// <summary>The rev counter's ring, filled 0 (idle) to 1 (the limit).</summary>
    public Image? RevsFill;

    /// <summary>The player's coins.</summary>
    public TextLabel? CoinsText;

    /// <summary>The small map round the car; race routes and places add themselves to it.</summary>
    public Minimap? Map;

    /// <summary>Map and direction marker (a transparency group on it); hidden and shown by pause and settings.</summary>
    public SceneObject? MapIndicator;

    /// <summary>On-screen driving controls, hidden while a panel is open.</summary>
    public SceneObject? Controls;

    /// <summary>The in-game layer (speedometer, coins, counters).</summary>
    public SceneObject? InGameCanvas;

    /// <summary>The player's car, cached on the first frame it exists.</summary>
    [NonSerialized] public VehicleController? activePlayerVehicle;

    /// <summary>Coins a closed drift or jump of <paramref name="distance"/> metres pays: distance / 1.5, halves to even.</summary>
    public static int RewardFor(float distance) =>
        float.IsFinite(distance) && distance > 0f ? (int)Math.Round(distance / 1.5, MidpointRounding.ToEven) : 0;

    /// <summary>A running counter's text: the distance rounded (halves to even) followed by "m".</summary>
    public static string CounterText(float distance) =>
        Math.Round(distance, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "m";

    /// <summary>Shrinks both counter frames to nothing and empties both counter labels.</summary>
    public void InitCounters()
    {
        foreach (var label in (ReadOnlySpan<TextLabel?>)[Distance, DistanceFly])
        {
            if (label is null)
            {
                continue;
            }
            if (label.Transform.Parent is { } frame)
            {
                frame.LocalScale = Vector3.Zero;
            }
            label.Text = string.Empty;
        }
    }

    public void SetDriftDistance(float distance) => SetCounter(Distance, PrevDistance, distance);

    public void SetFlyDistance(float distance) => SetCounter(DistanceFly, PrevDistanceFly, distance);

    /// <summary>Closes the drift counter: praise for a long drift, the counter out, the reward popup in and paid.</summary>
    public void DisableDrift(float distance) =>
        CloseCounter(Distance, DriftReward, distance, DriftPraiseDistance, DriftPraiseSuffix, DriftPraiseSeconds, DisableReward);

    public void DisableFly(float distance) =>
        CloseCounter(DistanceFly, FlyReward, distance, FlyPraiseDistance, FlyPraiseSuffix, FlyPraiseSeconds, DisableFlyReward);

    public void DisableReward() => DriftReward?.SetActive(false);

    public void DisableFlyReward() => FlyReward?.SetActive(false);

    protected override void Update()
    {
        UpdateScreens();
        var car = Engine.Vehicles.ActivePlayerVehicle;
        if (car is null)
        {
            return;
        }
        if (!ReferenceEquals(activePlayerVehicle, car))
        {
            activePlayerVehicle = car;
            Subscribe(car);
            return;
        }
        ShowRaceRoute();
        ShowDistance(car.TotalTraveled);
        ShowSpeed(car);
        ShowCoins(PlayerProfile.PlayerCoins);
        Map?.Show(car.Transform.Position, car.Transform.Forward);
    }

    /// <summary>A praise notice: forced, white, through the centre-screen notice.</summary>
    private void ShowPraise(string text, float seconds, int textSize) =>
        ShowNotification(text, new Color32(255, 255, 255, 255), seconds, true, textSize);

    /// <summary>While a race runs the map shows its route; back in the city it shows none.</summary>
    private void ShowRaceRoute()
    {
        if (RaceMode == _routeShown || Map is null)
        {
            return;
        }
        _routeShown = RaceMode;
        var route = RaceMode ? GameObserver.Instance?.CurrentRaceManagerScript?.aIWaypointsContainer : null;
        if (route is null || route.Count == 0)
        {
            Map.SetRoute(null, RouteColor);
            return;
        }
        var points = new List<Vector3>(route.Count);
        for (int i = 0; i < route.Count; i++)
        {
            points.Add(route.Position(i));
        }
        Map.SetRoute(points, RouteColor);
    }

    private void SetCounter(TextLabel? label, float threshold, float distance)
    {
        if (label is null)
        {
            return;
        }
        if (label.Transform.Parent is { } frame && frame.LocalScale.X < 1f && !Engine.Tweener.IsTweening(frame))
        {
            Engine.Tweener.ScaleTo(frame, 1f, 0.2f).SetEase(Ease.InBounce);
        }
        if (distance > threshold)
        {
            label.Text = CounterText(distance);
        }
    }

    private void CloseCounter(TextLabel? label, SceneObject? popup, float distance, float praiseAbove, string suffix, float praiseSeconds, Action hide)
    {
        if (distance > praiseAbove && TEXTS.Length > 0)
        {
            ShowPraise(TEXTS[_praiseRandom.Next(TEXTS.Length)] + suffix, praiseSeconds, PraiseTextSize);
        }
        if (label is not null)
        {
            if (label.Transform.Parent is { } frame)
            {
                Engine.Tweener.Kill(frame);
                Engine.Tweener.ScaleTo(frame, 0f, 0.2f).SetEase(Ease.InBounce);
            }
            label.Text = string.Empty;
        }
        int reward = RewardFor(distance);
        // A slide too short to pay anything shows no "+0" popup.
        if (reward > 0 && popup is not null)
        {
            if (popup.Transform.ChildCount > 0 && popup.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>() is { } amount)
            {
                amount.Text = "+" + reward.ToString(CultureInfo.InvariantCulture);
            }
            popup.Transform.LocalScale = Vector3.Zero;
            popup.SetActive(true);
            Engine.Tweener.Kill(popup.Transform);
            Engine.Tweener.ScaleTo(popup.Transform, 1f, 0.2f).SetEase(Ease.InBounce);
            Engine.Tweener.DelayedCall(RewardPopupSeconds, hide, ignoreTimeScale: true);
        }
        if (reward > 0)
        {
            Engine.Log.Info(CounterRewardMessage + reward.ToString(CultureInfo.InvariantCulture));
        }
        PlayerProfile.AddCoins(reward);
    }

    private void Subscribe(VehicleController car)
    {
        Unsubscribe();
        _onDriftDistance ??= SetDriftDistance;
        _onDriftEnded ??= DisableDrift;
        _onFlyDistance ??= SetFlyDistance;
        _onFlyEnded ??= DisableFly;
        car.DriftDistanceChanged += _onDriftDistance;
        car.DriftEnded += _onDriftEnded;
        car.FlyDistanceChanged += _onFlyDistance;
        car.FlyEnded += _onFlyEnded;
        _subscribed = car;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not { } car)
        {
            return;
        }
        car.DriftDistanceChanged -= _onDriftDistance;
        car.DriftEnded -= _onDriftEnded;
        car.FlyDistanceChanged -= _onFlyDistance;
        car.FlyEnded -= _onFlyEnded;
        _subscribed = null;
    }

    private void ShowDistance(float metres)
    {
        if (TotalDistance is null)
        {
            return;
        }
        // "f1" of kilometres: the text changes every 100 m, so it is formatted only then.
        double km = Math.Round(metres / 1000.0, 1, MidpointRounding.ToEven);
        int tenths = (int)Math.Round(km * 10.0);
        if (tenths != _shownTenths)
        {
            _shownTenths = tenths;
            TotalDistance.Text = km.ToString("f1", CultureInfo.InvariantCulture) + " Km";
        }
    }

    private void ShowSpeed(VehicleController car)
    {
        int speed = Math.Clamp((int)MathF.Round(car.DashboardSpeed), 0, s_numbers.Length - 1);
        if (SpeedText is not null && speed != _shownSpeed)
        {
            _shownSpeed = speed;
            SpeedText.Text = s_numbers[speed];
        }
        int gear = car.EngineRunning ? car.Gear : 0;
        if (GearText is not null && gear != _shownGear)
        {
            _shownGear = gear;
            GearText.Text = gear < 0 ? "R" : gear == 0 ? "N" : s_numbers[Math.Min(gear, 99)];
        }
        if (RevsFill is not null)
        {
            RevsFill.FillAmount = car.EngineRunning ? car.Revs : 0f;
        }
    }

    private void ShowCoins(int coins)
    {
        if (CoinsText is not null && coins != _shownCoins)
        {
            _shownCoins = coins;
            CoinsText.Text = coins.ToString("N0", CultureInfo.InvariantCulture);
        }
    }
}
