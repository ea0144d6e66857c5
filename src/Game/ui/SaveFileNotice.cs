using Streetline.Game.Flow;
using Streetline.Game.Garage;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Platform.UI;

namespace Streetline.Game.Ui;

/// <summary>
/// Tells the player, once, that the save file was found damaged: through the garage's message line or the city's
/// notice, whichever interface is up when the profile reports it. Waits while neither is.
/// </summary>
public sealed class SaveFileNotice : Component
{
    /// <summary>How long the notice stays, in seconds: long enough to read a full sentence.</summary>
    public float NoticeSeconds = 5f;

    public static readonly Color32 NoticeColor = new(255, 120, 60, 255);

    protected override void Update()
    {
        if (!PlayerProfile.HasDamageNotice)
        {
            return;
        }
        if (MenuHandler.Instance is { IsStarted: true, Msg: { } label })
        {
            // The garage's message line once the garage has started and no other message is up (a first start's
            // welcome gift comes first), held as long as the city's notice rather than the garage's short messages.
            if (label.SceneObject.ActiveSelf)
            {
                return;
            }
            string text = PlayerProfile.TakeDamageNotice()!;
            label.Text = text;
            label.Color = new UiColor(NoticeColor.r / 255f, NoticeColor.g / 255f, NoticeColor.b / 255f, 1f);
            label.SceneObject.SetActive(true);
            Engine.Tweener.DelayedCall(NoticeSeconds, () =>
            {
                if (!label.IsDestroyed && label.Text == text)
                {
                    label.SceneObject.SetActive(false);
                }
            });
        }
        else if (CanvasHandler.Instance is { NotificationText: not null } canvas)
        {
            canvas.ShowNotification(PlayerProfile.TakeDamageNotice()!, NoticeColor, NoticeSeconds, true, 0);
        }
    }
}
