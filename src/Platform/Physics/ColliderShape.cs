using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Streetline.Platform.Physics;

/// <summary>A convex shape placed in its body's frame, tagged with the collider it was built for.</summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Collider { get; } = collider;

    /// <summary>Whether this shape counts toward its body's mass and inertia.</summary>
    public bool HasMass { get; } = !collider.IsTrigger;
}
