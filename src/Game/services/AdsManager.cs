using Streetline.Game.Flow;
using Streetline.Platform.Ads;
using Streetline.Platform.Core;

namespace Streetline.Game.Services;

/// <summary>
/// The game's front to the advertising service: a banner, interstitials at the game's breaks (every
/// <see cref="MaxAdCounter"/> + 1-th request shows one) and a rewarded video whose reward the caller hands over.
/// One front lives for the whole run and survives scene loads; a copy in a later scene removes itself. Callers
/// check that <see cref="Instance"/> exists. Main thread only; the service's worker-thread initialisation is moved
/// onto the next frame.
/// </summary>
public sealed class AdsManager : Component
{
    public const string RewardPaidMessage = "GIVE REWARD ONUSEREARNED";
    public const string RewardLoweredMessage = "GIVE REWARD FROM UPDATE";

    private static readonly ProcessWideInstance<AdsManager> s_instance = new();

    private BannerView? bannerView;
    private InterstitialAd? interstitialAd;
    private RewardedAd? rewardedAd;
    private bool adsConsent;
    private Action? rewardVideoAction;

    /// <summary>Raised after a reward callback ran or a reward request fell back to an interstitial; lowered on the next frame.</summary>
    public bool MustReward;

    /// <summary>Set once the ad service has finished initialising.</summary>
    public bool IsInitializated;

    /// <summary>Request flag consumed by <see cref="CanShowAds"/>.</summary>
    public bool mustShowAd;

    /// <summary>Seconds; a stored setting that no rule reads.</summary>
    public float timeMax = 180f;

    /// <summary>Reset by <see cref="CanShowAds"/> and <see cref="ResetAdsCounters"/>; nothing advances it.</summary>
    public float timer;

    /// <summary>Interstitial requests skipped since the last shown or requested ad.</summary>
    public int AdCounter;

    /// <summary>Requests to skip before an interstitial is shown.</summary>
    public int MaxAdCounter = 1;

    public event Action? OnAdLoadedEvent;
    public event Action? OnAdFailedToLoadEvent;
    public event Action? OnAdOpeningEvent;
    public event Action? OnAdClosedEvent;

    // Declared for scene listeners; nothing here raises them (the reward arrives through OnUserEarnedReward).
#pragma warning disable CS0067
    public event Action? OnAdFailedToShowEvent;
    public event Action? OnUserEarnedRewardEvent;
    public event Action? OnAdLeavingApplicationEvent;
#pragma warning restore CS0067

    /// <summary>The live front, or null.</summary>
    public static AdsManager? Instance => s_instance.Live;

    /// <summary>The advertising service of this front's engine.</summary>
    public AdService Service => AdService.For(Engine);

    /// <summary>Whether requests ask for non-personalised ads (the stored "consent" was 1 at start).</summary>
    public bool AdsConsent => adsConsent;

    /// <summary>The current banner, interstitial and rewarded ad, for drawing and diagnostics.</summary>
    public BannerView? Banner => bannerView;

    public InterstitialAd? Interstitial => interstitialAd;

    public RewardedAd? Rewarded => rewardedAd;

    public void ShowBannerBottom() => RequestBannerAd(true);

    public void ShowBannerTop() => RequestBannerAd(false);

    /// <summary>Replaces the banner with a new one at the bottom or top, loads it and shows it.</summary>
    public void RequestBannerAd(bool isBottom)
    {
        DestroyBannerAd();
        var banner = Service.CreateBanner(Service.Settings.BannerUnitId, AdSize.SmartBanner, isBottom ? AdPosition.Bottom : AdPosition.Top);
        banner.FailedToLoad += _ => OnAdFailedToLoadEvent?.Invoke();
        banner.Opening += () => OnAdOpeningEvent?.Invoke();
        banner.Closed += () => OnAdClosedEvent?.Invoke();
        bannerView = banner;
        banner.LoadAd(CreateAdRequest());
        banner.Show();
    }

    public void HideBanner() => bannerView?.Hide();

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void MyOnAdLoaded(bool MustShow)
    {
        if (MustShow)
        {
            bannerView?.Show();
        }
    }

    /// <summary>
    /// The counter rule: below <see cref="MaxAdCounter"/> the request only counts; at it, the loaded interstitial
    /// shows (or a load that will show is started) and the counter starts again.
    /// </summary>
    public void ShowInterstitialAd()
    {
        if (AdCounter < MaxAdCounter)
        {
            AdCounter++;
            return;
        }
        if (interstitialAd is { IsLoaded: true })
        {
            interstitialAd.Show();
        }
        else
        {
            RequestAndLoadInterstitialAd(true);
        }
        AdCounter = 0;
    }

