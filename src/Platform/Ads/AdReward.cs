namespace Streetline.Platform.Ads;

/// <summary>What a rewarded video reports when it has been watched to the end; the game decides what it pays.</summary>
public sealed record AdReward(string Type, int Amount);
