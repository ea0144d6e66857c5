/*
 * Names the screen edge given when a banner is created.
 */
namespace Streetline.Platform.Ads;

public enum AdPosition
{
    Top,
    Bottom,
}
