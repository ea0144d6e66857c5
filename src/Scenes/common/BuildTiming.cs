using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Streetline.Platform.Core;
using Streetline.Platform.Routines;
using Streetline.Platform.Scenes;

namespace Streetline.Scenes.Common;

/// <summary>
/// With STREETLINE_LOAD_TIMING=1, logs how long each step of a scene's build took on the main thread (the time
/// between the steps, when the loader draws its frames, is not counted) and how long the scene's first frame took
/// once it is live, its components' first Starts included. Without the setting it measures and logs nothing.
/// </summary>
public sealed class BuildTiming
{
    private readonly Engine _engine;
    private readonly string _scene;
    private readonly Stopwatch _step = new();
    private readonly Stopwatch _total = new();
    private TimeSpan _pausedAt = GC.GetTotalPauseDuration();

    private BuildTiming(Engine engine, string scene)
    {
        _engine = engine;
        _scene = scene;
    }

    /// <summary>Whether the setting asks for the log.</summary>
    public static bool Enabled { get; } = Environment.GetEnvironmentVariable("STREETLINE_LOAD_TIMING") == "1";

    /// <summary>A timer for <paramref name="scene"/>'s build, or null when the log is off.</summary>
    public static BuildTiming? For(Scene scene) => Enabled ? new BuildTiming(scene.Engine, scene.Name) : null;

    /// <summary>
    /// Runs <paramref name="steps"/> with the clocks running only while a step works; with no timer, the steps as
    /// they are.
    /// </summary>
    public static IEnumerable<float> Measure(Scene scene, Func<BuildTiming?, IEnumerable<float>> steps)
    {
        var timing = For(scene);
        return timing is null ? steps(null) : timing.Run(steps(timing), scene);
    }

    /// <summary>Logs the time since the last mark as the step <paramref name="name"/>.</summary>
    public void Mark(string name)
    {
        _engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Build of {0}: {1} took {2:F0} ms{3}.", _scene, name, _step.Elapsed.TotalMilliseconds, Pauses()));
        _step.Restart();
    }

    private IEnumerable<float> Run(IEnumerable<float> steps, Scene scene)
    {
        using (var process = Process.GetCurrentProcess())
        {
            // The runtime's start, the window's and the audio device's, and any scene before this one.
            _engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Build of {0} began {1:F0} ms after the process started.", _scene,
                (DateTime.Now - process.StartTime).TotalMilliseconds));
        }
        // Made first, so that it starts before every other component of the scene.
        scene.CreateObject("Build Timing").AddComponent<FirstFrameWatch>().Timing = this;
        using (var e = steps.GetEnumerator())
        {
            while (true)
            {
                _step.Start();
                _total.Start();
                bool more = e.MoveNext();
                _step.Stop();
                _total.Stop();
                if (!more)
                {
                    break;
                }
                yield return e.Current;
            }
        }
        _engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Build of {0}: {1:F0} ms of work in all.", _scene, _total.Elapsed.TotalMilliseconds));
        // Made last, so that it starts after every other component: between the two lie the scene's first starts.
        scene.CreateObject("Build Timing End").AddComponent<FirstFrameWatch>().Timing = this;
        _step.Restart();
    }

    /// <summary>The garbage collector's pauses since the last mark, which the step's time includes.</summary>
    private string Pauses()
    {
        var now = GC.GetTotalPauseDuration();
        double ms = (now - _pausedAt).TotalMilliseconds;
        _pausedAt = now;
        return ms >= 1.0 ? string.Format(CultureInfo.InvariantCulture, ", {0:F0} ms of it collecting garbage", ms) : "";
    }

    private void Log(string what)
    {
        _engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "First frame of {0}: {1} took {2:F0} ms{3}.", _scene, what, _step.Elapsed.TotalMilliseconds, Pauses()));
        _step.Restart();
    }

    /// <summary>Times the scene's switch and first frame: the first one made marks the start, the last the rest.</summary>
    internal sealed class FirstFrameWatch : Component
    {
        internal BuildTiming? Timing { get; set; }

        protected override void Start()
        {
            if (Timing is not { } timing)
            {
                return;
            }
            if (SceneObject.Name == "Build Timing")
            {
                timing.Log("the switch to the scene (wakes) up to the first start");
                return;
            }
            timing.Log("the components' starts");
            StartRoutine(AtEndOfFrame(timing));
        }

        private static IEnumerator AtEndOfFrame(BuildTiming timing)
        {
            yield return WaitForEndOfFrame.Instance;
            timing.Log("the rest of the frame (physics steps, updates, drawing)");
        }
    }
}
