/*
 * Animates the demo panel and answers its controls. Start launches the bar tweens, adds the
 * listeners and begins NoticeLoop, which runs ShowNotice for one message after another. OnStart
 * breaks into that loop to show its own message and starts a new loop once the shake completes.
 * Both paths change the same notice, so each kills the tweens on its transform before adding new
 * ones.
 */
using System.Collections;
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Routines;
using Streetline.Platform.Tweening;
using Streetline.Platform.UI;

namespace Streetline.Scenes.Uidemo;

/// <summary>Makes the demo panel live: the fill bar breathes, the notice pops in and out, the controls answer.</summary>
public sealed class UiDemoController : Component
{
    private static readonly string[] s_notices = ["WELCOME, DRIVER!", "<color=#FFC400>+250</color> COINS", "FINAL LAP", "NEW RECORD!"];

    /// <summary>
    /// Survives a restart of the loop and is advanced before a message shows, so a message cut
    /// short by the button is not repeated: interrupting "FINAL LAP" leads on to "NEW RECORD!".
    /// </summary>
    private int _noticeIndex;
    private int _clicks;

    [field: CopyOnInstantiate]
    public TextLabel? Notice { get; set; }

    [field: CopyOnInstantiate]
    public Image? FillBar { get; set; }

    [field: CopyOnInstantiate]
    public Image? SpeedBar { get; set; }

    [field: CopyOnInstantiate]
    public Button? StartButton { get; set; }

    [field: CopyOnInstantiate]
    public Toggle? SoundToggle { get; set; }

    [field: CopyOnInstantiate]
    public InputField? NameField { get; set; }

    [field: CopyOnInstantiate]
    public TextLabel? Status { get; set; }

    [field: CopyOnInstantiate]
    public ScrollList? Levels { get; set; }

    protected override void Start()
    {
        var tweener = Engine.Tweener;
        if (FillBar is not null)
        {
            FillBar.FillAmount = 0.15f;
            // Yoyo runs 0.15 to 0.9 and back, 2.2 seconds each way, without end.
            tweener.FillTo(FillBar, 0.9f, 2.2f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);
        }
        if (SpeedBar is not null)
        {
            SpeedBar.FillAmount = 0f;
            tweener.FillTo(SpeedBar, 0.72f, 0.4f).SetEase(Ease.InOutBack).SetDelay(0.3f);
        }
        StartButton?.OnClick.AddListener(OnStart);
        SoundToggle?.OnValueChanged.AddListener(on => SetStatus(on ? "Sound on" : "Sound off"));
        NameField?.OnEndEdit.AddListener(name => SetStatus(name.Length == 0 ? "No name yet" : $"Hello, {name}!"));
        if (Notice is not null)
        {
            // Starts hidden, so the shrink that opens the first ShowNotice is not seen.
            Notice.Transform.LocalScale = Vector3.Zero;
            StartRoutine(NoticeLoop());
        }
    }

    private IEnumerator NoticeLoop()
    {
        while (true)
        {
            // Waits for the whole of ShowNotice. With the pause below, a message takes about 0.2 +
            // 1.6 + 0.15 + 0.6 = 2.55 seconds.
            yield return ShowNotice(s_notices[_noticeIndex++ % s_notices.Length], UiColor.White);
            yield return new WaitForSeconds(0.6f);
        }
    }

    /// <summary>Scale to 0, change the text, pop back to full size, hold, shrink away.</summary>
    private IEnumerator ShowNotice(string text, UiColor color)
    {
        var tweener = Engine.Tweener;
        var t = Notice!.Transform;
        tweener.Kill(t);
        tweener.ScaleTo(t, 0f, 0.2f).SetEase(Ease.InOutBack);
        yield return new WaitForSeconds(0.2f);
        Notice.Text = text;
        Notice.Color = color;
        tweener.ScaleTo(t, 1f, 0.25f).SetEase(Ease.OutBack);
        // Counts from the start of the 0.25 second pop, so the text rests at full size for about
        // 1.35 seconds.
        yield return new WaitForSeconds(1.6f);
        tweener.ScaleTo(t, 0f, 0.15f).SetEase(Ease.InQuad);
        yield return new WaitForSeconds(0.15f);
    }

    private void OnStart()
    {
        _clicks++;
        SetStatus($"Start pressed {_clicks}x");
        if (Notice is not null)
        {
            // The loop must stop first, or it would resume during the shake and replace the text.
            StopAllRoutines();
            Engine.Tweener.Kill(Notice.Transform);
            Notice.Text = "RACE!";
            Notice.Color = new UiColor(0.4f, 1f, 0.5f);
            // The click may catch the notice at any scale, even 0, so it is set to full size
            // before the shake.
            Notice.Transform.LocalScale = Vector3.One;
            Engine.Tweener.ShakeScale(Notice.Transform, 0.5f, 0.35f, vibrato: 14)
                .OnComplete(() => StartRoutine(NoticeLoop()));
        }
    }

    private void SetStatus(string text)
    {
        if (Status is not null)
        {
            Status.Text = text;
        }
    }
}
