/*
 * Advances the game one frame per Tick: input, fixed steps, Update, LateUpdate, audio and drawing,
 * then destruction and scene switching. Components enter the loop through Register, which files
 * them under the phases they override, and QueueStart, which makes them wait for RunStarts;
 * RunPhase passes over a component until it has started. Engine systems get their hooks from the
 * same loop, after the component phase where there is one. Callbacks go through Invoke, so
 * ExceptionPolicy alone decides whether a failing one stops the frame. Destroy only fills lists
 * that Tick empties near its end, while ReplaceActiveScene destroys the old scene's objects at
 * once.
 */
using System.Runtime.ExceptionServices;
using Streetline.Platform.Devices;
using Streetline.Platform.Hosting;
using Streetline.Platform.Input;
using Streetline.Platform.Logging;
using Streetline.Platform.Persistence;
using Streetline.Platform.Routines;
using Streetline.Platform.Scenes;
using Streetline.Platform.Timing;

namespace Streetline.Platform.Core;

/// <summary>
/// The frame loop and everything it drives: scenes and their objects, component callbacks, routines, time,
/// input, preferences and the engine systems. One <see cref="Tick"/> is one frame. Main thread only; engines are
/// independent of each other, so tests may run several side by side.
/// </summary>
public sealed partial class Engine : IDisposable
{
    /// <summary>
    /// Kept sorted by Order in AddSystem, so each loop over it can run the hooks in plain list
    /// order.
    /// </summary>
    private readonly List<IEngineSystem> _systems = [];
    private readonly ComponentList _updates = new();
    private readonly ComponentList _fixedUpdates = new();
    private readonly ComponentList _lateUpdates = new();
    private readonly List<Component> _pendingStarts = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<EngineObject> _destroyQueue = [];
    /// <summary>
    /// At is an absolute game time in seconds, not the delay that was asked for.
    /// </summary>
    private readonly List<(EngineObject Target, double At)> _delayedDestroys = [];
    private bool _disposed;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        // Comes first so that code run by the rest of the constructor already finds this engine
        // through Current.
        MakeCurrent();
        Log = options.Log ?? new Log();
        // The lambda reads the frame count whenever the log asks for it, so entries carry the
        // current frame and not the one at construction.
        Log.FrameSource = () => Time.FrameCount;
        DataFolder = options.DataFolder;
        Prefs = DataFolder is null ? new PreferenceStore() : new PreferenceStore(DataFolder, Log);
        Renderer = options.Renderer ?? new NullRenderer();
        InputBackend = options.InputBackend ?? new NullInputBackend();
        AudioBackend = options.AudioBackend ?? new NullAudioBackend();
        ExceptionPolicy = options.ExceptionPolicy;
        Headless = options.Headless;
        Randomness = new RandomSource(options.Seed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        PersistentScene = new Scene(this, "Persistent", -1);
        PersistentScene.SetLive();
        ActiveScene = new Scene(this, "Untitled", -1);
        ActiveScene.SetLive();
    }

    public Log Log { get; }

    public Time Time { get; } = new();

    public InputState Input { get; } = new();

    public PreferenceStore Prefs { get; }

    public DataFolder? DataFolder { get; }

    public Device Device { get; } = new();

    public Audio.AudioSettings Audio { get; } = new();

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public IRenderer Renderer { get; set; }

    public IInputBackend InputBackend { get; set; }

    public IAudioBackend AudioBackend { get; set; }

    public ExceptionPolicy ExceptionPolicy { get; set; }

    public bool Headless { get; }

    /// <summary>Where every system's random numbers come from, seeded once per engine.</summary>
    public RandomSource Randomness { get; }

