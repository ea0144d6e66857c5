using System.Numerics;
using Jitter2.Collision.Shapes;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Physics;

/// <summary>A box collider, in its object's local space (scale applies).</summary>
public sealed class BoxCollider : Collider
{
    [CopyOnInstantiate] private Vector3 _center;
    [CopyOnInstantiate] private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Full edge lengths in local space; each must be above 0.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override string? BuildShapes(in Matrix4 frame, List<RigidBodyShape> shapes)
    {
        if (!IsPositive(_size.X) || !IsPositive(_size.Y) || !IsPositive(_size.Z))
        {
            return $"box size {_size} must be above 0 on every axis";
        }
        if (CheckFrame(frame) is { } error)
        {
            return error;
        }
        var placed = frame * Matrix4.Translate(_center);
        shapes.Add(new ColliderShape(this, new BoxShape(_size.ToJitter()), placed.Translation.ToJitter(), PhysicsConvert.LinearPart(placed)));
        return null;
    }
}
