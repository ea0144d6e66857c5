using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Streetline.Platform.Physics;

/// <summary>One triangle of a mesh collider; Jitter2 filters contacts on shared edges of these.</summary>
internal sealed class ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;

    /// <summary>
    /// Exact ray test against the front face, with edges and corners counted as inside, so a ray along the edge two
    /// triangles share hits one of them instead of slipping between both. Same contract as <see cref="Shape.RayCast"/>.
    /// </summary>
    public bool CastRayExact(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja.ToNumerics(), b = jb.ToNumerics(), c = jc.ToNumerics();
        var o = origin.ToNumerics();
        var d = direction.ToNumerics();
        var n = Vector3.Cross(b - a, c - a);
        float facing = Vector3.Dot(d, n);
        if (!(facing < 0f))
        {
            // Parallel, or arriving from behind: back faces are not seen.
            return false;
        }
        float t = Vector3.Dot(a - o, n) / facing;
        if (!(t >= 0f))
        {
            return false;
        }
        var p = o + d * t;
        // Edge functions, each |edge| x distance x |n|; a relative slack keeps points on an edge inside.
        float slack = -1e-6f * n.LengthSquared();
        if (Vector3.Dot(Vector3.Cross(b - a, p - a), n) < slack
            || Vector3.Dot(Vector3.Cross(c - b, p - b), n) < slack
            || Vector3.Dot(Vector3.Cross(a - c, p - c), n) < slack)
        {
            return false;
        }
        normal = Vector3.Normalize(n).ToJitter();
        lambda = t;
        return true;
    }
}
