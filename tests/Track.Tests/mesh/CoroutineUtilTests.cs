/*
 * Runs the routines made by RacetrackCoroutineUtil on a real engine and checks when they report,
 * chain and end. The constructor puts a component on a fresh scene object, and that component
 * starts each routine. A routine takes its first step inside StartRoutine, and later steps need
 * frames from the scene's host, so the number of frames run is part of what each test checks.
 */
using System.Collections;
using Streetline.Platform.Core;
using Streetline.Track.Mesh;

namespace Streetline.Track.Tests.Mesh;

public sealed class CoroutineUtilTests : IDisposable
{
    private readonly TrackScene _scene = new();
    private readonly Component _owner;

    public CoroutineUtilTests()
    {
        _owner = _scene.Engine.CreateObject("runner").AddComponent<Track.Layout.RacetrackSurface>();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void LerpUnscaled_reports_real_time_progress_once_a_frame_ending_on_one()
    {
        _scene.Host.FrameTime = 0.25f;
        // Leaves room for the 0.25 frame, so that a cap on the frame's delta cannot shorten the
        // steps.
        _scene.Engine.Time.MaximumDeltaTime = 1f;
        _scene.Engine.Time.TimeScale = 0f; // real time, so a paused game does not stall it
        _scene.Host.Run(1);
        var seen = new List<float>();

        var routine = _owner.StartRoutine(RacetrackCoroutineUtil.LerpUnscaled(_scene.Engine.Time, 1f, seen.Add));
        // A duration of 1 at 0.25 a frame gives four reports; the frame to spare shows that no
        // fifth one follows.
        _scene.Host.Run(5);

        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], seen);
        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void LerpUnscaled_without_a_duration_never_calls_back(float duration)
    {
        var seen = new List<float>();
        // No frame is run here, so the routine must finish within StartRoutine itself.
        var routine = _owner.StartRoutine(RacetrackCoroutineUtil.LerpUnscaled(_scene.Engine.Time, duration, seen.Add));

        Assert.False(routine.IsRunning);
        Assert.Empty(seen);
    }

    [Fact]
    public void Do_calls_once_on_its_first_step_and_ends_on_its_second()
    {
        int calls = 0;
        var routine = _owner.StartRoutine(RacetrackCoroutineUtil.Do(() => calls++));

        Assert.Equal(1, calls);
        Assert.True(routine.IsRunning);
        // Started between frames, its one-frame wait ends in the frame after next.
        _scene.Host.Run(2);
        Assert.Equal(1, calls);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Then_runs_each_routine_to_its_end_in_turn()
    {
        var journal = new List<string>();
        IEnumerator Steps(string name)
        {
            journal.Add(name + "1");
            yield return null;
            journal.Add(name + "2");
        }

        // Nesting covers both forms: the inner call chains two routines, the outer one adds a
        // plain action that must wait for b2.
        var routine = _owner.StartRoutine(RacetrackCoroutineUtil.Then(
            RacetrackCoroutineUtil.Then(Steps("a"), Steps("b")),
            () => journal.Add("done")));
        _scene.Host.Run(5);

        Assert.Equal(["a1", "a2", "b1", "b2", "done"], journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void The_empty_routine_ends_at_once()
    {
        Assert.False(_owner.StartRoutine(RacetrackCoroutineUtil.EmptyCoroutine()).IsRunning);
    }
}
