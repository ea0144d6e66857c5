namespace Streetline.Platform.Ads;

/// <summary>The content of a loaded ad: the simulated network serves the publisher's own house advertisements (<see cref="AdSettings.HouseAds"/>).</summary>
public sealed record AdCreative(string Title, string Text);
