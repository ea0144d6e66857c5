namespace Streetline.Platform.Tweening;

/// <summary>
/// One running animation made by the <see cref="Tweener"/>. The fluent setters configure it right after it is
/// made; it takes its start value when it starts (after its delay) and ends exactly on its end value. Main thread only.
/// </summary>
public sealed class Tween
{
    private readonly Action? _capture;
    private readonly Action<float>? _apply;
    private readonly Action? _restoreOnKill;
    private Action? _onStart;
    private Action? _onComplete;
    private Action? _onKill;
    private float _delayLeft;
    private bool _started;

    internal Tween(Tweener owner, object? target, float duration, Action? capture, Action<float>? apply, Ease ease, Action? restoreOnKill = null)
    {
        Owner = owner;
        Target = target;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        Ease = ease;
        _capture = capture;
        _apply = apply;
        _restoreOnKill = restoreOnKill;
    }

    /// <summary>What the tween animates (a transform, an image, or what <see cref="SetTarget"/> named); used by kill-by-target.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds one round lasts.</summary>
    public float Duration { get; }

    /// <summary>Seconds before the first round starts.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>True when the tween runs on real time, so it keeps going while the game is paused.</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>Rounds to play; -1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Seconds played in the current round.</summary>
    public float Elapsed { get; private set; }

    public int CompletedLoops { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>True once the delay is over and the start value taken.</summary>
    public bool IsStarted => _started;

    internal Tweener Owner { get; }

    internal long CreatedFrame { get; set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="delay"/> seconds (game or real time, as the tween runs) before starting.</summary>
    public Tween SetDelay(float delay)
    {
        Delay = float.IsFinite(delay) ? Math.Max(0f, delay) : 0f;
        _delayLeft = Delay;
        return this;
    }

    /// <summary>True runs on real time (unaffected by the time scale); false on game time.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds (-1 for ever; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    /// <summary>Names the object that kill-by-target finds this tween under.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween OnStart(Action action)
    {
        _onStart += action;
        return this;
    }

    /// <summary>Runs once after the last round has applied the end value.</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Runs when the tween is killed before completing.</summary>
    public Tween OnKill(Action action)
    {
        _onKill += action;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its final value and runs its completion.
    /// A killed shake puts the scale back where it was.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            Complete();
            return;
        }
        IsKilled = true;
        if (_started)
        {
            _restoreOnKill?.Invoke();
        }
        Owner.Run(_onKill);
    }

    /// <summary>Jumps to the final value of the last round and completes.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }
        if (!_started)
        {
            Begin();
        }
        int last = Loops < 0 ? 0 : Loops - 1;
        CompletedLoops = last;
        Finish();
    }

    internal void Step(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (!IsActive)
        {
            return;
        }
        float dt = IgnoreTimeScale ? unscaledDeltaTime : scaledDeltaTime;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        if (!_started)
        {
            Begin();
            if (!IsActive)
            {
                return;
            }
        }
        if (Duration <= 0f)
        {
            CompletedLoops = Loops < 0 ? 0 : Loops - 1;
            Finish();
            return;
        }
        Elapsed += dt;
        if (Loops < 0 && Elapsed >= Duration)
        {
            CompletedLoops += (int)(Elapsed / Duration);
            Elapsed %= Duration;
        }
        while (Elapsed >= Duration)
        {
            if (CompletedLoops + 1 >= Loops)
            {
                Finish();
                return;
            }
            CompletedLoops++;
            Elapsed -= Duration;
        }
        ApplyProgress(Elapsed / Duration);
    }

    private void Begin()
    {
        _started = true;
        _capture?.Invoke();
        Owner.Run(_onStart);
    }

    private void Finish()
    {
        Elapsed = Duration;
        ApplyProgress(1f);
        CompletedLoops = Loops < 0 ? CompletedLoops + 1 : Loops;
        IsComplete = true;
        Owner.Run(_onComplete);
    }

    private void ApplyProgress(float progress)
    {
        if (_apply is null)
        {
            return;
        }
        bool backward = LoopType == LoopType.Yoyo && CompletedLoops % 2 == 1;
        _apply(Easing.Evaluate(Ease, backward ? 1f - progress : progress));
    }
}
