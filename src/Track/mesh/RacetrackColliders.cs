using Streetline.Platform.Core;
using Streetline.Platform.Physics;

namespace Streetline.Track.Mesh;

/// <summary>
/// Gives built road copies their physics: every <see cref="RacetrackCollisionMesh"/> under a root gets a static
/// <see cref="MeshCollider"/> made from its warped mesh (all sub-meshes), on the layer asked for. Run after a build
/// or update; a part that already has a collider keeps it (copies an update reuses are unchanged, new ones have none).
/// </summary>
public static class RacetrackColliders
{
    /// <summary>Adds the colliders and returns how many were added.</summary>
    public static int Attach(SceneObject root, int layer)
    {
        int added = 0;
        foreach (var part in root.GetComponentsInChildren<RacetrackCollisionMesh>(includeInactive: true))
        {
            var mesh = part.SharedMesh;
            if (mesh is null || mesh.VertexCount == 0)
            {
                continue;
            }
            if (part.GetComponent<MeshCollider>() is not null)
            {
                continue;
            }
            var indices = new List<int>();
            for (int i = 0; i < mesh.SubMeshCount; i++)
            {
                indices.AddRange(mesh.GetTriangles(i));
            }
            part.SceneObject.AddComponent<MeshCollider>().Mesh = new PhysicsMesh(mesh.Vertices, indices.ToArray());
            part.SceneObject.Layer = layer;
            added++;
        }
        return added;
    }
}
