using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Streetline.Platform.Core;
using Streetline.Platform.Routines;
using Streetline.Platform.Scenes;

namespace Streetline.Game.Flow;

/// <summary>
/// Measures a scene load on the wall clock, from the loader's start to the first frame of the new scene drawn, and
/// the longest wait between two steps of the build (how long the bar stood still). It lives outside the scenes, so
/// it sees the switch, logs one line and removes itself. The figures are for the log only; no game rule reads them.
/// </summary>
public sealed class LoadTimer : Component
{
    private readonly Stopwatch _clock = new();
    private SceneLoad? _load;
    private float _lastProgress = -1f;
    private double _lastStepAt;

    /// <summary>Seconds from the loader's start to the new scene's first frame drawn; 0 until then.</summary>
    public double ReadySeconds { get; private set; }

    /// <summary>The longest time the build's progress stood still, seconds.</summary>
    public double LongestStepSeconds { get; private set; }

    /// <summary>Starts timing a load on a new object that survives the switch of scenes.</summary>
    public static LoadTimer Begin(Engine engine)
    {
        var holder = engine.CreateObject("Load Timer");
        engine.DontDestroyOnLoad(holder);
        var timer = holder.AddComponent<LoadTimer>();
        timer._clock.Start();
        return timer;
    }

    /// <summary>Follows <paramref name="load"/> until its scene has drawn its first frame.</summary>
    public void Watch(SceneLoad load)
    {
        _load = load;
        _lastStepAt = _clock.Elapsed.TotalSeconds;
        StartRoutine(Follow());
    }

    private IEnumerator Follow()
    {
        var load = _load!;
        while (!load.IsDone)
        {
            yield return WaitForEndOfFrame.Instance;
            double now = _clock.Elapsed.TotalSeconds;
            if (load.Progress != _lastProgress)
            {
                _lastProgress = load.Progress;
                LongestStepSeconds = Math.Max(LongestStepSeconds, now - _lastStepAt);
                _lastStepAt = now;
            }
        }
        // The switch happens at the end of the frame the build finished in; the next frame is the new scene's first.
        yield return WaitForEndOfFrame.Instance;
        ReadySeconds = _clock.Elapsed.TotalSeconds;
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Scene {0} ({1}) ready in {2:F2} s; the loading bar stood still for at most {3:F0} ms.",
            load.SceneName, load.BuildIndex, ReadySeconds, LongestStepSeconds * 1000.0));
        Engine.Destroy(SceneObject);
    }
}
