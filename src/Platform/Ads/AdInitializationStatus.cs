namespace Streetline.Platform.Ads;

/// <summary>What initialisation reports when it completes.</summary>
public sealed record AdInitializationStatus(bool IsReady, string Description);
