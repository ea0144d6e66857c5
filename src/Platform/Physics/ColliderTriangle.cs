using Jitter2.Collision.Shapes;

namespace Streetline.Platform.Physics;

/// <summary>One triangle of a mesh collider; Jitter2 filters contacts on shared edges of these.</summary>
internal sealed class ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}
