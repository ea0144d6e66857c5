using System.Collections;
using Streetline.Platform.Core;

namespace Streetline.Platform.Routines;

/// <summary>
/// A running resumable routine: a C# iterator the frame loop resumes. Yield null for the next frame, a
/// <see cref="WaitForSeconds"/> (game time), <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForFixedUpdate"/>, a <see cref="CustomYield"/>, another routine (until it ends) or a nested iterator.
/// Yielding a routine handle also works from other routines: the yielding one waits until this one is done.
/// </summary>
public sealed class Routine : CustomYield
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component? owner, IEnumerator body, RoutineScheduler scheduler)
    {
        Owner = owner;
        Stack.Push(body);
        Scheduler = scheduler;
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public override bool KeepWaiting => IsRunning;

    internal RoutineScheduler Scheduler { get; }

    internal WaitKind Wait { get; set; }

    internal double Deadline { get; set; }

    internal long ResumeAfterFrame { get; set; }

    internal CustomYield? WaitingOn { get; set; }

    /// <summary>Stops the routine; it is not resumed again.</summary>
    public void Stop() => IsRunning = false;

    internal void Finish() => IsRunning = false;
}
