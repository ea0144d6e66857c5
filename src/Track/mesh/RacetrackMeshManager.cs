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
        // Run after every build and update: the working dictionary and lists are kept between runs, and each
        // record's template set is emptied rather than made anew, so a collection over a long track allocates little.
        // A set is emptied when its record is first counted (or dropped), where it is touched anyway: on a long track
        // the records are spread over far more memory than the caches hold.
        var byMesh = CollectIndex();

        // One pass over the scene's active objects, mesh components first and collision meshes after, as the
        // two lists would come; no per-object lists are made. The copy an object lies in is carried down the walk
        // instead of being looked for upwards from every mesh.
        var colliders = _collectColliders;
        colliders.Clear();
        if (byMesh.Count > 0)
        {
            var engine = Engine;
            foreach (var root in engine.ActiveScene.RootObjects)
            {
                CountInHierarchy(byMesh, root, null, colliders);
            }
            foreach (var root in engine.PersistentScene.RootObjects)
            {
                CountInHierarchy(byMesh, root, null, colliders);
            }
            foreach (var (collider, copy) in colliders)
            {
                Count(byMesh, collider.SharedMesh, copy);
            }
        }
        colliders.Clear();

        int dropped = SceneMeshes.RemoveAll(static r =>
        {
            if (r.RefCount != 0)
            {
                return false;
            }
            ResetTemplates(r);
            return true;
        });
        bool sorted = IsSorted(SceneMeshes);
        if (!sorted)
        {
            SceneMeshes.Sort(MeshReferenceSortComparer.Instance);
        }
        if (dropped > 0 || !sorted)
        {
            // The list is not what was indexed; nor should the index keep dropped meshes alive.
            ForgetCollectIndex();
        }
        DropIndex();
        AreTemplatesUpToDate = true;
    }

    // An update that changed nothing finds the records in order already; sorting thousands again costs more than the walk.
    private static bool IsSorted(List<RacetrackMeshReference> references)
    {
        for (int i = 1; i < references.Count; i++)
        {
            if (MeshReferenceSortComparer.Instance.Compare(references[i - 1], references[i]) > 0)
            {
                return false;
            }
        }
        return true;
    }

    [NonSerialized]
    private readonly Dictionary<Mesh, RacetrackMeshReference> _collectByMesh = new(ReferenceEqualityComparer.Instance);

    // The records and their meshes as they stood when _collectByMesh was filled, position by position.
    [NonSerialized]
    private (RacetrackMeshReference Reference, Mesh? Mesh)[] _collectIndexed = [];

    [NonSerialized]
    private int _collectIndexedCount = -1;

    /// <summary>
    /// Zeroes every record's count and hands back the records by mesh, the first record of each mesh winning. The
    /// dictionary of the last collection is used again when the list holds the same records with the same meshes
    /// in the same places, as after an update that changed nothing: checking that only compares references, where
    /// filling it anew would hash every one of thousands of meshes.
    /// </summary>
    private Dictionary<Mesh, RacetrackMeshReference> CollectIndex()
    {
        var references = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(SceneMeshes);
        var indexed = _collectIndexed;
        bool same = _collectIndexedCount == references.Length;
        for (int i = 0; i < references.Length; i++)
        {
            var reference = references[i];
            reference.RefCount = 0;
            same = same && ReferenceEquals(indexed[i].Reference, reference) && ReferenceEquals(indexed[i].Mesh, reference.Mesh);
        }
        var byMesh = _collectByMesh;
        if (same)
        {
            return byMesh;
        }
        byMesh.Clear();
        if (indexed.Length < references.Length)
        {
            _collectIndexed = indexed = new (RacetrackMeshReference, Mesh?)[references.Length];
        }
        else
        {
            Array.Clear(indexed);
        }
        for (int i = 0; i < references.Length; i++)
        {
            var reference = references[i];
            indexed[i] = (reference, reference.Mesh);
            if (reference.Mesh is not null)
            {
                byMesh.TryAdd(reference.Mesh, reference);
            }
        }
        _collectIndexedCount = references.Length;
        return byMesh;
    }

    private void ForgetCollectIndex()
    {
        _collectByMesh.Clear();
        Array.Clear(_collectIndexed);
        _collectIndexedCount = -1;
    }

    [NonSerialized]
    private readonly List<(RacetrackCollisionMesh, RacetrackTemplateCopy?)> _collectColliders = [];

    /// <summary>
    /// Counts the mesh components on <paramref name="obj"/> and below; <paramref name="copy"/> is the template copy
    /// of the nearest object above that carries one (an object's own copy counts for its own components).
    /// </summary>
    private static void CountInHierarchy(Dictionary<Mesh, RacetrackMeshReference> byMesh, SceneObject obj, RacetrackTemplateCopy? copy,
        List<(RacetrackCollisionMesh, RacetrackTemplateCopy?)> colliders)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RacetrackTemplateCopy own && !own.IsDestroyed)
            {
                copy = own;
                break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }
            if (component is Platform.Rendering.MeshFilter filter)
            {
                Count(byMesh, filter.SharedMesh, copy);
            }
            else if (component is RacetrackCollisionMesh collider)
            {
                colliders.Add((collider, copy));
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CountInHierarchy(byMesh, children[i].SceneObject, copy, colliders);
        }
    }

    private static void Count(Dictionary<Mesh, RacetrackMeshReference> byMesh, Mesh? mesh, RacetrackTemplateCopy? copy)
    {
        if (mesh is null || !byMesh.TryGetValue(mesh, out var reference))
        {
            return;
        }
        if (reference.RefCount++ == 0)
        {
            ResetTemplates(reference);
            reference.BaseMeshName = reference.BaseMesh is { } baseMesh && !baseMesh.IsDestroyed && !string.IsNullOrEmpty(baseMesh.Name) ? baseMesh.Name : "[null]";
        }
        if (copy is { Template: { } template })
        {
            reference.MeshTemplates.Add(template);
        }
    }

    private static void ResetTemplates(RacetrackMeshReference reference)
    {
        if (reference.MeshTemplates is { } set && ReferenceEquals(set.Comparer, ReferenceEqualityComparer.Instance))
        {
            set.Clear();
        }
        else
        {
            reference.MeshTemplates = new HashSet<RacetrackMeshTemplate>(ReferenceEqualityComparer.Instance);
        }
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
            if (byCount != 0 || ReferenceEquals(x.BaseMeshName, y.BaseMeshName))
            {
                // Records of one base mesh share its name string.
                return byCount;
            }
            return string.Compare(x.BaseMeshName, y.BaseMeshName, StringComparison.OrdinalIgnoreCase);
        }
    }
}
