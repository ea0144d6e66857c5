using Streetline.Game.Freeroam;
using Streetline.Game.Services;
using Streetline.Game.Ui;

namespace Streetline.Game.Flow;

/// <summary>The coordinator's free-money offer: the rewarded video and what it pays.</summary>
public sealed partial class GameObserver
{
    /// <summary>Coins offered by the money point the player stands at.</summary>
    public int CurrentFreeReward;

    /// <summary>The scene's money-point controller.</summary>
    public MoneyPoints? moneyPoints;

    /// <summary>Asks for the rewarded video, paid by <see cref="GiveRewards"/>, when there is an ads front; always hides the money panel.</summary>
    public void GetFreeMoneyNow()
    {
        AdsManager.Instance?.ShowRewardedAd(GiveRewards);
        CanvasHandler.Instance?.HideMoneyCanvas();
    }

    /// <summary>The video's reward: 2.5 % progress, the cash sound, the offered coins, and the pickup moves on.</summary>
    public void GiveRewards()
    {
        PlayerProfile.UpdateGameProgress();
        MusicController.Instance?.RewardCash();
        PlayerProfile.AddCoins(CurrentFreeReward);
        (moneyPoints is { IsDestroyed: false } points ? points : Engine.FindObjectOfType<MoneyPoints>())?.GetReward();
    }
}
