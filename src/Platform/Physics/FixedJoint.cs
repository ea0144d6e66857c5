using Jitter2.Dynamics.Constraints;
using Streetline.Platform.Core;

namespace Streetline.Platform.Physics;

/// <summary>
/// Holds this object's <see cref="RigidBody"/> fixed to <see cref="ConnectedBody"/> (or to the world when that is
/// null) in the relative pose they have when the joint is made. Main thread only.
/// </summary>
public sealed class FixedJoint : Component
{
    [CopyOnInstantiate] private RigidBody? _connectedBody;

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal WeldJoint? Joint;

    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            World?.MarkJointsDirty();
        }
    }

    /// <summary>True while the joint holds two bodies in the world.</summary>
    public bool IsConnected => Joint is not null;

    protected override void OnEnable() => Engine.Physics.Register(this);

    protected override void OnDisable() => SceneObject.Engine?.PackageIfCreated<PhysicsWorld>()?.Unregister(this);
}
