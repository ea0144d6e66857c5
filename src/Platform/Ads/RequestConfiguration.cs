namespace Streetline.Platform.Ads;

/// <summary>Settings that apply to every request from the moment they are set.</summary>
public sealed record RequestConfiguration(UnderAgeOfConsentTag TagForUnderAgeOfConsent = UnderAgeOfConsentTag.Unspecified);
