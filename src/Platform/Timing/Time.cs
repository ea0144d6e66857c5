namespace Streetline.Platform.Timing;

/// <summary>
/// The frame loop's clock. Game time is scaled by <see cref="TimeScale"/> (0 pauses it and the physics steps);
/// real time is the sum of unscaled frame times, so a headless run with a fixed frame time repeats exactly.
/// Nothing here reads the wall clock. Values are in seconds.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.01f;
    private float _deltaTime;
    private double _gameTime;
    private double _realTime;
    private double _fixedTime;

    /// <summary>Scaled seconds of the current frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Real seconds of the current frame, after the cap of <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of game time; 0 pauses game time and physics, not real time. Never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite value of 0 or more.");
            }
            _timeScale = value;
        }
    }

    /// <summary>Length of one physics step in game seconds (default 1/100 s; Jitter2 wants at most 1/60).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || value > 1f / 30f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be above 0 and at most 1/30 s.");
            }
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Longest frame the loop will account for; a slower frame is counted as this long, so physics cannot spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>
    /// Physics steps allowed in one frame; a frame that would need more runs this many and drops the rest of its
    /// backlog, so one slow frame does not load the next with extra steps. The default covers all of
    /// <see cref="MaximumDeltaTime"/>; hosts running in real time lower it to <see cref="RealTimeMaxFixedStepsPerFrame"/>.
    /// </summary>
    public int MaxFixedStepsPerFrame { get; set; } = 10;

    /// <summary>
    /// The step cap of a host that runs in real time: at the default 1/100 s step the game keeps real time down to 20
    /// frames a second and slows below that, instead of spending ever more of each frame catching up.
    /// </summary>
    public const int RealTimeMaxFixedStepsPerFrame = 5;

    /// <summary>Frames per second the window host aims for; -1 for no limit.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Game seconds since start.</summary>
    public float GameTime => (float)_gameTime;

    /// <summary>Game seconds since start, at full precision.</summary>
    public double GameTimeAsDouble => _gameTime;

    /// <summary>Real (unscaled) seconds since start.</summary>
    public float RealTime => (float)_realTime;

    public double RealTimeAsDouble => _realTime;

    /// <summary>Game time at the start of the current physics step.</summary>
    public float FixedTime => (float)_fixedTime;

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>How far game time has run past the last physics step, as a fraction of a step (for interpolation).</summary>
    public float FixedStepAlpha { get; internal set; }

    internal double FixedAccumulator { get; set; }

    internal void BeginFrame(float realDeltaTime)
    {
        if (!float.IsFinite(realDeltaTime) || realDeltaTime < 0f)
        {
            realDeltaTime = 0f;
        }
        UnscaledDeltaTime = MathF.Min(realDeltaTime, MaximumDeltaTime);
        _deltaTime = UnscaledDeltaTime * _timeScale;
        _realTime += UnscaledDeltaTime;
        _gameTime += _deltaTime;
        FixedAccumulator += _deltaTime;
    }

    internal void AdvanceFixed() => _fixedTime += _fixedDeltaTime;

    internal void EndFrame() => FrameCount++;
}
