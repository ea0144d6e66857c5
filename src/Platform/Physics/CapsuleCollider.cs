using System.Numerics;
using Jitter2.Collision.Shapes;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Physics;

/// <summary>A capsule collider: a cylinder with half-sphere ends along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    [CopyOnInstantiate] private Vector3 _center;
    [CopyOnInstantiate] private float _radius = 0.5f;
    [CopyOnInstantiate] private float _height = 2f;
    [CopyOnInstantiate] private int _direction = 1;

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

    /// <summary>Total length including both ends, in local units; below twice the radius it is a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>Local axis of the capsule: 0 x, 1 y, 2 z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 2);
            _direction = value;
            ShapeChanged();
        }
    }

    internal override string? BuildShapes(in Matrix4 frame, List<RigidBodyShape> shapes)
    {
        if (!IsPositive(_radius) || !float.IsFinite(_height))
        {
            return $"capsule radius {_radius} must be above 0 and height {_height} finite";
        }
        if (CheckFrame(frame) is { } error)
        {
            return error;
        }
        // Jitter2's capsule runs along its y axis; turn it onto the chosen one.
        var axis = _direction switch
        {
            0 => Rotations.FromToRotation(Rotations.Up, Rotations.Right),
            2 => Rotations.FromToRotation(Rotations.Up, Rotations.Forward),
            _ => Quaternion.Identity,
        };
        var placed = frame * Matrix4.Translate(_center) * Matrix4.Rotate(axis);
        float length = MathF.Max(0f, _height - 2f * _radius);
        shapes.Add(new ColliderShape(this, new CapsuleShape(_radius, length), placed.Translation.ToJitter(), PhysicsConvert.LinearPart(placed)));
        return null;
    }
}
