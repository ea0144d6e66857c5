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
        // Run after every build and update: the working dictionary and arrays are kept between runs, and each
        // record's template set is emptied rather than made anew, so a collection over a long track allocates little.
        // The walk counts into arrays by record position; the records themselves are written in one pass over the
        // list afterwards. On a long track they are spread over far more memory than the caches hold, and touching
        // each one as the walk happens to meet its mesh costs several times the walk itself.
        var tally = CollectIndex();

        // One pass over the scene's active objects, mesh components first and collision meshes after, as the
        // two lists would come; no per-object lists are made. The copy an object lies in is carried down the walk
        // instead of being looked for upwards from every mesh.
        var colliders = _collectColliders;
        colliders.Clear();
        if (tally.Any)
        {
            var engine = Engine;
            foreach (var root in engine.ActiveScene.RootObjects)
            {
                CountInHierarchy(tally, root, null, colliders);
            }
            foreach (var root in engine.PersistentScene.RootObjects)
            {
                CountInHierarchy(tally, root, null, colliders);
            }
            foreach (var (collider, copy) in colliders)
            {
                tally.Count(collider.SharedMesh, copy);
            }
        }
        colliders.Clear();
        tally.WriteTo(SceneMeshes);

        int dropped = SceneMeshes.RemoveAll(static r => r.RefCount == 0);
        bool sorted = IsSorted(SceneMeshes);
        if (!sorted)
        {
            SceneMeshes.Sort(MeshReferenceSortComparer.Instance);
        }
        if (dropped > 0 || !sorted)
        {
            // The list is not what was indexed; nor should the index keep dropped meshes alive.
            tally.Forget();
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
    private readonly List<(RacetrackCollisionMesh, RacetrackTemplateCopy?)> _collectColliders = [];

    [NonSerialized]
    private UseTally? _tally;

    /// <summary>The tally of this collection, over the records as they stand, every count at zero.</summary>
    private UseTally CollectIndex() => (_tally ??= new UseTally()).Begin(SceneMeshes);

    /// <summary>
    /// Counts the mesh components on <paramref name="obj"/> and below; <paramref name="copy"/> is the template copy
    /// of the nearest object above that carries one (an object's own copy counts for its own components).
    /// </summary>
    private static void CountInHierarchy(UseTally tally, SceneObject obj, RacetrackTemplateCopy? copy,
        List<(RacetrackCollisionMesh, RacetrackTemplateCopy?)> colliders)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        // One look at the components finds the object's own copy, which counts for its meshes, and its mesh
        // component; the components are gone through again only for an object with several, or with collision meshes.
        var components = obj.Components;
        RacetrackTemplateCopy? own = null;
        Platform.Rendering.MeshFilter? onlyFilter = null;
        bool again = false;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is RacetrackTemplateCopy found)
            {
                own ??= found.IsDestroyed ? null : found;
            }
            else if (component is Platform.Rendering.MeshFilter filter)
            {
                if (filter.IsDestroyed)
                {
                    continue;
                }
                again |= onlyFilter is not null;
                onlyFilter ??= filter;
            }
            else if (component is RacetrackCollisionMesh)
            {
                again = true;
            }
        }
        copy = own ?? copy;
        if (!again)
        {
            if (onlyFilter is not null)
            {
                tally.Count(onlyFilter.SharedMesh, copy);
            }
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component.IsDestroyed)
                {
                    continue;
                }
                if (component is Platform.Rendering.MeshFilter filter)
                {
                    tally.Count(filter.SharedMesh, copy);
                }
                else if (component is RacetrackCollisionMesh collider)
                {
                    colliders.Add((collider, copy));
                }
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CountInHierarchy(tally, children[i].SceneObject, copy, colliders);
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
