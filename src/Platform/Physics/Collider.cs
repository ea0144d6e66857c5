using System.Numerics;
using Jitter2.Collision.Shapes;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Streetline.Platform.Physics;

/// <summary>
/// A shape that takes part in physics. On an object with a <see cref="RigidBody"/>, or below one, it moves with that
/// body (colliders on child objects make a compound body); otherwise it is static and follows its transform. It
/// collides on its object's layer. A trigger reports overlaps and never pushes. Changes take effect at the next
/// physics step or query. Main thread only.
/// </summary>
public abstract class Collider : Component, ITransformWatcher
{
    [CopyOnInstantiate] private bool _isTrigger;
    [CopyOnInstantiate] private PhysicsMaterial? _material;

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal int Ordinal;
    [NonSerialized] internal RigidBody? Body;
    [NonSerialized] internal JRigidBody? StaticBody;
    [NonSerialized] internal int StaticIndex = -1;
    [NonSerialized] internal readonly List<RigidBodyShape> Shapes = [];
    [NonSerialized] internal int Layer;
    [NonSerialized] internal bool TriggerFlag;
    [NonSerialized] internal int SeenVersion = -1;
    [NonSerialized] internal Matrix4 BuiltFrame;
    [NonSerialized] internal bool PollQueued;

    /// <summary>A trigger reports other colliders entering and leaving it and never collides.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Surface friction and bounciness; null means <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with; null while it is static or not in the world.</summary>
    public RigidBody? AttachedRigidBody => Body;

    /// <summary>The point of this collider nearest to <paramref name="position"/> (world space); the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => World is { } world ? world.ClosestPoint(this, position) : position;

    /// <summary>Whether this collider's shapes should never touch a body (non-convex meshes).</summary>
    internal virtual bool IsTriangleMesh => false;

    /// <summary>
    /// Builds the Jitter2 shapes of this collider into <paramref name="shapes"/>. <paramref name="frame"/> takes this
    /// object's local space to the frame of the Jitter2 body. Returns an error text when the data cannot make a
    /// shape; nothing is added then.
    /// </summary>
    internal abstract string? BuildShapes(in Matrix4 frame, List<RigidBodyShape> shapes);

    protected override void OnEnable() => Engine.Physics.Register(this);

    protected override void OnDisable() => SceneObject.Engine?.PackageIfCreated<PhysicsWorld>()?.Unregister(this);

    void ITransformWatcher.TransformChanged(Transform transform) => World?.StaticChanged(this);

    /// <summary>Asks for the shapes to be built again before the next step or query.</summary>
    protected void ShapeChanged() => World?.MarkDirty(this);

    internal PhysicsMaterial EffectiveMaterial => _material ?? PhysicsMaterial.Default;

    /// <summary>The Jitter2 body that carries this collider's shapes, if any.</summary>
    internal JRigidBody? JitterBody => Body?.JBody ?? StaticBody;

    /// <summary>Checks a frame before building: a zero or non-finite scale makes no shape.</summary>
    internal static string? CheckFrame(in Matrix4 frame)
    {
        float det = frame.Determinant;
        return float.IsFinite(det) && MathF.Abs(det) > 1e-12f ? null : "its object's scale is zero or not finite";
    }

    internal static bool IsPositive(float value) => float.IsFinite(value) && value > 0f;
}
