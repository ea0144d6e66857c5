/*
 * Checks the ad service and its ads: initialisation, work put off to the next frame, loading,
 * showing, closing, rewards and destruction. Ads progress as the headless host runs frames, so a
 * test typically makes a call, runs simulated time and then looks at the recorded events or state.
 * Tests that show an interstitial start from LoadedInterstitial, which leaves the ad ready. The
 * load time keeps its default, which lies between 0.45 and 0.55 seconds.
 */
using Streetline.Platform.Ads;
using Streetline.Platform.Hosting;

namespace Streetline.Platform.Tests.Ads;

public sealed class AdServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AdService _ads;

    public AdServiceTests()
    {
        _ads = AdService.Install(_host.Engine, new AdSettings { InitializationSeconds = 0.25f });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Initialisation_is_reported_from_a_worker_thread_after_its_delay()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int reportedOn = 0;
        long followedUpAt = -1;
        _ads.Initialize(_ =>
        {
            reportedOn = Environment.CurrentManagedThreadId;
            // The callback runs off the main thread, so work that belongs to the engine's thread
            // is handed over through this queue.
            _ads.RunOnNextFrame(() => followedUpAt = _host.Engine.Time.FrameCount);
        });

        _host.RunSeconds(0.2f);
        Assert.False(_ads.IsInitialized);
        _host.RunUntil(() => _ads.IsInitialized, 10);
        // FrameCount has already moved past the frame that just ran: if it reads 16, the report
        // came during frame 15 and the follow-up is due in frame 16.
        long reportedAt = _host.Engine.Time.FrameCount - 1;

        // Zero means that the callback never ran, which would otherwise pass the thread comparison
        // below.
        Assert.NotEqual(0, reportedOn);
        Assert.NotEqual(mainThread, reportedOn);
        Assert.Equal(-1, followedUpAt);
        _host.Run(1);
        Assert.Equal(reportedAt + 1, followedUpAt);
    }

    [Fact]
    public void Work_queued_during_a_frame_waits_for_the_next_one()
    {
        var ran = new List<long>();
        _ads.RunOnNextFrame(() =>
        {
            ran.Add(_host.Engine.Time.FrameCount);
            _ads.RunOnNextFrame(() => ran.Add(_host.Engine.Time.FrameCount));
        });

        _host.Run(3);

        // The outer action runs in frame 0 and the one it queues in frame 1. The third frame adds
        // nothing, so each action runs once.
        Assert.Equal([0L, 1L], ran);
    }

    /// <summary>
    /// A null code stands for success. FailLoads turns a valid request into NoFill, while a banner
    /// id or an empty id is an invalid request for an interstitial even with FailLoads off.
    /// </summary>
    [Theory]
    [InlineData(false, AdSettings.TestInterstitialUnitId, null)]
    [InlineData(true, AdSettings.TestInterstitialUnitId, AdError.NoFill)]
    [InlineData(false, AdSettings.TestBannerUnitId, AdError.InvalidRequest)]
    [InlineData(false, "", AdError.InvalidRequest)]
    public void A_load_reports_after_its_load_time_and_fails_by_setting_or_for_a_foreign_unit_id(bool failLoads, string unitId, int? errorCode)
    {
        _ads.Settings.FailLoads = failLoads;
        var ad = _ads.CreateInterstitial(unitId);
        bool loaded = false;
        AdError? error = null;
        ad.Loaded += () => loaded = true;
        ad.FailedToLoad += e => error = e;

        ad.LoadAd(new AdRequest());
        _host.RunSeconds(0.45f);
        // Bad requests wait too: at 0.45 seconds even a load that will fail is still Loading, and
        // the outcome is there by 0.55.
        Assert.Equal(AdLoadState.Loading, ad.State);
        _host.RunSeconds(0.1f);

        Assert.Equal(errorCode is null, loaded);
        Assert.Equal(errorCode, error?.Code);
        Assert.Equal(errorCode is null, ad.Creative is not null);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_three_seconds_even_with_the_game_paused()
    {
        var ad = LoadedInterstitial();
        var events = new List<string>();
        ad.Opening += () => events.Add("opening");
        ad.Closed += () => events.Add("closed");
        // Stops scaled game time, so the countdown can only finish if it follows unscaled time.
        _host.Engine.Time.TimeScale = 0f;

        ad.Show();
        Assert.Same(ad, _ads.OpenAd);
        _host.RunSeconds(2.9f);
        Assert.False(ad.Close());
        // About 0.1 seconds of the three remain; the range allows for rounding to whole frames.
        Assert.InRange(ad.SecondsUntilClosable, 0.01f, 0.2f);
        _host.RunSeconds(0.2f);

        Assert.True(ad.Close());
        Assert.Null(_ads.OpenAd);
        Assert.Equal(["opening", "closed"], events);
        // Showing uses up the loaded ad, so it needs another load before it can be shown again.
        Assert.False(ad.IsLoaded);
    }

    [Fact]
    public void A_shown_or_unloaded_ad_and_a_second_full_screen_ad_fail_to_show()
    {
        var first = LoadedInterstitial();
        var second = LoadedInterstitial();
        var errors = new List<int>();
        first.FailedToShow += e => errors.Add(e.Code);
        second.FailedToShow += e => errors.Add(e.Code);

        first.Show();
        // Fails with AlreadyShowing because the first ad holds the screen.
        second.Show();
        _host.RunSeconds(3.1f);
        first.Close();
        // The first ad was used up by its earlier showing, so this fails with NotReady although
        // the screen is free again.
        first.Show();

        Assert.Equal([AdError.AlreadyShowing, AdError.NotReady], errors);
        Assert.Null(_ads.OpenAd);
    }

    [Theory]
    [InlineData(10.1f, 1)]
    [InlineData(9.8f, 0)]
    public void A_rewarded_video_reports_the_reward_once_and_only_when_watched_to_the_end(float watched, int rewards)
    {
        var ad = _ads.CreateRewarded(AdSettings.TestRewardedUnitId);
        ad.LoadAd(new AdRequest());
        _host.RunSeconds(0.6f);
        int earned = 0;
        ad.UserEarnedReward += _ => earned++;

        ad.Show();
        _host.RunSeconds(watched);
        // Compared to one decimal, so 1.01 and 0.98 both round to 1.0; the reward count is what
        // separates the two cases.
        Assert.Equal(watched / 10f, ad.Progress, 1);
        Assert.True(ad.Close());
        // Extra time after closing would expose a late or repeated reward.
        _host.RunSeconds(5f);

        Assert.Equal(rewards, earned);
    }

    [Fact]
    public void A_destroyed_ad_reports_nothing_and_leaves_the_screen()
    {
        var open = LoadedInterstitial();
        open.Show();
        var banner = _ads.CreateBanner(AdSettings.TestBannerUnitId, AdSize.SmartBanner, AdPosition.Bottom);
        bool loaded = false;
        banner.Loaded += () => loaded = true;
        banner.LoadAd(new AdRequest());
        banner.Show();

        // The banner is destroyed while its load is still pending, so the run below would raise
        // Loaded if the load were not dropped.
        banner.Destroy();
        open.Destroy();
        _host.RunSeconds(1f);

        Assert.False(loaded);
        Assert.Empty(_ads.VisibleBanners);
        Assert.Null(_ads.OpenAd);
        Assert.Empty(_ads.Ads);
    }

    /// <summary>
    /// A smart banner takes the full screen width and a height that grows with the screen: 32 at
    /// 360, 50 at 720 and 90 at 1080. The standard size stays 320 by 50.
    /// </summary>
    [Theory]
    [InlineData(AdSize.SmartBanner, 1280, 720, 1280, 50)]
    [InlineData(AdSize.SmartBanner, 1920, 1080, 1920, 90)]
    [InlineData(AdSize.SmartBanner, 640, 360, 640, 32)]
    [InlineData(AdSize.Standard, 1280, 720, 320, 50)]
    public void Banner_size_follows_the_screen(AdSize size, int width, int height, int expectedWidth, int expectedHeight)
    {
        var banner = _ads.CreateBanner(AdSettings.TestBannerUnitId, size, AdPosition.Bottom);

        Assert.Equal((expectedWidth, expectedHeight), (banner.WidthFor(width), banner.HeightFor(height)));
    }

    [Fact]
    public void Clicking_a_banner_opens_and_closes_its_house_ad()
    {
        var banner = _ads.CreateBanner(AdSettings.TestBannerUnitId, AdSize.SmartBanner, AdPosition.Bottom);
        var events = new List<string>();
        banner.Opening += () => events.Add("opening");
        banner.Closed += () => events.Add("closed");
        // Clicked before loading, this must raise no event, as the list checked later holds a
        // single opening.
        banner.Click();
        banner.LoadAd(new AdRequest());
        banner.Show();
        _host.RunSeconds(0.6f);

        banner.Click();
        // Opening is raised by the click itself, closing only once the next frame has run.
        Assert.Equal(["opening"], events);
        _host.Run(1);

        Assert.Equal(["opening", "closed"], events);
    }

    /// <summary>
    /// Advances the shared clock by 0.6 seconds on each call, so a second ad is loaded while the
    /// first one waits, ready.
    /// </summary>
    private InterstitialAd LoadedInterstitial()
    {
        var ad = _ads.CreateInterstitial(AdSettings.TestInterstitialUnitId);
        ad.LoadAd(new AdRequest());
        _host.RunSeconds(0.6f);
        Assert.True(ad.IsLoaded);
        return ad;
    }
}
