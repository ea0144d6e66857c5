using System.Collections;
using System.Globalization;
using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Racing;
using Streetline.Game.Services;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Platform.Routines;
using Streetline.Platform.Tweening;
using Streetline.Platform.UI;

namespace Streetline.Game.Ui;

/// <summary>
/// The race side of the interface: the race panel (time, laps, place), the centre-screen notice, the start-race
/// screen, the finish screen with its name list and counting reward, and the black fade around race starts. The
/// race manager and the entry points fill the labels; this class only shows, hides and animates.
/// </summary>
public sealed partial class CanvasHandler
{
    /// <summary>Opacity added or taken per rendered frame by the fades.</summary>
    public const float FadeStep = 0.01f;

    /// <summary>Name rows of the finish screen shown in the player's colour; the others are muted.</summary>
    private static readonly UiColor PlayerRow = UiColor.White;
    private static readonly UiColor OtherRow = new(0.78f, 0.82f, 0.9f, 0.8f);

    /// <summary>The race panel, shown only in race mode.</summary>
    public SceneObject? RaceCanvas;

    /// <summary>Race time.</summary>
    public TextLabel? Timer;

    /// <summary>Laps completed by the player.</summary>
    public TextLabel? Lap;

    /// <summary>The player's place.</summary>
    public TextLabel? Pos;

    /// <summary>Laps of the race.</summary>
    public TextLabel? Lap2;

    /// <summary>Number of racers.</summary>
    public TextLabel? Pos2;

    /// <summary>Race mode is on.</summary>
    [NonSerialized] public bool RaceMode;

    /// <summary>Race time, seconds.</summary>
    [NonSerialized] public float Crono;

    /// <summary>The race is running: after the countdown, until the finish.</summary>
    [NonSerialized] public bool RaceStarted;

    /// <summary>Parent of the race entry points and other map markers; hidden in race mode.</summary>
    public SceneObject? MatchPointHolder;

    /// <summary>The notice routine last started, if any.</summary>
    [NonSerialized] public Routine? Notification;

    /// <summary>The centre-screen notice.</summary>
    public TextLabel? NotificationText;

    /// <summary>Factor applied to the text sizes notices ask for (1 keeps them as asked).</summary>
    public float NoticeTextScale = 1f;

    /// <summary>Start-race screen and its labels.</summary>
    public SceneObject? StartRaceScreen;

    public TextLabel? RewardPreRace;

    public TextLabel? RaceType;

    public TextLabel? CurrentLaps;

    /// <summary>Finish screen and its labels.</summary>
    public SceneObject? FinishRace;

    public TextLabel? CronoUI;

    /// <summary>Finish screen name rows, first place first; each row's parent is the row shown or hidden.</summary>
    public List<TextLabel> Names = [];

    public TextLabel? MsgVictory;

    public TextLabel? RaceReward;

    /// <summary>Buttons after a podium place, and after fourth place or lower.</summary>
    public SceneObject? ButtonsWin;

    public SceneObject? ButtonsLose;

    /// <summary>Full-screen black layer of the fades.</summary>
    public TransparencyGroup? Transition;

    [NonSerialized] private float _noticeSize;
    [NonSerialized] private readonly Dictionary<TextLabel, int> _numbersShown = [];
    [NonSerialized] private Routine? _countUp;

    /// <summary>Switches race mode: the race timer zeroed, the map markers hidden (on) or traffic back (off), the race panel and the player's progress to match.</summary>
    public void RaceActivation(bool isOn)
    {
        RaceMode = isOn;
        Crono = 0f;
        SetText(Timer, FormatTime(0f));
        if (isOn)
        {
            MatchPointHolder?.SetActive(false);
        }
        else
        {
            GameObserver.Instance?.trafficComponent?.SetTrafficDensity(RaceManager.TrafficAfterRace);
            MatchPointHolder?.SetActive(true);
        }
        RaceCanvas?.SetActive(isOn);
        if (Engine.Vehicles.ActivePlayerVehicle?.GetComponent<PlayerRaceManager>() is { } progress)
        {
            progress.Enabled = isOn;
            progress.RaceMode = isOn;
        }
    }

    /// <summary>Shows or hides the first child of every child of <see cref="MatchPointHolder"/>.</summary>
    public void EnableRadarPoints(bool isOn)
    {
        if (MatchPointHolder is null)
        {
            return;
        }
        foreach (var child in MatchPointHolder.Transform.Children)
        {
            if (child.ChildCount > 0)
            {
                child.Children[0].SceneObject.SetActive(isOn);
            }
        }
    }

