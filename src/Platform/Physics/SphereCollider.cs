/*
 * Supplies the physics build with one sphere placed by the object's frame. Both setters store the
 * value as given and call ShapeChanged; the radius and the frame are checked only in BuildShapes,
 * which returns an error text and adds nothing when either fails, or null once the shape is in the
 * list.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Physics;

/// <summary>A sphere collider, in its object's local space (a non-uniform scale makes it an ellipsoid).</summary>
public sealed class SphereCollider : Collider
{
    [CopyOnInstantiate] private Vector3 _center;
    [CopyOnInstantiate] private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Radius in local units; must be above 0.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override string? BuildShapes(in Matrix4 frame, List<RigidBodyShape> shapes)
    {
        if (!IsPositive(_radius))
        {
            return $"sphere radius {_radius} must be above 0";
        }
        if (CheckFrame(frame) is { } error)
        {
            return error;
        }
        // The centre is applied before the frame, so the object's scale and rotation move it too.
        // The radius goes in unscaled because the linear part carries the scale.
        var placed = frame * Matrix4.Translate(_center);
        shapes.Add(new ColliderShape(this, new SphereShape(_radius), placed.Translation.ToJitter(), PhysicsConvert.LinearPart(placed)));
        return null;
    }
}
