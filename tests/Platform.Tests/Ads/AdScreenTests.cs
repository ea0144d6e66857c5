/*
 * Drives the ad screen of a headless engine and checks what it shows and when an ad may be closed.
 * The constructor installs the ad service and looks up the AdScreen that comes with it. Each test
 * creates and loads an ad, runs simulated time past the load, shows the ad and reads the screen's
 * panels, caption or progress. Time moves only through the host's Run calls, so panel changes are
 * checked after at least one more frame.
 */
using System.Numerics;
using Streetline.Platform.Ads;
using Streetline.Platform.Hosting;
using Streetline.Platform.UI;

namespace Streetline.Platform.Tests.Ads;

public sealed class AdScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AdService _ads;
    private readonly AdScreen _screen;

    public AdScreenTests()
    {
        // A load of 0.1 seconds is well over by the 0.5 seconds that the tests run before relying
        // on it.
        _ads = AdService.Install(_host.Engine, new AdSettings { LoadSeconds = 0.1f });
        _screen = _host.Engine.FindObjectOfType<AdScreen>()!;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheBannerStripShowsAtTheBottomWhileABannerIsOnScreen()
    {
        Assert.NotNull(_screen);
        var banner = _ads.CreateBanner(AdSettings.TestBannerUnitId, AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        banner.Show();
        _host.RunSeconds(0.5f);
        Assert.True(_screen.BannerStrip!.ActiveInHierarchy);
        var title = _screen.BannerStrip.Transform.Find("Title")!.SceneObject.GetComponent<TextLabel>()!;
        Assert.Equal(banner.Creative!.Title, title.Text);
        var rect = _screen.BannerStrip.GetComponent<RectLayout>()!.ScreenRect;
        // The lower edge equals the screen height, to within one pixel, because Y is measured
        // downwards from the top.
        Assert.Equal(_host.Engine.Device.ScreenHeight, rect.Y + rect.Height, 1f);

        banner.Hide();
        _host.Run(1);
        Assert.False(_screen.BannerStrip.ActiveInHierarchy);
    }

    [Fact]
    public void AnInterstitialCanBeClosedOnlyAfterItsWait()
    {
        var ad = _ads.CreateInterstitial(AdSettings.TestInterstitialUnitId);
        ad.LoadAd(new AdRequest());
        _host.RunSeconds(0.5f);
        ad.Show();
        _host.Run(1);
        Assert.True(_screen.FullScreenPanel!.ActiveInHierarchy);
        Assert.Equal("CLOSE IN 3", _screen.CloseCaption);
        // A click during the wait must have no effect, so the ad is still open afterwards.
        _screen.CloseButton!.OnClick.Invoke();
        Assert.True(ad.IsOpen);

        _host.RunSeconds(3.1f);
        Assert.Equal("CLOSE", _screen.CloseCaption);
        _screen.CloseButton.OnClick.Invoke();
        // The ad closes within the click itself, while the panel disappears only with the next
        // frame.
        Assert.False(ad.IsOpen);
        _host.Run(1);
        Assert.False(_screen.FullScreenPanel.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EnterOrThePadsSouthButtonClosesAnInterstitialOnlyOnceItMayClose(bool pad)
    {
        var ad = _ads.CreateInterstitial(AdSettings.TestInterstitialUnitId);
        ad.LoadAd(new AdRequest());
        _host.RunSeconds(0.5f);
        ad.Show();
        _host.Run(1);
        Press(pad);
        Assert.True(ad.IsOpen);
        _host.RunSeconds(3.1f);
        Press(pad);
        Assert.False(ad.IsOpen);
    }

    /// <summary>
    /// Scripts a press in the frame about to run and a release in the one after, then runs both.
    /// The release matters because a test calls this twice, and the second call has to be a new
    /// press rather than a held button.
    /// </summary>
    private void Press(bool pad)
    {
        long frame = _host.Engine.Time.FrameCount;
        if (pad)
        {
            _host.Script.GamepadButton(frame, Input.GamepadButton.South, true).GamepadButton(frame + 1, Input.GamepadButton.South, false);
        }
        else
        {
            _host.Script.Key(frame, Input.Key.Enter, true).Key(frame + 1, Input.Key.Enter, false);
        }
        _host.Run(2);
    }

    [Fact]
    public void ARewardedVideoShowsItsProgressAndPaysOnlyWhenWatched()
    {
        int paid = 0;
        var ad = _ads.CreateRewarded(AdSettings.TestRewardedUnitId);
        ad.UserEarnedReward += _ => paid++;
        ad.LoadAd(new AdRequest());
        _host.RunSeconds(0.5f);
        ad.Show();
        _host.RunSeconds(5f);
        // Five seconds of a ten-second video is about 0.5; the range leaves room for frame
        // rounding.
        Assert.InRange(_screen.Progress, 0.45f, 0.55f);
        _host.RunSeconds(5.2f);
        // After 10.2 seconds in all the progress stays at exactly 1 instead of running past it.
        Assert.Equal(1f, _screen.Progress);
        _screen.CloseButton!.OnClick.Invoke();
        Assert.Equal(1, paid);
    }
}
