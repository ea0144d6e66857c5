using Streetline.Platform.Core;
using Streetline.Platform.Input;
using Streetline.Platform.Logging;
using Streetline.Platform.Persistence;

namespace Streetline.Platform.Hosting;

/// <summary>
/// Runs an engine without a window, audio device or wall clock: every frame lasts <see cref="FrameTime"/> seconds
/// and input comes from a script. The same inputs give the same run, every time.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(DataFolder? dataFolder = null, Log? log = null, float frameTime = 1f / 60f, ExceptionPolicy exceptionPolicy = ExceptionPolicy.Throw)
    {
        FrameTime = frameTime;
        Script = new InputScript();
        Log = log ?? new Log();
        Memory = new MemoryLogSink();
        Log.AddSink(Memory);
        _engine = new Engine(new EngineOptions
        {
            Log = Log,
            DataFolder = dataFolder,
            ExceptionPolicy = exceptionPolicy,
            Headless = true,
        });
        Engine.InputBackend = new ScriptedInputBackend(Script, () => _engine.Time.FrameCount);
    }

    private readonly Engine _engine;

    /// <summary>
    /// The host's engine. Reaching it makes it the calling thread's <see cref="Engine.Current"/>, so a test that
    /// reads a process-wide instance sees this engine's, even on a thread that another host's fixture used before.
    /// </summary>
    public Engine Engine
    {
        get
        {
            _engine.MakeCurrent();
            return _engine;
        }
    }

    public Log Log { get; }

    /// <summary>Every line logged while the host ran.</summary>
    public MemoryLogSink Memory { get; }

    public float FrameTime { get; set; }

    public InputScript Script { get; private set; }

    /// <summary>Replaces the input script; its frames count from the engine's frame 0.</summary>
    public void UseScript(InputScript script)
    {
        Script = script;
        Engine.InputBackend = new ScriptedInputBackend(script, () => _engine.Time.FrameCount);
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run, the game quits or the script's quit frame.</summary>
    public int Run(int frames)
    {
        int ran = 0;
        while (ran < frames && !Engine.QuitRequested)
        {
            if (Script.QuitFrame is { } quit && Engine.Time.FrameCount >= quit)
            {
                Engine.Quit();
                break;
            }
            Engine.Tick(FrameTime);
            ran++;
        }
        return ran;
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of real time at the fixed frame time.</summary>
    public int RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Runs until the condition holds or <paramref name="maxFrames"/> have run; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            if (Run(1) == 0)
            {
                break;
            }
        }
        return condition();
    }

    public void Dispose() => _engine.Dispose();
}