    /// <summary>The running scene that new objects go to.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects here survive scene loads.</summary>
    public Scene PersistentScene { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the loop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// A parent's scene wins over the active one, so a child of a persistent object is persistent
    /// too.
    /// </summary>
    public SceneObject CreateObject(string name = "Object", Transform? parent = null) =>
        (parent?.SceneObject.Scene ?? ActiveScene).CreateObject(name, parent);

    /// <summary>Keeps a top-level object (and its hierarchy) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        // Works from the root, so passing a child keeps its whole hierarchy, parents included.
        var root = obj.Transform.Root;
        if (ReferenceEquals(root.SceneObject.Scene, PersistentScene))
        {
            return;
        }
        root.Detach();
        root.SceneObject.MoveToScene(PersistentScene);
        // ReplaceActiveScene destroys what the old scene's RootList holds; being listed here
        // instead is what lets the object survive.
        PersistentScene.RootList.Add(root);
        root.SceneObject.RefreshActivation();
    }

    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        // List.Sort is not stable, so systems of equal Order have no guaranteed sequence; give
        // them different values where it matters.
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveSystem(IEngineSystem system) => _systems.Remove(system);

    /// <summary>
    /// Finds only what AddSystem has registered. A system made on first use, such as physics, gives
    /// null here until its property has been read.
    /// </summary>
    public T? GetSystem<T>() where T : class, IEngineSystem => _systems.OfType<T>().FirstOrDefault();

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds.</summary>
    public void Tick(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MakeCurrent();
        Time.BeginFrame(deltaTime);
        Input.BeginFrame();
        InputBackend.Poll(Input);
        Scenes.StepAsync();
        foreach (var system in _systems)
        {
            system.FrameStart();
        }
        // Components queued since the last frame must start before the fixed steps, or RunPhase
        // would skip their FixedUpdate.
        RunStarts();
        RunFixedSteps();
        foreach (var system in _systems)
        {
            system.AfterFixedSteps();
        }

        // RunFixedSteps runs starts after each step, so this catches what the AfterFixedSteps
        // hooks queued.
        RunStarts();
        RunPhase(_updates, static c => c.InvokeUpdate());
        foreach (var system in _systems)
        {
            system.Update();
        }
        Routines.ResumeAfterUpdate(Time);
        // Moves due entries to the queue emptied later in this frame. Destroy(x, 0.5f) asked at
        // game time 10 takes effect at the end of the first frame at or past 10.5, after x was
        // drawn once more.
        QueueDueDelayedDestroys();

        // A component created during Update starts here and gets LateUpdate in this frame, but its
        // first Update only in the next.
        RunStarts();
        RunPhase(_lateUpdates, static c => c.InvokeLateUpdate());
        foreach (var system in _systems)
        {
            system.LateUpdate();
        }

        AudioBackend.Update(this);
        Renderer.Render(this);

        Routines.ResumeAtEndOfFrame();
        foreach (var system in _systems)
        {
            system.EndOfFrame();
        }
        // Runs after the EndOfFrame hooks, so whatever they pass to Destroy still goes in this
        // frame.
        ProcessDestroyQueue();
        Scenes.SwitchIfDue();
        Prefs.Flush();
        Time.EndFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> seconds each.</summary>
    public void Run(int frames, float deltaTime = 1f / 60f)
    {
        // Quit is checked between frames, so the frame that asks for it runs to its end.
        for (int i = 0; i < frames && !QuitRequested; i++)
        {
            Tick(deltaTime);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Set before the systems are disposed, so meanwhile Current no longer returns this engine
        // and a repeated Dispose returns early.
        _disposed = true;
        Prefs.Flush();
        AudioBackend.Dispose();
        foreach (var system in _systems)
        {
            // Systems such as physics hold unmanaged memory.
            (system as IDisposable)?.Dispose();
        }
    }

    internal void Register(Component component)
    {
        // Only overridden callbacks earn a place in a list, so a component without an Update costs
        // nothing in that phase. FinishComponent takes it out again.
        var overrides = CallbackOverrides.Of(component.GetType());
        if (overrides.Update)
        {
            _updates.Add(component);
        }
        if (overrides.FixedUpdate)
        {
            _fixedUpdates.Add(component);
        }
        if (overrides.LateUpdate)
        {
            _lateUpdates.Add(component);
        }
    }

    internal void QueueStart(Component component) => _pendingStarts.Add(component);

    /// <summary>Calls a component callback under the exception policy.</summary>
    internal void Invoke(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception e)
        {
            ReportException(component, e);
        }
    }

    internal void ReportException(Component? component, Exception exception)
    {
        if (ExceptionPolicy == ExceptionPolicy.Throw)
        {
            // Rethrowing through ExceptionDispatchInfo keeps the stack trace of the callback that
            // failed; a plain throw would replace it. Nothing below runs in this case.
            ExceptionDispatchInfo.Capture(exception).Throw();
        }
        Log.Error($"Exception in {component?.GetType().Name ?? "routine"} on '{component?.Name}'", exception);
    }

    internal void ReplaceActiveScene(Scene scene)
    {
        var old = ActiveScene;
        // Systems are told while the old objects are still alive, so they can let go of them in
        // good order.
        foreach (var system in _systems)
        {
            system.SceneUnloading(old);
        }
        // Iterates over a copy because DestroyNow detaches each root while the loop runs.
        foreach (var root in old.RootList.ToArray())
        {
            DestroyNow(root.SceneObject);
        }
        old.IsUnloaded = true;
        Input.ReleaseAll();
        ActiveScene = scene;
        scene.SetLive();
    }

    private void RunStarts()
    {
        // A Start may create components that need a Start too. The pending list is emptied into
        // the batch before any callback, so QueueStart can add to it freely, and the loop repeats
        // until nothing is left.
        while (_pendingStarts.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var component in _startBatch)
            {
                // An inactive or disabled component is dropped here, not kept waiting; it must be
                // queued again to get its Start.
                if (component.IsStarted || !component.IsActiveAndEnabled)
                {
                    continue;
                }
                // Set before the call, so a Start that throws is not repeated, and under the Log
                // policy the component still receives its updates.
                component.IsStarted = true;
                Invoke(component, static c => c.InvokeStart());
            }
        }
    }

