using System.Collections;
using Streetline.Platform.Core;
using Streetline.Platform.Timing;

namespace Streetline.Platform.Routines;

/// <summary>
/// Resumes routines at their moments in the frame: after update (next frame, game and real time waits, custom
/// waits), after each physics step, and at the end of the frame. Main thread only.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _snapshot = [];

    internal RoutineScheduler(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Routines still running.</summary>
    public int Count => _routines.Count(r => r.IsRunning);

    /// <summary>Starts a routine; it runs at once to its first yield. A null owner makes it live as long as the engine.</summary>
    public Routine Start(Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body, this);
        if (owner is not null && (owner.IsDestroyed || owner.Owner is not { IsLive: true }))
        {
            _engine.Log.Warning($"Routine not started: '{owner.Name}' is inactive or destroyed.");
            routine.Finish();
            return routine;
        }
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var routine in _routines)
        {
            if (ReferenceEquals(routine.Owner, owner))
            {
                routine.Stop();
            }
        }
    }

    public void StopAll()
    {
        foreach (var routine in _routines)
        {
            routine.Stop();
        }
    }

    // The tests are static and get the clock passed in: a lambda holding it would be made anew every frame.
    internal void ResumeAfterUpdate(Time time) => Resume(time, static (r, time) => r.Wait switch
    {
        WaitKind.NextFrame => r.ResumeAfterFrame < time.FrameCount,
        WaitKind.GameSeconds => r.ResumeAfterFrame < time.FrameCount && time.GameTimeAsDouble >= r.Deadline,
        WaitKind.RealSeconds => r.ResumeAfterFrame < time.FrameCount && time.RealTimeAsDouble >= r.Deadline,
        WaitKind.Custom => r.WaitingOn is null || !r.WaitingOn.KeepWaiting,
        _ => false,
    });

    internal void ResumeAfterFixedStep() => Resume(_engine.Time, static (r, _) => r.Wait == WaitKind.FixedUpdate);

    internal void ResumeAtEndOfFrame() => Resume(_engine.Time, static (r, _) => r.Wait == WaitKind.EndOfFrame);

    private void Resume(Time time, Func<Routine, Time, bool> due)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        foreach (var routine in _snapshot)
        {
            if (!routine.IsRunning)
            {
                continue;
            }
            if (routine.Owner is { } owner && (owner.IsDestroyed || owner.Owner is not { IsLive: true }))
            {
                routine.Stop();
                continue;
            }
            if (due(routine, time))
            {
                Advance(routine);
            }
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    /// <summary>Runs the routine until it yields something to wait for, or ends.</summary>
    private void Advance(Routine routine)
    {
        var time = _engine.Time;
        while (routine.IsRunning)
        {
            var top = routine.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                routine.Finish();
                _engine.ReportException(routine.Owner, e);
                return;
            }
            if (!routine.IsRunning)
            {
                return;
            }
            if (!moved)
            {
                routine.Stack.Pop();
                if (routine.Stack.Count == 0)
                {
                    routine.Finish();
                    return;
                }
                continue;
            }

            routine.ResumeAfterFrame = time.FrameCount;
            routine.WaitingOn = null;
            switch (top.Current)
            {
                case null:
                    routine.Wait = WaitKind.NextFrame;
                    return;
                case IEnumerator nested:
                    routine.Stack.Push(nested);
                    continue;
                case WaitForSeconds wait:
                    routine.Wait = WaitKind.GameSeconds;
                    routine.Deadline = time.GameTimeAsDouble + wait.Seconds;
                    return;
                case WaitForSecondsRealtime wait:
                    routine.Wait = WaitKind.RealSeconds;
                    routine.Deadline = time.RealTimeAsDouble + wait.Seconds;
                    return;
                case WaitForEndOfFrame:
                    routine.Wait = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    routine.Wait = WaitKind.FixedUpdate;
                    return;
                case CustomYield custom:
                    if (!custom.KeepWaiting)
                    {
                        continue;
                    }
                    routine.Wait = WaitKind.Custom;
                    routine.WaitingOn = custom;
                    return;
                default:
                    // Any other value waits one frame, so a stray yield cannot spin the loop.
                    routine.Wait = WaitKind.NextFrame;
                    return;
            }
        }
    }
}