    /// <summary>Replaces the interstitial with a new one and loads it; when loaded it asks for a show if <paramref name="MustShow"/>.</summary>
    public void RequestAndLoadInterstitialAd(bool MustShow)
    {
        DestroyInterstitialAd();
        var ad = Service.CreateInterstitial(Service.Settings.InterstitialUnitId);
        ad.Loaded += () => OnInterstitialLoaded(MustShow);
        ad.FailedToLoad += _ => OnAdFailedToLoadEvent?.Invoke();
        ad.Opening += () => OnAdOpeningEvent?.Invoke();
        // A fresh interstitial is loading after every one shown.
        ad.Closed += OnInterstitialClosed;
        interstitialAd = ad;
        ad.LoadAd(CreateAdRequest());
    }

    public void OnInterstitialLoaded(bool MustShow)
    {
        if (MustShow)
        {
            ShowInterstitialAd();
        }
    }

    public void OnInterstitialClosed() => RequestAndLoadInterstitialAd(false);

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    /// <summary>Creates and loads the rewarded ad; done once per run, at initialisation.</summary>
    public void RequestAndLoadRewardedAd()
    {
        MustReward = false;
        var ad = Service.CreateRewarded(Service.Settings.RewardedUnitId);
        ad.Loaded += () => OnAdLoadedEvent?.Invoke();
        ad.Opening += () => OnAdOpeningEvent?.Invoke();
        ad.UserEarnedReward += _ => OnUserEarnedReward();
        rewardedAd = ad;
        ad.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// Shows the rewarded video; <paramref name="action"/> is paid when the service reports the reward, at most
    /// once, and replaces any earlier pending reward. Before initialisation there is no video: the request then
    /// counts as an interstitial request and the reward stays unpaid.
    /// </summary>
    public void ShowRewardedAd(Action? action)
    {
        rewardVideoAction = action;
        if (rewardedAd is not null)
        {
            rewardedAd.Show();
        }
        else
        {
            ShowInterstitialAd();
            MustReward = true;
        }
    }

    /// <summary>Pays the pending reward once, then raises <see cref="MustReward"/>.</summary>
    public void OnUserEarnedReward()
    {
        if (rewardVideoAction is { } reward)
        {
            // Cleared before it runs, so a reward that fails can never be paid a second time.
            rewardVideoAction = null;
            Engine.Log.Info(RewardPaidMessage);
            reward();
        }
        MustReward = true;
    }

    public void CanShowAds()
    {
        if (mustShowAd)
        {
            ShowInterstitialAd();
            timer = 0f;
            mustShowAd = false;
        }
    }

    public void ResetAdsCounters()
    {
        timer = 0f;
        mustShowAd = false;
    }

    public void OnFailedLoad()
    {
    }

    public void OnFailedShow()
    {
    }

    public void OnAdsClosed()
    {
    }

    protected override void Awake()
    {
        if (!s_instance.TryClaim(this))
        {
            Engine.Destroy(SceneObject);
        }
        Engine.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        if (!s_instance.Holds(this))
        {
            // A copy that lost the wake rule is on its way out and must not start the service.
            return;
        }
        adsConsent = StoredKeys.Consent.Get(Engine.Prefs) == 1;
        var service = Service;
        // The service reports from its own thread: the follow-up runs on the main thread, next frame.
        service.Initialize(_ => service.RunOnNextFrame(OnInitialized));
        OnUserEarnedRewardEvent += OnUserEarnedReward;
        service.SetRequestConfiguration(new RequestConfiguration(UnderAgeOfConsentTag.NotUnderAge));
    }

    protected override void Update()
    {
        if (MustReward)
        {
            Engine.Log.Info(RewardLoweredMessage);
            MustReward = false;
        }
    }

    protected override void OnDestroy()
    {
        s_instance.Release(this);
        DestroyBannerAd();
        DestroyInterstitialAd();
        rewardedAd?.Destroy();
        rewardedAd = null;
    }

    private void OnInitialized()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsInitializated = true;
        RequestAndLoadRewardedAd();
        RequestAndLoadInterstitialAd(false);
    }

    private AdRequest CreateAdRequest()
    {
        Service.SetRequestConfiguration(new RequestConfiguration(UnderAgeOfConsentTag.NotUnderAge));
        var request = new AdRequest();
        if (adsConsent)
        {
            request.AddExtra("npa", "1");
        }
        return request;
    }
}