    private void RunFixedSteps()
    {
        // With a step of 0.02 and 0.05 accumulated, two steps run and about 0.01 stays for the
        // next frame.
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator >= step && steps < Time.MaxFixedStepsPerFrame)
        {
            Time.InFixedStep = true;
            try
            {
                RunPhase(_fixedUpdates, static c => c.InvokeFixedUpdate());
                foreach (var system in _systems)
                {
                    system.FixedStep();
                }
                Routines.ResumeAfterFixedStep();
            }
            finally
            {
                Time.InFixedStep = false;
            }
            Time.AdvanceFixed();
            Time.FixedAccumulator -= step;
            steps++;
            RunStarts();
        }
        // The remainder keeps only the part of a step: with a limit of 5 and 0.13 accumulated,
        // five steps leave 0.03, which becomes 0.01.
        if (steps == Time.MaxFixedStepsPerFrame && Time.FixedAccumulator >= step)
        {
            // Too far behind: drop the backlog rather than let physics fall further behind every frame.
            Time.FixedAccumulator %= step;
        }
        // The fraction of a step not yet simulated, from 0 up to 1: 0.01 left of 0.02 gives 0.5.
        Time.FixedStepAlpha = (float)(Time.FixedAccumulator / step);
    }

    private void RunPhase(ComponentList list, Action<Component> call)
    {
        // Components added during the phase wait for the next one; destroyed or disabled ones are skipped.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var component = list[i];
            if (component is null || !component.IsStarted || !component.IsActiveAndEnabled)
            {
                continue;
            }
            Invoke(component, call);
        }
        // Waits until the loop is over, since closing gaps earlier would shift the indices and
        // make it miss components.
        list.Compact();
    }
}
