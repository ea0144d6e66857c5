using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Track.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

/// <summary>
/// Remembers every warped mesh of the scene under its template mesh, copy shape and place in the template, so that
/// copies of equal shape share one mesh; saved meshes, when set, are preferred. After each build it counts which
/// stored meshes are still used, drops the rest and sorts the survivors. One per scene is looked for.
/// </summary>
public sealed partial class RacetrackMeshManager : Component
{
    // Copies whose scale is within this of 1 count as unscaled: 2^-13, the hash rounding.
    private const float UnscaledTolerance = 0.0001220703125f;

    public List<RacetrackMeshReference> SceneMeshes = [];

    public RacetrackSavedMeshes? SavedMeshes;

    /// <summary>False after a mesh was stored, true after a garbage collection.</summary>
    public bool AreTemplatesUpToDate;

    /// <summary>The stored warped mesh for the key, or null.</summary>
    public Mesh? GetMesh(Mesh baseMesh, int templateCopyHash, Matrix4 templateFromMesh) =>
        GetMeshRef(baseMesh, templateCopyHash, CalcTransformHash(templateFromMesh))?.Mesh;

    /// <summary>Remembers a freshly warped mesh, unless the key is already stored.</summary>
    public void StoreMesh(Mesh baseMesh, int templateCopyHash, Matrix4 templateFromMesh, Mesh mesh, RacetrackTemplateCopyParams p)
    {
        ArgumentNullException.ThrowIfNull(p);
        int transformHash = CalcTransformHash(templateFromMesh);
        if (GetMeshRef(baseMesh, templateCopyHash, transformHash) is not null)
        {
            return;
        }
        bool selectForSave = false;
        if (MathF.Abs(p.ZScale - 1f) < UnscaledTolerance)
        {
            selectForSave = p.PathSection.GetSegments().All(s => s.Curve is { Type: RacetrackCurveType.Arc });
        }
        var reference = new RacetrackMeshReference
        {
            BaseMesh = baseMesh,
            Mesh = mesh,
            TemplateCopyHash = templateCopyHash,
            TransformHash = transformHash,
            SelectForSave = selectForSave,
        };
        SceneMeshes.Add(reference);
        Index(reference);
        AreTemplatesUpToDate = false;
    }

    /// <summary>
    /// Recounts the uses of every scene mesh by the scene's active mesh and collision-mesh components, drops the
    /// records of unused ones (the meshes themselves are not destroyed) and sorts the rest: most used first, then by
    /// base mesh name without regard to case. Saved records are left alone.
    /// </summary>
    public void GarbageCollect()
    {
        var byMesh = new Dictionary<Mesh, RacetrackMeshReference>(ReferenceEqualityComparer.Instance);
        foreach (var reference in SceneMeshes)
        {
            reference.RefCount = 0;
            reference.MeshTemplates = new HashSet<RacetrackMeshTemplate>(ReferenceEqualityComparer.Instance);
            if (reference.Mesh is not null)
            {
                byMesh.TryAdd(reference.Mesh, reference);
            }
        }

        // One pass over the scene's active objects, mesh components first and collision meshes after, as the
        // two lists would come; no per-object lists are made.
        var colliders = new List<RacetrackCollisionMesh>();
        var engine = Engine;
        foreach (var scene in new[] { engine.ActiveScene, engine.PersistentScene })
        {
            foreach (var root in scene.RootObjects)
            {
                CountInHierarchy(byMesh, root, colliders);
            }
        }
        foreach (var collider in colliders)
        {
            Count(byMesh, collider.SharedMesh, collider);
        }

        SceneMeshes.RemoveAll(r => r.RefCount == 0);
        SceneMeshes.Sort(MeshReferenceSortComparer.Instance);
        DropIndex();
        AreTemplatesUpToDate = true;
    }

    private static void CountInHierarchy(Dictionary<Mesh, RacetrackMeshReference> byMesh, SceneObject obj, List<RacetrackCollisionMesh> colliders)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }
            if (component is Platform.Rendering.MeshFilter filter)
            {
                Count(byMesh, filter.SharedMesh, filter);
            }
            else if (component is RacetrackCollisionMesh collider)
            {
                colliders.Add(collider);
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CountInHierarchy(byMesh, children[i].SceneObject, colliders);
        }
    }

    private static void Count(Dictionary<Mesh, RacetrackMeshReference> byMesh, Mesh? mesh, Component user)
    {
        if (mesh is null || !byMesh.TryGetValue(mesh, out var reference))
        {
            return;
        }
        reference.RefCount++;
        reference.BaseMeshName = reference.BaseMesh is { } baseMesh && !baseMesh.IsDestroyed && !string.IsNullOrEmpty(baseMesh.Name) ? baseMesh.Name : "[null]";
        if (FindCopy(user.Transform) is { Template: { } template })
        {
            reference.MeshTemplates.Add(template);
        }
    }

    private static RacetrackTemplateCopy? FindCopy(Transform? node)
    {
        for (; node is not null; node = node.Parent)
        {
            var components = node.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RacetrackTemplateCopy copy && !copy.IsDestroyed)
                {
                    return copy;
                }
            }
        }
        return null;
    }

    /// <summary>The hash of a mesh's template-space matrix, rounded so that equal placements hash alike.</summary>
    internal static int CalcTransformHash(Matrix4 templateFromMesh) => new Hasher().RoundedMatrix4x4(templateFromMesh).Hash;

    /// <summary>A saved record for the key whose mesh is present, else the first scene record for it, else null.</summary>
    internal RacetrackMeshReferenceBase? GetMeshRef(Mesh baseMesh, int templateCopyHash, int transformHash)
    {
        if (SavedMeshes is not null)
        {
            foreach (var saved in SavedMeshes.Meshes)
            {
                if (ReferenceEquals(saved.BaseMesh, baseMesh) && saved.TemplateCopyHash == templateCopyHash && saved.TransformHash == transformHash && saved.Mesh is not null)
                {
                    return saved;
                }
            }
        }
        return FindSceneMesh(baseMesh, templateCopyHash, transformHash);
    }

    /// <summary>Orders scene records for display: most used first, then by base mesh name ignoring case.</summary>
    public sealed class MeshReferenceSortComparer : IComparer<RacetrackMeshReference>
    {
        public static readonly MeshReferenceSortComparer Instance = new();

        public int Compare(RacetrackMeshReference? x, RacetrackMeshReference? y)
        {
            if (ReferenceEquals(x, y))
            {
                return 0;
            }
            if (x is null)
            {
                return 1;
            }
            if (y is null)
            {
                return -1;
            }
            int byCount = y.RefCount.CompareTo(x.RefCount);
            return byCount != 0 ? byCount : string.Compare(x.BaseMeshName, y.BaseMeshName, StringComparison.OrdinalIgnoreCase);
        }
    }
}
