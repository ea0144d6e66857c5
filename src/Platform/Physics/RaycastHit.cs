using System.Numerics;
using System.Runtime.InteropServices;
using Streetline.Platform.Core;

namespace Streetline.Platform.Physics;

/// <summary>One place where a ray met a collider.</summary>
public readonly record struct RaycastHit
{
    /// <summary>Distance from the ray's origin, in world units.</summary>
    public float Distance { get; init; }

    /// <summary>The hit point in world space.</summary>
    public Vector3 Point { get; init; }

    /// <summary>Unit surface normal at the hit point, in world space, facing the ray's origin side.</summary>
    public Vector3 Normal { get; init; }

    public Collider Collider { get; init; }

    /// <summary>Index of the hit triangle in the mesh collider's index list (index / 3), or -1 for other colliders.</summary>
    public int TriangleIndex { get; init; }

    /// <summary>Weights of the hit triangle's three corners at the hit point (for texture coordinates); zero for other colliders.</summary>
    public Vector3 BarycentricCoordinate { get; init; }

    /// <summary>The object that carries the hit collider.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The body the hit collider belongs to, if any.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>Sorts hits nearest first (ray casts that return every hit leave them unsorted).</summary>
    public static void SortByDistance(Span<RaycastHit> hits) => hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));

    /// <inheritdoc cref="SortByDistance(Span{RaycastHit})"/>
    public static void SortByDistance(List<RaycastHit> hits) => SortByDistance(CollectionsMarshal.AsSpan(hits));
}