    /// <summary>Race time as minutes, seconds and hundredths, "{0:00}:{1:00}:{2:00}" (75.456 s gives 01:15:45).</summary>
    public static string FormatTime(float time)
    {
        int minutes = (int)MathF.Floor(time / 60f);
        int seconds = (int)time % 60;
        int hundredths = (int)(time * 100f) % 100;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", minutes, seconds, hundredths);
    }

    public string GetFormatCrono() => FormatTime(Crono);

    /// <summary>Advances the race time while a race runs (called once a frame by the running race, scaled seconds).</summary>
    public void TickRaceClock(float deltaTime)
    {
        if (RaceMode && RaceStarted)
        {
            Crono += deltaTime;
            SetText(Timer, FormatTime(Crono));
        }
    }

    /// <summary>
    /// A notice in the centre of the screen: shrinks the label, shows the text in the colour, holds it for
    /// <paramref name="delay"/> seconds and shrinks it away. With <paramref name="force"/> a running notice is
    /// stopped first; without, the new one runs alongside it. A <paramref name="textSize"/> of 0 keeps the
    /// label's own size.
    /// </summary>
    public void ShowNotification(string text, Color32 color, float delay, bool force, int textSize)
    {
        if (force && Notification is { IsRunning: true })
        {
            StopNotice();
        }
        Notification = StartRoutine(NoticeRoutine(text, color, delay, textSize));
    }

    /// <summary>
    /// The gentle notice: when a notice is running it is stopped and this one is not shown; otherwise it shows at the
    /// label's own size.
    /// </summary>
    public void ShowNotification(string text, Color32 color, float delay)
    {
        if (Notification is { IsRunning: true })
        {
            StopNotice();
            return;
        }
        Notification = StartRoutine(NoticeRoutine(text, color, delay, 0));
    }

    /// <summary>Open-panel sound and the start-race screen; its labels are filled by the entry point.</summary>
    public void ShowStartRaceScreen()
    {
        MusicController.Instance?.OpenUi();
        StartRaceScreen?.SetActive(true);
    }

    public void HideStartRaceScreen() => StartRaceScreen?.SetActive(false);

    /// <summary>Open-panel sound; the finish screen grows in from nothing.</summary>
    public void ShowFinishRace()
    {
        MusicController.Instance?.OpenUi();
        if (FinishRace is null)
        {
            return;
        }
        FinishRace.Transform.LocalScale = Vector3.Zero;
        FinishRace.SetActive(true);
        Engine.Tweener.ScaleTo(FinishRace.Transform, 1f, 0.2f).SetEase(Ease.InOutBounce).SetUpdate(true);
    }

    public void HideFinishRace() => FinishRace?.SetActive(false);

    /// <summary>Close-panel sound and a fade that shrinks the finish screen away while the screen is black.</summary>
    public void DisableFinish()
    {
        MusicController.Instance?.CloseUI();
        TransitionManager(false, false);
    }

    /// <summary>Shows the buttons of a podium place or of a lower place, and hides the others.</summary>
    public void ShowFinishButtons(bool win)
    {
        ButtonsWin?.SetActive(win);
        ButtonsLose?.SetActive(!win);
    }

    /// <summary>Counts the finish screen's reward up to <paramref name="target"/> over <paramref name="seconds"/>.</summary>
    public void CountRewardTo(int target, float seconds)
    {
        StopRoutine(_countUp);
        if (RaceReward is not null)
        {
            _countUp = StartRoutine(CountTo(target, RaceReward, seconds));
        }
    }

    /// <summary>Fills the name rows from a race's ranking, first place first; the player's row is white. Rows beyond the ranking are hidden.</summary>
    public void UpdateRankerPositions(IReadOnlyList<Ranker>? ranking = null)
    {
        ranking ??= GameObserver.Instance?.CurrentRaceManagerScript?.PlayerRank;
        if (ranking is null)
        {
            return;
        }
        for (int i = 0; i < Names.Count; i++)
        {
            var row = Names[i];
            row.Transform.Parent?.SceneObject.SetActive(i < ranking.Count);
            if (i >= ranking.Count)
            {
                continue;
            }
            var entry = ranking[i];
            if (entry.RacerID == 0)
            {
                Engine.Log.Info("TINT WHITE TEXT " + entry.Name);
                row.Color = PlayerRow;
            }
            else
            {
                row.Color = OtherRow;
            }
            row.Text = entry.Name.ToUpperInvariant();
        }
    }

