using System.Numerics;
using Jitter2.Collision.Shapes;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Physics;

/// <summary>
/// A collider made from a <see cref="PhysicsMesh"/>. Non-convex (the default) it is a triangle surface such as a
/// road, and may only be static or on a kinematic body. Convex it is the hull of the mesh's vertices and may sit on
/// any body. Missing or unusable data is refused with an error in the log, and the object goes on without it.
/// </summary>
public sealed class MeshCollider : Collider
{
    [CopyOnInstantiate] private PhysicsMesh? _mesh;
    [CopyOnInstantiate] private bool _convex;

    public PhysicsMesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            ShapeChanged();
        }
    }

    /// <summary>Use the convex hull of the vertices instead of the triangles.</summary>
    public bool Convex
    {
        get => _convex;
        set
        {
            _convex = value;
            ShapeChanged();
        }
    }

    /// <summary>Sets the mesh from vertices and triangle indices (copied).</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices) => Mesh = new PhysicsMesh(vertices, indices);

    internal override bool IsTriangleMesh => !_convex;

    /// <summary>Triangle numbers in the mesh's index list for each built triangle, for ray cast hits.</summary>
    internal int[] SourceTriangles { get; private set; } = [];

    internal override string? BuildShapes(in Matrix4 frame, List<RigidBodyShape> shapes)
    {
        if (_mesh is null)
        {
            return "it has no mesh";
        }
        if (CheckFrame(frame) is { } frameError)
        {
            return frameError;
        }
        return _convex ? BuildConvex(_mesh, frame, shapes) : BuildTriangles(_mesh, frame, shapes);
    }

    private string? BuildConvex(PhysicsMesh mesh, in Matrix4 frame, List<RigidBodyShape> shapes)
    {
        if (mesh.Validate() is { } error)
        {
            return error;
        }
        // The hull is built from the vertices the triangles use, already in the object's local space.
        var used = new HashSet<int>(mesh.Indices.ToArray());
        var points = new List<Jitter2.LinearMath.JVector>(used.Count);
        foreach (int index in used)
        {
            points.Add(mesh.Vertices[index].ToJitter());
        }
        PointCloudShape hull;
        try
        {
            hull = new PointCloudShape(points);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return "its vertices are flat or too few to enclose a volume";
        }
        hull.Shift = Jitter2.LinearMath.JVector.Zero;
        shapes.Add(new ColliderShape(this, hull, frame.Translation.ToJitter(), PhysicsConvert.LinearPart(frame)));
        return null;
    }

    private string? BuildTriangles(PhysicsMesh mesh, in Matrix4 frame, List<RigidBodyShape> shapes)
    {
        var built = mesh.Build(frame, out string? error);
        if (built is null)
        {
            return error;
        }
        int count = built.Mesh.Indices.Length;
        shapes.EnsureCapacity(shapes.Count + count);
        for (int i = 0; i < count; i++)
        {
            shapes.Add(new ColliderTriangle(this, built.Mesh, i));
        }
        SourceTriangles = built.SourceTriangles;
        return null;
    }
}
