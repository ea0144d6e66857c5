/*
 * Drives the ads front, AdsManager, through AdsRig, which pairs it with a simulated ad network on
 * a headless host. Time moves only when a test runs frames, so each test makes a request, runs
 * past a known duration and then looks at the front and at the service's open ad, visible banners
 * and recorded loads. Loads take 0.5 s, which is why 0.6 s is the usual wait. Most tests call
 * Initialise first; those that skip it check behaviour that does not depend on finished start-up.
 */
using Streetline.Game.Services;
using Streetline.Game.Tests.Support;
using Streetline.Platform.Ads;
using Streetline.Platform.Logging;

namespace Streetline.Game.Tests.Services;

[Collection(ProcessWideCollection.Name)]
public sealed class AdsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so counters, loads and stored
    /// consent do not carry over.
    /// </summary>
    private readonly AdsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Initialisation_reported_from_the_worker_is_followed_up_on_the_next_frame()
    {
        // The worker reports during this frame. The service knows at once, but the front acts one
        // frame later, so it has no ads yet.
        _rig.Host.Run(1);
        Assert.True(_rig.Service.IsInitialized);
        Assert.False(_rig.Ads.IsInitializated);
        Assert.Null(_rig.Ads.Rewarded);

        _rig.Host.Run(1);

        Assert.True(_rig.Ads.IsInitializated);
        Assert.Equal(AdLoadState.Loading, _rig.Ads.Rewarded!.State);
        Assert.Equal(AdLoadState.Loading, _rig.Ads.Interstitial!.State);
        _rig.Host.RunSeconds(0.6f);
        Assert.True(_rig.Ads.Rewarded.IsLoaded);
        Assert.True(_rig.Ads.Interstitial.IsLoaded);
    }

    [Fact]
    public void Four_requests_with_a_loaded_interstitial_show_ads_at_the_second_and_the_fourth()
    {
        // Waits for the first loads too, so an interstitial is ready when the second request
        // arrives.
        _rig.Initialise();
        int opened = 0;
        _rig.Ads.OnAdOpeningEvent += () => opened++;

        var shownAt = new List<int>();
        for (int request = 1; request <= 4; request++)
        {
            _rig.Ads.ShowInterstitialAd();
            if (_rig.Service.OpenAd is InterstitialAd)
            {
                shownAt.Add(request);
                // Closing loads a fresh interstitial for the next break.
                _rig.CloseInterstitial();
                Assert.Equal(AdLoadState.Loading, _rig.Ads.Interstitial!.State);
                // Lets the replacement load finish; otherwise request 4 would reach the threshold
                // with nothing to show.
                _rig.Host.RunSeconds(0.6f);
            }
        }

        Assert.Equal([2, 4], shownAt);
        Assert.Equal(2, opened);
    }

    [Fact]
    public void At_the_threshold_without_a_loaded_interstitial_a_load_starts_and_its_completion_only_counts()
    {
        // Leaves the first interstitial still loading, so the second request meets the threshold
        // without a usable ad.
        _rig.Initialise(waitForLoads: false);
        _rig.Ads.ShowInterstitialAd();
        var loading = _rig.Ads.Interstitial;

        _rig.Ads.ShowInterstitialAd();

        // The unfinished ad is replaced by a new one and the counter starts again from 0.
        Assert.NotSame(loading, _rig.Ads.Interstitial);
        Assert.Equal(0, _rig.Ads.AdCounter);
        _rig.Host.RunSeconds(0.6f);
        Assert.True(_rig.Ads.Interstitial!.IsLoaded);
        Assert.Null(_rig.Service.OpenAd);
        // The finished load counts as one request and opens nothing, so a single further request
        // reaches the threshold of two.
        Assert.Equal(1, _rig.Ads.AdCounter);

        _rig.Ads.ShowInterstitialAd();
        Assert.Same(_rig.Ads.Interstitial, _rig.Service.OpenAd);
    }

    [Fact]
    public void A_watched_video_pays_its_reward_once_and_MustReward_drops_on_the_next_frame()
    {
        _rig.Initialise();

        _rig.Ads.ShowRewardedAd(_rig.Pay);
        // The video pays at 10 s: nothing is due at 9.5 s, and the next 0.6 s carries it past the
        // mark.
        _rig.Host.RunSeconds(9.5f);
        Assert.Equal(0, _rig.Payments);
        _rig.Host.RunSeconds(0.6f);

        Assert.Equal(1, _rig.Payments);
        Assert.Contains(AdsManager.RewardPaidMessage, _rig.Host.Memory.Messages(LogLevel.Info));
        Assert.Contains(AdsManager.RewardLoweredMessage, _rig.Host.Memory.Messages(LogLevel.Info));
        Assert.False(_rig.Ads.MustReward);

        // Reports a second reward for the same request: the flag rises again, but Pay is not
        // called again.
        _rig.Ads.OnUserEarnedReward();
        Assert.Equal(1, _rig.Payments);
        Assert.True(_rig.Ads.MustReward);
        _rig.Host.Run(1);
        Assert.False(_rig.Ads.MustReward);
        Assert.True(_rig.Service.OpenAd!.Close());
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_used_video_does_not_show_again()
    {
        _rig.Initialise();
        _rig.Ads.ShowRewardedAd(_rig.Pay);
        _rig.Host.RunSeconds(5f);
        // Five seconds of a ten-second video, compared to one decimal place.
        Assert.Equal(0.5f, _rig.Ads.Rewarded!.Progress, 1);

        Assert.True(_rig.Service.OpenAd!.Close());
        _rig.Host.RunSeconds(10f);
        // The video is never reloaded: a second request finds it used up and pays nothing.
        _rig.Ads.ShowRewardedAd(_rig.Pay);
        // Longer than a whole video, so a replay would have paid by now.
        _rig.Host.RunSeconds(11f);

        Assert.Null(_rig.Service.OpenAd);
        Assert.Equal(0, _rig.Payments);
    }

    [Fact]
    public void Before_initialisation_a_reward_request_counts_as_an_interstitial_request_and_pays_nothing()
    {
        // No rewarded ad exists yet, so the request lands on the interstitial counter. MustReward
        // still rises, and drops a frame later without a payment.
        _rig.Ads.ShowRewardedAd(_rig.Pay);

        Assert.Equal(1, _rig.Ads.AdCounter);
        Assert.True(_rig.Ads.MustReward);
        _rig.Host.Run(1);
        Assert.False(_rig.Ads.MustReward);
        Assert.Equal(0, _rig.Payments);
    }

    [Fact]
    public void The_bottom_banner_appears_once_loaded_and_a_new_request_replaces_it()
    {
        // Asked for without waiting for initialisation: the banner object exists at once, but is
        // visible only after its load completes.
        _rig.Ads.ShowBannerBottom();
        var first = _rig.Ads.Banner!;
        Assert.Empty(_rig.Service.VisibleBanners);

        _rig.Host.RunSeconds(0.6f);
        Assert.Equal([first], _rig.Service.VisibleBanners);
        Assert.Equal((AdPosition.Bottom, AdSize.SmartBanner), (first.Position, first.Size));

        _rig.Ads.ShowBannerTop();
        _rig.Host.RunSeconds(0.6f);
        Assert.True(first.IsDestroyed);
        Assert.Equal(AdPosition.Top, Assert.Single(_rig.Service.VisibleBanners).Position);

        // Hiding takes the banner off the screen; destroying it also clears the front's reference.
        _rig.Ads.HideBanner();
        Assert.Empty(_rig.Service.VisibleBanners);
        _rig.Ads.DestroyBannerAd();
        Assert.Null(_rig.Ads.Banner);
    }

    [Fact]
    public void Failed_banner_and_interstitial_loads_raise_the_failed_event_and_are_not_retried()
    {
        // Must be set before Initialise, because start-up itself begins the rewarded and
        // interstitial loads.
        _rig.Service.Settings.FailLoads = true;
        int failed = 0;
        _rig.Ads.OnAdFailedToLoadEvent += () => failed++;
        _rig.Initialise();
        _rig.Ads.ShowBannerBottom();
        _rig.Host.RunSeconds(2f);

        // Three loads fail, rewarded, interstitial and banner, but the rewarded failure does not
        // raise this event. The load count staying at 3 after two seconds shows that nothing was
        // retried.
        Assert.Equal(2, failed);
        Assert.Equal(3, _rig.Service.Loads.Count);
        Assert.Empty(_rig.Service.VisibleBanners);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Every_request_asks_for_non_personalised_ads_exactly_when_consent_is_1(int? consent, bool npa)
    {
        // Consent has to be in the preferences before the front is created, so each row builds its
        // own rig instead of using the shared field.
        using var rig = new AdsRig(consent);
        rig.Initialise();
        rig.Ads.ShowBannerBottom();
        rig.Ads.ShowInterstitialAd();
        // The second request opens the loaded interstitial. Closing it starts the fourth load,
        // which makes the expected order rewarded, interstitial, banner, interstitial.
        rig.Ads.ShowInterstitialAd();
        rig.CloseInterstitial();

        Assert.Equal(npa, rig.Ads.AdsConsent);
        Assert.Equal(4, rig.Service.Loads.Count);
        Assert.All(rig.Service.Loads, load =>
        {
            Assert.Equal(npa ? new Dictionary<string, string> { ["npa"] = "1" } : [], load.Request.Extras);
            Assert.Equal(UnderAgeOfConsentTag.NotUnderAge, load.Configuration.TagForUnderAgeOfConsent);
        });
        Assert.Equal(
            [AdSettings.TestRewardedUnitId, AdSettings.TestInterstitialUnitId, AdSettings.TestBannerUnitId, AdSettings.TestInterstitialUnitId],
            rig.Service.Loads.Select(l => l.UnitId));
    }

    [Fact]
    public void A_second_front_removes_itself_and_the_counter_runs_on()
    {
        // Puts the counter at 1, so the check below can tell the surviving front from a fresh one.
        _rig.Ads.ShowInterstitialAd();
        var copy = _rig.Host.Engine.CreateObject("Ads copy").AddComponent<AdsManager>();
        _rig.Host.Run(1);

        Assert.True(copy.IsDestroyed);
        Assert.Same(_rig.Ads, AdsManager.Instance);
        Assert.Equal(1, _rig.Ads.AdCounter);
        Assert.Same(_rig.Host.Engine.PersistentScene, _rig.Ads.SceneObject.Scene);
    }

    [Fact]
    public void CanShowAds_consumes_the_request_flag()
    {
        _rig.Ads.mustShowAd = true;
        _rig.Ads.timer = 12f;

        // The first call counts the request and clears both flag and timer; the second finds the
        // flag down and leaves the counter at 1.
        _rig.Ads.CanShowAds();
        _rig.Ads.CanShowAds();

        Assert.Equal((1, 0f, false), (_rig.Ads.AdCounter, _rig.Ads.timer, _rig.Ads.mustShowAd));
    }
}
