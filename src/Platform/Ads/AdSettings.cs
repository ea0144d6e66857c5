namespace Streetline.Platform.Ads;

/// <summary>
/// Configuration of the advertising service. The three ad unit ids belong to the publisher's account; they start at
/// test values that the simulated network accepts and are replaced by configuration, never by code. The timings are
/// the simulated network's, in real (unscaled) seconds.
/// </summary>
public sealed class AdSettings
{
    public const string TestBannerUnitId = "streetline-test-banner";
    public const string TestInterstitialUnitId = "streetline-test-interstitial";
    public const string TestRewardedUnitId = "streetline-test-rewarded";

    public string BannerUnitId { get; set; } = TestBannerUnitId;

    public string InterstitialUnitId { get; set; } = TestInterstitialUnitId;

    public string RewardedUnitId { get; set; } = TestRewardedUnitId;

    /// <summary>When set, every load requested from then on fails with "no fill" (for tests and for trying the game without ads).</summary>
    public bool FailLoads { get; set; }

    /// <summary>Seconds from the initialisation request to its report from the worker thread.</summary>
    public float InitializationSeconds { get; set; } = 0.25f;

    /// <summary>Seconds from a load request to its loaded or failed notification.</summary>
    public float LoadSeconds { get; set; } = 0.5f;

    /// <summary>Seconds an interstitial stays open before it can be closed.</summary>
    public float InterstitialCloseDelay { get; set; } = 3f;

    /// <summary>The house advertisements loaded ads show, in turn. Never empty.</summary>
    public IReadOnlyList<AdCreative> HouseAds { get; set; } =
    [
        new("STREETLINE", "Race the city. Tune your car in the garage."),
        new("STREETLINE GARAGE", "Paint, tint and new wheels for every car you own."),
        new("STREET RACES", "Finish on the podium to move up a level."),
    ];

    /// <summary>Length of a rewarded video; the reward is reported only when it has played this long.</summary>
    public float RewardedVideoSeconds { get; set; } = 10f;
}
