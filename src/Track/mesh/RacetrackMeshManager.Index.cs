namespace Streetline.Track.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

public sealed partial class RacetrackMeshManager
{
    // Lookups by key would be linear scans of SceneMeshes; a long track stores thousands of meshes, so the first
    // record of each key is indexed. Callers may edit the list directly: the index is rebuilt when the list's
    // length changes or a found record no longer carries its key.
    [NonSerialized]
    private Dictionary<(Mesh, int, int), RacetrackMeshReference>? index;

    [NonSerialized]
    private int indexedCount = -1;

    private RacetrackMeshReference? FindSceneMesh(Mesh baseMesh, int templateCopyHash, int transformHash)
    {
        if (index is null || indexedCount != SceneMeshes.Count)
        {
            RebuildIndex();
        }
        if (!index!.TryGetValue((baseMesh, templateCopyHash, transformHash), out var found))
        {
            return null;
        }
        if (ReferenceEquals(found.BaseMesh, baseMesh) && found.TemplateCopyHash == templateCopyHash && found.TransformHash == transformHash)
        {
            return found;
        }
        // The record was edited in place since it was indexed: index afresh and look again.
        RebuildIndex();
        return index.TryGetValue((baseMesh, templateCopyHash, transformHash), out found) ? found : null;
    }

    private void Index(RacetrackMeshReference reference)
    {
        if (index is null || indexedCount != SceneMeshes.Count - 1)
        {
            RebuildIndex();
            return;
        }
        if (reference.BaseMesh is not null)
        {
            index.TryAdd((reference.BaseMesh, reference.TemplateCopyHash, reference.TransformHash), reference);
        }
        indexedCount = SceneMeshes.Count;
    }

    // The next lookup indexes the list afresh.
    private void DropIndex() => index = null;

    private void RebuildIndex()
    {
        index = new Dictionary<(Mesh, int, int), RacetrackMeshReference>(SceneMeshes.Count, KeyComparer.Instance);
        foreach (var reference in SceneMeshes)
        {
            if (reference.BaseMesh is not null)
            {
                index.TryAdd((reference.BaseMesh, reference.TemplateCopyHash, reference.TransformHash), reference);
            }
        }
        indexedCount = SceneMeshes.Count;
    }

    private sealed class KeyComparer : IEqualityComparer<(Mesh, int, int)>
    {
        public static readonly KeyComparer Instance = new();

        public bool Equals((Mesh, int, int) a, (Mesh, int, int) b) => ReferenceEquals(a.Item1, b.Item1) && a.Item2 == b.Item2 && a.Item3 == b.Item3;

        public int GetHashCode((Mesh, int, int) key) => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Item1), key.Item2, key.Item3);
    }
}
