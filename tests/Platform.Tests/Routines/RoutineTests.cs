/*
 * Checks when routines start, resume and stop in the engine's frame loop. A routine belongs to a
 * component and runs up to its first yield within StartRoutine; the host's frames then carry it on
 * once the yielded wait is over. The tests record progress in a list or counter, run a set number
 * of frames and compare what was recorded.
 */
using System.Collections;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Routines;

namespace Streetline.Platform.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// An empty component, there because StartRoutine is called on a component.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// The iterator logs before and after one wait, so a log with a start and no end means that the
    /// wait still holds.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, string name)
    {
        log.Add($"{name} start");
        yield return wait;
        log.Add($"{name} end");
    }

    /// <summary>
    /// Ten frames of 0.1 s pass 1 s of real time, enough for the 0.5 s real wait, but no game time
    /// at scale 0. Back at scale 1, six frames give 0.6 s and free the game wait.
    /// </summary>
    [Fact]
    public void GameTimeWaitStallsWhilePausedButRealTimeWaitRuns()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var owner = host.Engine.CreateObject("o").AddComponent<Host>();
        var log = new List<string>();
        host.Engine.Time.TimeScale = 0f;
        owner.StartRoutine(Steps(log, new WaitForSeconds(0.5f), "game"));
        owner.StartRoutine(Steps(log, new WaitForSecondsRealtime(0.5f), "real"));
        host.Run(10);
        Assert.Equal(["game start", "real start", "real end"], log);

        host.Engine.Time.TimeScale = 1f;
        host.Run(6);
        Assert.Contains("game end", log);
    }

    [Fact]
    public void NullYieldResumesNextFrameAndNestedRoutinesRunInOrder()
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.CreateObject("o").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add($"outer {owner.Time.FrameCount}");
            yield return null;
            log.Add($"outer {owner.Time.FrameCount}");
            // A yielded iterator runs as part of the outer routine, while yielding the handle from
            // StartRoutine waits for a routine that runs by itself. In both cases the outer one
            // goes on after the other has ended.
            yield return Steps(log, null, "inner");
            var other = owner.StartRoutine(Steps(log, new WaitForSeconds(0.1f), "other"));
            yield return other;
            log.Add("outer done");
        }
        var routine = owner.StartRoutine(Outer());
        // Checked before any frame has run, which shows that the first step happens inside
        // StartRoutine.
        Assert.Equal(["outer 0"], log);
        host.Run(20);
        Assert.Equal(["outer 0", "outer 1", "inner start", "inner end", "other start", "other end", "outer done"], log);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// One routine loses its object by deactivation, the other by destruction. The loops never end
    /// by themselves, so a count that stands still proves they were stopped.
    /// </summary>
    [Fact]
    public void RoutinesStopWhenTheirObjectIsDeactivatedOrDestroyed()
    {
        using var host = new HeadlessHost();
        var count = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                count++;
                yield return null;
            }
        }
        var a = host.Engine.CreateObject("a").AddComponent<Host>();
        var b = host.Engine.CreateObject("b").AddComponent<Host>();
        var ra = a.StartRoutine(Forever());
        var rb = b.StartRoutine(Forever());
        host.Run(2);
        a.SceneObject.SetActive(false);
        host.Engine.Destroy(b.SceneObject);
        // One frame runs before the count is taken, so the test does not demand that the stop
        // takes hold within the frame of the change.
        host.Run(1);
        int after = count;
        host.Run(3);
        Assert.Equal(after, count);
        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);
    }

    /// <summary>
    /// The wait started before the first frame and ends within frame 0; resuming a frame later
    /// would log 1. The condition is then tested as frames pass and first holds in frame 3.
    /// </summary>
    [Fact]
    public void EndOfFrameWaitResumesInTheSameFrame()
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.CreateObject("o").AddComponent<Host>();
        var frames = new List<long>();
        IEnumerator Body()
        {
            yield return WaitForEndOfFrame.Instance;
            frames.Add(owner.Time.FrameCount);
            yield return new WaitUntil(() => owner.Time.FrameCount >= 3);
            frames.Add(owner.Time.FrameCount);
        }
        owner.StartRoutine(Body());
        host.Run(5);
        Assert.Equal([0L, 3L], frames);
    }

    /// <summary>
    /// Not even the first step runs, so the log stays empty. The caller still gets a routine object
    /// that it can ask, and it reports that it is not running.
    /// </summary>
    [Fact]
    public void ARoutineOnAnInactiveObjectDoesNotStart()
    {
        using var host = new HeadlessHost();
        var obj = host.Engine.CreateObject("o");
        var owner = obj.AddComponent<Host>();
        obj.SetActive(false);
        var log = new List<string>();
        var routine = owner.StartRoutine(Steps(log, null, "x"));
        Assert.False(routine.IsRunning);
        Assert.Empty(log);
    }
}
