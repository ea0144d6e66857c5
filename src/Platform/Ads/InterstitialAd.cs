namespace Streetline.Platform.Ads;

/// <summary>A full-screen panel that can be closed once it has been open for the close delay (3 s by default).</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdService service, string unitId)
        : base(service, AdFormat.Interstitial, unitId)
    {
    }

    /// <summary>Seconds the ad stays open before it can be closed.</summary>
    public float CloseDelay => Service.Settings.InterstitialCloseDelay;

    public override bool CanClose => IsOpen && ElapsedSeconds >= CloseDelay;

    /// <summary>Seconds left before the close button appears; 0 once it may close.</summary>
    public float SecondsUntilClosable => IsOpen ? Math.Max(0f, CloseDelay - ElapsedSeconds) : 0f;
}
