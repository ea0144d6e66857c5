using System.Collections;
using Streetline.Platform.Routines;
using Streetline.Platform.Timing;

namespace Streetline.Track.Mesh;

/// <summary>Small building blocks for resumable routines (start them with a component's StartRoutine).</summary>
public static class RacetrackCoroutineUtil
{
    /// <summary>Calls <paramref name="action"/> on the first step, waits one frame, then ends.</summary>
    public static IEnumerator Do(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return DoRoutine(action);
    }

    /// <summary>Runs <paramref name="first"/> to its end, then <paramref name="second"/>.</summary>
    public static IEnumerator Then(IEnumerator first, IEnumerator second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        return ThenRoutine(first, second);
    }

    /// <summary>Runs <paramref name="first"/> to its end, then <see cref="Do"/> of <paramref name="action"/>.</summary>
    public static IEnumerator Then(IEnumerator first, Action action) => Then(first, Do(action));

    /// <summary>A routine that ends at once.</summary>
    public static IEnumerator EmptyCoroutine()
    {
        yield break;
    }

    /// <summary>
    /// Calls <paramref name="action"/> once a frame with the fraction of <paramref name="duration"/> seconds of
    /// real (unscaled) time passed, clamped to [0, 1], resuming at the end of each frame. The first call already
    /// carries one frame; the last carries 1. A duration of 0 or less never calls the action. The frame times
    /// come from <paramref name="time"/>, the clock of the engine that runs the routine.
    /// </summary>
    public static IEnumerator LerpUnscaled(Time time, float duration, Action<float> action)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(action);
        return LerpUnscaledRoutine(time, duration, action);
    }

    private static IEnumerator DoRoutine(Action action)
    {
        action();
        yield return null;
    }

    private static IEnumerator ThenRoutine(IEnumerator first, IEnumerator second)
    {
        yield return first;
        yield return second;
    }

    private static IEnumerator LerpUnscaledRoutine(Time time, float duration, Action<float> action)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += time.UnscaledDeltaTime;
            action(Math.Clamp(elapsed / duration, 0f, 1f));
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
