/*
 * Runs one coroutine from start-up that shows a banner, an interstitial and a rewarded video in
 * turn, each wait handing control back to the engine until its time or condition is met.
 */
using System.Collections;
using Streetline.Platform.Ads;
using Streetline.Platform.Core;
using Streetline.Platform.Routines;

namespace Streetline.Scenes.Adsdemo;

/// <summary>Requests the ads one after another.</summary>
public sealed class AdsDemoDirector : Component
{
    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var ads = AdService.For(Engine);
        var banner = ads.CreateBanner(ads.Settings.BannerUnitId, AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        banner.Show();
        yield return new WaitForSeconds(2f);

        var interstitial = ads.CreateInterstitial(ads.Settings.InterstitialUnitId);
        interstitial.LoadAd(new AdRequest());
        // Show must follow a finished load, so the routine stays parked here until then and the
        // rewarded video is not requested meanwhile.
        yield return new WaitUntil(() => interstitial.IsLoaded);
        interstitial.Show();
        yield return new WaitUntil(() => interstitial.CanClose);
        yield return new WaitForSeconds(0.5f);
        interstitial.Close();

        var rewarded = ads.CreateRewarded(ads.Settings.RewardedUnitId);
        rewarded.LoadAd(new AdRequest());
        yield return new WaitUntil(() => rewarded.IsLoaded);
        rewarded.Show();
    }
}
