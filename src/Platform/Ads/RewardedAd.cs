namespace Streetline.Platform.Ads;

/// <summary>
/// A full-screen video with a progress bar. Watched to the end, it reports the reward once; it may be closed at any
/// time, and closing it early reports nothing.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdService service, string unitId)
        : base(service, AdFormat.Rewarded, unitId)
    {
    }

    public event Action<AdReward>? UserEarnedReward;

    /// <summary>Length of the video in real seconds (10 s by default).</summary>
    public float VideoSeconds => Service.Settings.RewardedVideoSeconds;

    /// <summary>How much of the video has played, 0 to 1.</summary>
    public float Progress => VideoSeconds <= 0f ? 1f : Math.Clamp(ElapsedSeconds / VideoSeconds, 0f, 1f);

    /// <summary>True once the open video has played to the end and the reward was reported.</summary>
    public bool IsWatchedToEnd { get; private set; }

    public AdReward Reward { get; } = new("coins", 1);

    public override bool CanClose => IsOpen;

    private protected override void OnOpened() => IsWatchedToEnd = false;

    private protected override void OnAdvanced()
    {
        if (!IsWatchedToEnd && Progress >= 1f)
        {
            IsWatchedToEnd = true;
            UserEarnedReward?.Invoke(Reward);
        }
    }
}
