using System.Collections.Concurrent;
using Streetline.Platform.Core;

namespace Streetline.Platform.Ads;

/// <summary>
/// The advertising service: a local simulated ad network with no network access. It reports its initialisation
/// after a short delay from a worker thread, loads banners, interstitials and rewarded videos after <see cref="AdSettings.LoadSeconds"/>
/// of real time (or fails them when <see cref="AdSettings.FailLoads"/> is set or the unit id is not the configured
/// one), and times open full-screen ads in real seconds. One service per engine, driven by the frame loop.
/// Everything but <see cref="RunOnNextFrame"/> and <see cref="IsInitialized"/> is main thread only.
/// <para>
/// A drawing layer reads <see cref="VisibleBanners"/> (position, <see cref="BannerView.WidthFor"/> and
/// <see cref="BannerView.HeightFor"/>, creative) and <see cref="OpenAd"/> (creative, open time; an interstitial's
/// <see cref="InterstitialAd.CanClose"/> and <see cref="InterstitialAd.SecondsUntilClosable"/>, a rewarded video's
/// <see cref="RewardedAd.Progress"/>), and turns clicks into <see cref="BannerView.Click"/> and
/// <see cref="FullScreenAd.Close"/>.
/// </para>
/// </summary>
public sealed class AdService : IEngineSystem
{
    private readonly Engine _engine;
    private readonly ConcurrentQueue<Action> _nextFrame = new();
    private readonly List<(Ad Ad, int Token, double Due, AdError? Error)> _pendingLoads = [];
    private readonly List<(Ad Ad, int Token, double Due, AdError? Error)> _dueLoads = [];
    private readonly List<Ad> _ads = [];
    private readonly List<AdLoadRecord> _loads = [];
    private readonly List<Action<AdInitializationStatus>?> _initListeners = [];
    private double _initDue;
    private volatile bool _initialized;
    private int _creativeIndex;

    private AdService(Engine engine, AdSettings settings)
    {
        _engine = engine;
        Settings = settings;
    }

    public AdSettings Settings { get; }

    /// <summary>True once initialisation has completed. Safe from any thread.</summary>
    public bool IsInitialized => _initialized;

    public RequestConfiguration RequestConfiguration { get; private set; } = new();

    /// <summary>Every load asked for, in order.</summary>
    public IReadOnlyList<AdLoadRecord> Loads => _loads;

    /// <summary>The ads that exist (created and not destroyed).</summary>
    public IReadOnlyList<Ad> Ads => _ads;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? OpenAd { get; private set; }

    /// <summary>The first banner on screen, or null; looks without allocating, for a drawing layer's every frame.</summary>
    public BannerView? FirstVisibleBanner()
    {
        for (int i = 0; i < _ads.Count; i++)
        {
            if (_ads[i] is BannerView { IsOnScreen: true } banner)
            {
                return banner;
            }
        }
        return null;
    }

    /// <summary>The banners a drawing layer draws.</summary>
    public IEnumerable<BannerView> VisibleBanners => _ads.OfType<BannerView>().Where(b => b.IsOnScreen);

    int IEngineSystem.Order => -100;

    /// <summary>The engine's service, created with default settings on first use.</summary>
    public static AdService For(Engine engine) => engine.GetSystem<AdService>() ?? Install(engine, new AdSettings());

    /// <summary>Gives the engine a service with these settings; call before anything uses <see cref="For"/>.</summary>
    public static AdService Install(Engine engine, AdSettings settings)
    {
        if (engine.GetSystem<AdService>() is not null)
        {
            throw new InvalidOperationException("The engine already has an advertising service.");
        }
        var service = new AdService(engine, settings);
        engine.AddSystem(service);
        AdScreen.Create(engine, service);
        return service;
    }

    /// <summary>
    /// Starts initialisation. After <see cref="AdSettings.InitializationSeconds"/> of real time the service reports
    /// to <paramref name="onComplete"/> on a worker thread, not on the main thread: hand main-thread work to
    /// <see cref="RunOnNextFrame"/>, and never wait for the main thread there. A call after initialisation is
    /// reported at the next frame.
    /// </summary>
    public void Initialize(Action<AdInitializationStatus>? onComplete)
    {
        if (_initListeners.Count == 0)
        {
            _initDue = _initialized ? 0 : _engine.Time.RealTimeAsDouble + Settings.InitializationSeconds;
        }
        _initListeners.Add(onComplete);
    }

