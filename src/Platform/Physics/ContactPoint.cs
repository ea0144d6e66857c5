using System.Numerics;

namespace Streetline.Platform.Physics;

/// <summary>One point where two colliders touch, as seen from the collider that receives the callback.</summary>
public readonly record struct ContactPoint
{
    /// <summary>The contact point in world space, midway between the two surfaces.</summary>
    public Vector3 Point { get; init; }

    /// <summary>Unit normal in world space, pointing out of the other collider toward this one.</summary>
    public Vector3 Normal { get; init; }

    /// <summary>Signed distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; init; }

    public Collider ThisCollider { get; init; }

    public Collider OtherCollider { get; init; }
}
