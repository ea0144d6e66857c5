using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Streetline.Platform.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Streetline.Platform.Physics;

/// <summary>
/// The engine's physics, on Jitter2: reached as <see cref="Engine.Physics"/>. It steps once per fixed step of the
/// frame loop (after every component's FixedUpdate, by <see cref="Timing.Time.FixedDeltaTime"/> game seconds, so
/// time scale slows it and 0 stops it), writes body poses back to their transforms, then delivers contact and
/// trigger callbacks. It also answers ray casts and overlap queries against the state of the last step (plus
/// colliders added or removed since). Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    private readonly Engine _engine;
    private readonly World _world;
    private readonly uint[] _layerMatrix = new uint[32];
    private readonly PhysicsFilters _filters;
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _statics = [];
    private readonly List<Collider> _changedStatics = [];
    private readonly List<FixedJoint> _joints = [];
    private readonly HashSet<Collider> _dirtyColliders = [];
    private readonly HashSet<RigidBody> _dirtyBodies = [];
    private bool _dirty;
    private bool _jointsDirty;
    private bool _filterChanged;
    private int _nextOrdinal;
    private float _settingsStep;
    private bool _disposed;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        Array.Fill(_layerMatrix, uint.MaxValue);
        _filters = new PhysicsFilters(_layerMatrix);
        _world = new World
        {
            BroadPhaseFilter = _filters,
            NarrowPhaseFilter = _filters,
        };
        _world.DynamicTree.Filter = StaticPairsApart;
        Gravity = new Vector3(0f, -9.81f, 0f);
        // Jitter2 keys its contacts with .NET's hash, which is seeded per process, so even on one thread a step's
        // new contacts come in an order that differs between two processes, and the regular solver's result
        // depends on that order. Headless runs must repeat, so they solve in a fixed order.
        Deterministic = engine.Headless;
    }

    /// <summary>Runs after other systems' fixed steps.</summary>
    public int Order => 100;

    /// <summary>Gravity in m/s²; default (0, −9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJitter();
    }

    /// <summary>
    /// Step on Jitter2's worker threads. Off by default: with a city's few dozen bodies the calling thread is as
    /// fast (and faster once ray casts follow the step), and engines can step side by side.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// Solve contacts in a repeatable order. On by default in headless engines: without it even single-threaded
    /// steps drift apart between two processes once bodies touch. Costs little with a city's few dozen bodies.
    /// </summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Whether ray casts and overlaps report triggers unless a query says otherwise; default true.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Length of the step in seconds (the engine's fixed step).</summary>
    public float StepSeconds => _engine.Time.FixedDeltaTime;

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Turns contacts between two layers (0 to 31) on or off; both orders at once. All pairs collide by default.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            _layerMatrix[layerA] |= 1u << layerB;
            _layerMatrix[layerB] |= 1u << layerA;
        }
        else
        {
            _layerMatrix[layerA] &= ~(1u << layerB);
            _layerMatrix[layerB] &= ~(1u << layerA);
        }
        _filterChanged = true;
    }

    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerMatrix[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>Applies transforms moved by game code to the world now, so a query in the same frame sees them.</summary>
    public void SyncTransforms()
    {
        Flush();
        PollStatics();
        foreach (var body in _bodies)
        {
            if (body.JBody is { } jb && body.Transform.Version != body.WrittenVersion)
            {
                TeleportFromTransform(body, jb);
            }
        }
    }

    void IEngineSystem.FrameStart()
    {
        // Interpolated poses are for the frame's rendering; fixed-step code sees the simulated pose again.
        foreach (var body in _bodies)
        {
            if (body.ShowingInterpolated)
            {
                body.ShowingInterpolated = false;
                if (body.Transform.Version == body.WrittenVersion)
                {
                    body.Transform.SetPositionAndRotation(body.CurrentPosition, body.CurrentRotation);
                    body.WrittenVersion = body.Transform.Version;
                }
            }
        }
    }

    void IEngineSystem.FixedStep()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Flush();
        float dt = StepSeconds;
        PollStatics();
        PrepareBodies(dt);
        DropFilteredContacts();
        _world.Step(dt, MultiThreaded);
        FinishBodies();
        DeliverEvents();
    }

    void IEngineSystem.AfterFixedSteps()
    {
        float alpha = _engine.Time.FixedStepAlpha;
        foreach (var body in _bodies)
        {
            if (body.Interpolate && body.JBody is not null && body.Transform.Version == body.WrittenVersion)
            {
                var position = Vector3.Lerp(body.PreviousPosition, body.CurrentPosition, alpha);
                var rotation = Quaternion.Slerp(body.PreviousRotation, body.CurrentRotation, alpha);
                body.Transform.SetPositionAndRotation(position, rotation);
                body.WrittenVersion = body.Transform.Version;
                body.ShowingInterpolated = true;
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _world.Dispose();
    }

    internal void Register(Collider collider)
    {
        collider.World = this;
        collider.Registered = true;
        if (collider.Ordinal == 0)
        {
            collider.Ordinal = ++_nextOrdinal;
        }
        MarkDirty(collider);
    }

    internal void Unregister(Collider collider)
    {
        collider.Registered = false;
        MarkDirty(collider);
    }

    internal void Register(RigidBody body)
    {
        body.World = this;
        body.Registered = true;
        if (body.Ordinal == 0)
        {
            body.Ordinal = ++_nextOrdinal;
        }
        MarkDirty(body);
        // Colliders already in the world below this body move onto it.
        foreach (var collider in body.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (collider.Registered)
            {
                MarkDirty(collider);
            }
        }
    }

    internal void Unregister(RigidBody body)
    {
        body.Registered = false;
        MarkDirty(body);
    }

    internal void Register(FixedJoint joint)
    {
        joint.World = this;
        joint.Registered = true;
        _joints.Add(joint);
        MarkJointsDirty();
    }

    internal void Unregister(FixedJoint joint)
    {
        joint.Registered = false;
        RemoveJoint(joint);
        _joints.Remove(joint);
    }

    internal void MarkDirty(Collider collider)
    {
        if (ReferenceEquals(collider.World, this))
        {
            _dirtyColliders.Add(collider);
            _dirty = true;
        }
    }

    internal void MarkDirty(RigidBody body)
    {
        if (ReferenceEquals(body.World, this))
        {
            _dirtyBodies.Add(body);
            _dirty = true;
        }
    }

    internal void MarkJointsDirty()
    {
        _jointsDirty = true;
        _dirty = true;
    }

    private static JRigidBody? BodyOf(Collider collider) => collider.JitterBody;

    /// <summary>
    /// Jitter2's broadphase records a pair for every two shapes whose boxes overlap when a shape is added and walks
    /// every recorded pair each step. Two static shapes never collide, yet a road's triangles all touch their
    /// neighbours: a city's roads would record hundreds of thousands of pairs at load, cost most of a second to
    /// add and slow every step until pruned. Pairs of two static shapes are therefore never recorded.
    /// </summary>
    /// <remarks>
    /// The same answer as Jitter2's own filter (shapes of one body are apart) followed by the static test, in one
    /// pass: the tree asks about a million times while a city's roads go in, once per neighbour of each triangle.
    /// </remarks>
    internal static bool StaticPairsApart(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape shapeA || b is not RigidBodyShape shapeB)
        {
            return true;
        }
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (ReferenceEquals(bodyA, bodyB))
        {
            return false;
        }
        return bodyA is null || bodyB is null
            || bodyA.MotionType != Jitter2.Dynamics.MotionType.Static
            || bodyB.MotionType != Jitter2.Dynamics.MotionType.Static;
    }

    private static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
    }
}