    public void SetRequestConfiguration(RequestConfiguration configuration) =>
        RequestConfiguration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    /// <summary>Runs work on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void RunOnNextFrame(Action work) => _nextFrame.Enqueue(work ?? throw new ArgumentNullException(nameof(work)));

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position) => Track(new BannerView(this, unitId, size, position));

    public InterstitialAd CreateInterstitial(string unitId) => Track(new InterstitialAd(this, unitId));

    public RewardedAd CreateRewarded(string unitId) => Track(new RewardedAd(this, unitId));

    void IEngineSystem.FrameStart()
    {
        // Only the work queued before this frame; work queued now waits for the next one.
        for (int count = _nextFrame.Count; count > 0 && _nextFrame.TryDequeue(out var work); count--)
        {
            Run(work);
        }

        double now = _engine.Time.RealTimeAsDouble;
        if (_initListeners.Count > 0 && now >= _initDue)
        {
            ReportInitialization();
        }

        _dueLoads.Clear();
        foreach (var load in _pendingLoads)
        {
            if (load.Due <= now)
            {
                _dueLoads.Add(load);
            }
        }
        if (_dueLoads.Count > 0)
        {
            // Taken out first: a notification may load or destroy ads, which changes the pending list.
            _pendingLoads.RemoveAll(l => l.Due <= now);
            foreach (var load in _dueLoads)
            {
                var creative = load.Error is null ? NextHouseAd() : null;
                Run(() => load.Ad.CompleteLoad(load.Token, creative, load.Error));
            }
        }

        OpenAd?.Advance(_engine.Time.UnscaledDeltaTime);
    }

    internal void BeginLoad(Ad ad, AdRequest request, int token)
    {
        _loads.Add(new AdLoadRecord(ad.Format, ad.UnitId, request, RequestConfiguration));
        AdError? error = null;
        if (ad.UnitId != ConfiguredUnitId(ad.Format))
        {
            error = new AdError(AdError.InvalidRequest, $"'{ad.UnitId}' is not this app's {ad.Format} ad unit.");
        }
        else if (Settings.FailLoads)
        {
            error = new AdError(AdError.NoFill, "No ad to show.");
        }
        _pendingLoads.Add((ad, token, _engine.Time.RealTimeAsDouble + Settings.LoadSeconds, error));
    }

    internal void Forget(Ad ad)
    {
        _ads.Remove(ad);
        _pendingLoads.RemoveAll(l => ReferenceEquals(l.Ad, ad));
        if (ad is FullScreenAd { IsOpen: true } open)
        {
            open.Shut();
        }
    }

    internal void SetOpen(FullScreenAd ad) => OpenAd = ad;

    internal void ClearOpen(FullScreenAd ad)
    {
        if (ReferenceEquals(OpenAd, ad))
        {
            OpenAd = null;
        }
    }

    private AdCreative NextHouseAd()
    {
        var house = Settings.HouseAds;
        return house.Count == 0 ? new AdCreative("", "") : house[_creativeIndex++ % house.Count];
    }

    private string ConfiguredUnitId(AdFormat format) => format switch
    {
        AdFormat.Banner => Settings.BannerUnitId,
        AdFormat.Interstitial => Settings.InterstitialUnitId,
        _ => Settings.RewardedUnitId,
    };

    private T Track<T>(T ad) where T : Ad
    {
        _ads.Add(ad);
        return ad;
    }

    private void Run(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            _engine.ReportException(null, e);
        }
    }

    /// <summary>
    /// Reports on a worker thread, as a real network does, but waits for it: the report then lands at a set frame,
    /// so headless runs repeat exactly.
    /// </summary>
    private void ReportInitialization()
    {
        var listeners = _initListeners.ToArray();
        _initListeners.Clear();
        var status = new AdInitializationStatus(true, "Simulated network ready.");
        var log = _engine.Log;
        // A thread of its own: a task waited on could be run inline on this very thread.
        var worker = new Thread(() =>
        {
            _initialized = true;
            foreach (var listener in listeners)
            {
                try
                {
                    listener?.Invoke(status);
                }
                catch (Exception e)
                {
                    log.Error("An advertising initialisation listener failed", e);
                }
            }
        })
        {
            IsBackground = true,
            Name = "Ad network",
        };
        worker.Start();
        worker.Join();
    }
}
