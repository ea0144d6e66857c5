/*
 * Under-age-of-consent tag carried by RequestConfiguration, where Unspecified, the zero value, is
 * the default.
 */
namespace Streetline.Platform.Ads;

public enum UnderAgeOfConsentTag
{
    Unspecified,
    NotUnderAge,
    UnderAge,
}
