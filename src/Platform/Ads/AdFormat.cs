/*
 * Tells the service which configured unit id a load must match.
 */
namespace Streetline.Platform.Ads;

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
