using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Streetline.Platform.Physics;

/// <summary>A convex shape placed in its body's frame, tagged with the collider it was built for.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    private readonly RigidBodyShape _original;
    private readonly JMatrix _inverse;
    private readonly JMatrix _inverseTranspose;
    private readonly bool _invertible;

    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transform)
        : base(shape, translation, transform)
    {
        Collider = collider;
        HasMass = !collider.IsTrigger;
        _original = shape;
        _invertible = JMatrix.Inverse(in transform, out _inverse);
        _inverseTranspose = JMatrix.Transpose(in _inverse);
    }

    public Collider Collider { get; }

    /// <summary>Whether this shape counts toward its body's mass and inertia.</summary>
    public bool HasMass { get; }

    /// <summary>
    /// A world-space ray cast that takes the ray into the original shape's own space, so boxes and spheres use their
    /// exact tests instead of the general convex one. Same contract as <see cref="Shape.RayCast"/>.
    /// </summary>
    public bool CastRay(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (!_invertible || RigidBody is not { } body)
        {
            return RayCast(in origin, in direction, out normal, out lambda);
        }
        var orientation = body.Orientation;
        var relative = origin - body.Position;
        var inBody = JVector.ConjugatedTransform(in relative, in orientation) - Translation;
        var directionInBody = JVector.ConjugatedTransform(in direction, in orientation);
        var localOrigin = JVector.Transform(in inBody, in _inverse);
        var localDirection = JVector.Transform(in directionInBody, in _inverse);
        if (!_original.LocalRayCast(in localOrigin, in localDirection, out var localNormal, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        if (localNormal.LengthSquared() == 0f)
        {
            normal = JVector.Zero;
            return true;
        }
        var n = JVector.Transform(in localNormal, in _inverseTranspose);
        n = JVector.Transform(in n, in orientation);
        normal = JVector.NormalizeSafe(in n);
        return true;
    }
}
