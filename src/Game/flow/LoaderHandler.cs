using System.Collections;
using System.Globalization;
using Streetline.Platform.Core;
using Streetline.Platform.Routines;
using Streetline.Platform.Scenes;
using Streetline.Platform.Tweening;
using Streetline.Platform.UI;

namespace Streetline.Game.Flow;

/// <summary>
/// The loader scene's controller: on its first frame it ends any pause or slow motion, then loads the scene named by
/// the stored "NextScene" (1 garage, 2 city) a step a frame, with the bar and the percentage label following the
/// steps actually built. Both labels are optional. A <see cref="LoadTimer"/> logs how long the load took.
/// </summary>
public sealed class LoaderHandler : Component
{
    /// <summary>Seconds the loader shows itself before the load starts.</summary>
    public const float StartDelay = 0.1f;

    /// <summary>Seconds the bar takes to catch up with the load.</summary>
    public const float BarTweenTime = 0.1f;

    /// <summary>Declared for callers that look for a loader; nothing sets it.</summary>
    public static LoaderHandler? Instance => null;

    /// <summary>Shows the progress as a whole percentage followed by "%".</summary>
    public TextLabel? Percent;

    /// <summary>Filled from 0 to 1 with the load.</summary>
    public Image? loadingBar;

    /// <summary>Says what is loading ("LOADING GARAGE"); optional.</summary>
    public TextLabel? Status;

    /// <summary>The running load, once started.</summary>
    [NonSerialized] public SceneLoad? async;

    /// <summary>The percentage label's text for a load progress of 0 to 1 (halves round to even).</summary>
    public static string PercentText(float progress) =>
        Math.Round(progress * 100.0, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";

    protected override void Start()
    {
        Time.TimeScale = 1f;
        StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        var timer = LoadTimer.Begin(Engine);
        yield return new WaitForSeconds(StartDelay);
        int next = StoredKeys.NextScene.Get(Engine.Prefs);
        if (!Engine.Scenes.Has(next) || next == Engine.Scenes.ActiveScene.BuildIndex)
        {
            // The stored value comes from an earlier run; one the build list has no scene for must not stall here.
            Engine.Log.Warning($"There is no scene {next} to load; the garage is loaded instead.");
            next = StoredKeys.NextScene.Default;
        }
        async = Engine.Scenes.LoadSceneAsync(next);
        if (Status is not null)
        {
            Status.Text = "LOADING " + async.SceneName.ToUpperInvariant();
        }
        timer.Watch(async);
        float shown = -1f;
        while (!async.IsDone)
        {
            float progress = async.Progress;
            if (progress != shown)
            {
                shown = progress;
                if (loadingBar is not null)
                {
                    Engine.Tweener.Kill(loadingBar);
                    Engine.Tweener.FillTo(loadingBar, progress, BarTweenTime).SetEase(Ease.InOutQuart);
                }
                if (Percent is not null)
                {
                    Percent.Text = PercentText(progress);
                }
            }
            yield return null;
        }
        yield return null;
    }
}
