using System.Collections;
using Streetline.Platform.Routines;
using Streetline.Platform.Timing;

namespace Streetline.Platform.Core;

/// <summary>
/// A behaviour attached to a scene object. The engine calls, in this order: <see cref="Awake"/> when the component
/// first becomes live (its object active in a running scene), <see cref="OnEnable"/>, <see cref="Start"/> before the
/// first frame it takes part in, then every frame <see cref="FixedUpdate"/> per physics step, <see cref="Update"/> and
/// <see cref="LateUpdate"/>; <see cref="OnDisable"/> when it stops being live or enabled, and
/// <see cref="OnDestroy"/> when destroyed. Public fields are its configuration and are copied by instantiation, as
/// are non-public fields marked [CopyOnInstantiate]; runtime state is not (<see cref="CopyRule"/>). Main thread only.
/// </summary>
public abstract partial class Component : EngineObject
{
    private SceneObject? _owner;
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine running this component's scene. Only valid while the object belongs to a scene.</summary>
    public Engine Engine => SceneObject.Engine ?? throw new InvalidOperationException($"'{Name}' does not belong to a running engine.");

    public Time Time => Engine.Time;

    public override string Name
    {
        get => _owner?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public bool IsAwake { get; private set; }

    public bool IsStarted { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (!IsAwake || _owner is not { IsLive: true })
            {
                return;
            }
            if (value)
            {
                EnableNow();
            }
            else
            {
                DisableNow();
            }
        }
    }

    /// <summary>Enabled, awake and on an object that is active in a running scene.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAwake && !IsDestroyed && _owner is { IsLive: true };

    internal bool EnableDelivered { get; private set; }

    /// <summary>The enabled flag without callbacks, for copies that are not live yet.</summary>
    internal bool EnabledFlag
    {
        get => _enabled;
        set => _enabled = value;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a resumable routine owned by this component. It runs at once up to its first yield, then as its
    /// yields say. It stops when this component is destroyed or its object is deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void Attach(SceneObject owner)
    {
        if (_owner is not null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }
        _owner = owner;
    }

    internal void GoLive()
    {
        if (IsDestroyed)
        {
            return;
        }
        var engine = Engine;
        if (!IsAwake)
        {
            IsAwake = true;
            engine.Register(this);
            engine.Invoke(this, static c => c.Awake());
            if (IsDestroyed || _owner is not { IsLive: true })
            {
                return;
            }
        }
        if (_enabled)
        {
            EnableNow();
        }
    }

    internal void LeaveLive()
    {
        if (IsAwake && !IsDestroyed)
        {
            _owner?.Engine?.Routines.StopAll(this);
        }
        if (EnableDelivered)
        {
            DisableNow();
        }
    }

    private void EnableNow()
    {
        EnableDelivered = true;
        var engine = Engine;
        engine.Invoke(this, static c => c.OnEnable());
        if (!IsStarted)
        {
            engine.QueueStart(this);
        }
    }

    private void DisableNow()
    {
        EnableDelivered = false;
        _owner?.Engine?.Invoke(this, static c => c.OnDisable());
    }

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDestroy() => OnDestroy();

    internal SceneObject? Owner => _owner;
}
