namespace Streetline.Platform.Ads;

public enum AdSize
{
    /// <summary>320 by 50 pixels.</summary>
    Standard,

    /// <summary>The full screen width; 32, 50 or 90 pixels high by screen height.</summary>
    SmartBanner,
}