    /// <summary>Counts a label up from 0 to <paramref name="target"/> over <paramref name="timeTarget"/> unscaled seconds, ending exactly on the target.</summary>
    public IEnumerator CountTo(int target, TextLabel label, float timeTarget)
    {
        ArgumentNullException.ThrowIfNull(label);
        float timer = 0f;
        while (timer < timeTarget)
        {
            float t = timeTarget > 0f ? Math.Clamp(timer / timeTarget, 0f, 1f) : 1f;
            label.Text = ((int)(target * t)).ToString(CultureInfo.InvariantCulture);
            yield return null;
            timer += Time.UnscaledDeltaTime;
        }
        label.Text = target.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The fade around a race start: to black a step per frame, 0.2 s real time, then the race start (with
    /// <paramref name="isStart"/>) or the finish screen shrunk away, then back from black.
    /// </summary>
    public void TransitionManager(bool isStart, bool isRestart) => StartRoutine(TransitionRoutine(isStart, isRestart));

    /// <summary>The scene-start fade: up to black, then back to clear, a step per frame.</summary>
    public void TransitionManagerStart() => StartRoutine(StartFadeRoutine());

    /// <summary>Writes a label's text; nothing without a label.</summary>
    public void SetText(TextLabel? label, string text)
    {
        if (label is not null && label.Text != text)
        {
            label.Text = text;
        }
    }

    /// <summary>Writes a whole number into a label, formatting it only when it changed.</summary>
    public void SetNumber(TextLabel? label, int value)
    {
        if (label is null || (_numbersShown.TryGetValue(label, out int shown) && shown == value && label.Text.Length > 0))
        {
            return;
        }
        _numbersShown[label] = value;
        label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator NoticeRoutine(string text, Color32 color, float delay, int textSize)
    {
        if (NotificationText is not { } label)
        {
            yield break;
        }
        // The label's own size is taken once, so a notice stopped half way never leaves its size behind.
        if (_noticeSize <= 0f)
        {
            _noticeSize = label.FontSize;
        }
        label.FontSize = textSize != 0 ? textSize * NoticeTextScale : _noticeSize;
        var tweener = Engine.Tweener;
        tweener.Kill(label.Transform);
        tweener.ScaleTo(label.Transform, 0f, 0.2f).SetEase(Ease.InOutBack);
        yield return new WaitForSeconds(0.2f);
        label.Text = text;
        label.Color = new UiColor(color.r / 255f, color.g / 255f, color.b / 255f, color.a / 255f);
        tweener.ScaleTo(label.Transform, 1f, 0.2f).SetEase(Ease.InOutBack);
        yield return new WaitForSeconds(delay);
        tweener.ScaleTo(label.Transform, 0f, 0.1f);
        yield return new WaitForSeconds(0.1f);
        label.FontSize = _noticeSize;
        Notification = null;
    }

    /// <summary>Stops the running notice and puts the label back at its own size, hidden.</summary>
    private void StopNotice()
    {
        StopRoutine(Notification);
        if (NotificationText is { } label)
        {
            Engine.Tweener.Kill(label.Transform);
            label.Transform.LocalScale = Vector3.Zero;
            if (_noticeSize > 0f)
            {
                label.FontSize = _noticeSize;
            }
        }
    }

    private IEnumerator TransitionRoutine(bool isStart, bool isRestart)
    {
        var layer = Transition;
        if (layer is not null)
        {
            layer.SceneObject.SetActive(true);
            while (layer.Alpha < 1f)
            {
                layer.Alpha = MathF.Min(1f, layer.Alpha + FadeStep);
                yield return null;
            }
        }
        yield return new WaitForSecondsRealtime(0.2f);
        if (isStart)
        {
            GameObserver.Instance?.StartRaceManagerNow(isRestart);
        }
        else if (FinishRace is not null)
        {
            Engine.Tweener.ScaleTo(FinishRace.Transform, 0f, 0.2f).SetEase(Ease.InOutBounce).SetUpdate(true);
        }
        if (layer is not null)
        {
            while (layer.Alpha > 0f)
            {
                layer.Alpha = MathF.Max(0f, layer.Alpha - FadeStep);
                yield return null;
            }
            layer.SceneObject.SetActive(false);
        }
        Engine.Log.Info("TRANSITION ENDED");
        yield return null;
    }

    private IEnumerator StartFadeRoutine()
    {
        if (Transition is not { } layer)
        {
            yield break;
        }
        layer.SceneObject.SetActive(true);
        while (layer.Alpha < 1f)
        {
            layer.Alpha = MathF.Min(1f, layer.Alpha + FadeStep);
            yield return null;
        }
        while (layer.Alpha > 0f)
        {
            layer.Alpha = MathF.Max(0f, layer.Alpha - FadeStep);
            yield return null;
        }
        layer.SceneObject.SetActive(false);
    }
}
