using System.Runtime.InteropServices;

namespace Streetline.Track.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

public sealed partial class RacetrackMeshManager
{
    /// <summary>
    /// What one garbage collection counts, by position in the record list: the uses of each record's mesh and the
    /// templates of the copies using it, in the order they were met. The first record of each mesh takes its uses,
    /// as a lookup by mesh would find it. The lookup by mesh is kept for the next collection and used again when
    /// the list holds the same records with the same meshes in the same places, as after an update that changed
    /// nothing: checking that only compares references, where filling it anew would hash every one of the meshes.
    /// </summary>
    private sealed class UseTally
    {
        private readonly Dictionary<Mesh, int> _byMesh = new(ReferenceEqualityComparer.Instance);
        private (RacetrackMeshReference Reference, Mesh? Mesh)[] _indexed = [];
        private int _indexedCount = -1;
        private int[] _uses = [];
        private RacetrackMeshTemplate?[] _firstTemplate = [];
        private bool[] _hasMoreTemplates = [];

        // Templates met after a record's first one, in the order met; usually none, as one template makes a mesh.
        private readonly List<(int Record, RacetrackMeshTemplate Template)> _moreTemplates = [];

        /// <summary>Some record has a mesh to count.</summary>
        public bool Any => _byMesh.Count > 0;

        public UseTally Begin(List<RacetrackMeshReference> list)
        {
            var references = CollectionsMarshal.AsSpan(list);
            var indexed = _indexed;
            bool same = _indexedCount == references.Length;
            for (int i = 0; same && i < references.Length; i++)
            {
                same = ReferenceEquals(indexed[i].Reference, references[i]) && ReferenceEquals(indexed[i].Mesh, references[i].Mesh);
            }
            if (!same)
            {
                Forget();
                if (_indexed.Length < references.Length)
                {
                    _indexed = new (RacetrackMeshReference, Mesh?)[references.Length];
                }
                for (int i = 0; i < references.Length; i++)
                {
                    var reference = references[i];
                    _indexed[i] = (reference, reference.Mesh);
                    if (reference.Mesh is not null)
                    {
                        _byMesh.TryAdd(reference.Mesh, i);
                    }
                }
                _indexedCount = references.Length;
            }
            if (_uses.Length < references.Length)
            {
                _uses = new int[references.Length];
                _firstTemplate = new RacetrackMeshTemplate?[references.Length];
                _hasMoreTemplates = new bool[references.Length];
            }
            else
            {
                Array.Clear(_uses, 0, references.Length);
                Array.Clear(_firstTemplate, 0, references.Length);
                Array.Clear(_hasMoreTemplates, 0, references.Length);
            }
            _moreTemplates.Clear();
            return this;
        }

        /// <summary>One use of <paramref name="mesh"/>, by an object inside <paramref name="copy"/> (or outside any).</summary>
        public void Count(Mesh? mesh, RacetrackTemplateCopy? copy)
        {
            if (mesh is null || !_byMesh.TryGetValue(mesh, out int record))
            {
                return;
            }
            _uses[record]++;
            if (copy is { Template: { } template })
            {
                var first = _firstTemplate[record];
                if (first is null)
                {
                    _firstTemplate[record] = template;
                }
                else if (!ReferenceEquals(first, template))
                {
                    _moreTemplates.Add((record, template));
                    _hasMoreTemplates[record] = true;
                }
            }
        }

        /// <summary>
        /// Writes the counts into the records: each one's use count, and for a used one its base mesh's name and
        /// the set of its templates; an unused one is left with an empty set.
        /// </summary>
        public void WriteTo(List<RacetrackMeshReference> list)
        {
            var references = CollectionsMarshal.AsSpan(list);
            for (int i = 0; i < references.Length; i++)
            {
                var reference = references[i];
                int uses = _uses[i];
                reference.RefCount = uses;
                var template = _firstTemplate[i];
                if (uses > 0 && template is not null && !_hasMoreTemplates[i] && HoldsOnly(reference.MeshTemplates, template))
                {
                    // The set is already what it would be made again: one template, as after most collections.
                    reference.BaseMeshName = BaseMeshName(reference);
                    continue;
                }
                ResetTemplates(reference);
                if (uses == 0)
                {
                    continue;
                }
                reference.BaseMeshName = BaseMeshName(reference);
                if (template is not null)
                {
                    reference.MeshTemplates.Add(template);
                }
            }
            foreach (var (record, template) in _moreTemplates)
            {
                references[record].MeshTemplates.Add(template);
            }
            _moreTemplates.Clear();
            Array.Clear(_firstTemplate, 0, references.Length);
        }

        private static string BaseMeshName(RacetrackMeshReference reference) =>
            reference.BaseMesh is { } baseMesh && !baseMesh.IsDestroyed && !string.IsNullOrEmpty(baseMesh.Name) ? baseMesh.Name : "[null]";

        private static bool HoldsOnly(HashSet<RacetrackMeshTemplate>? set, RacetrackMeshTemplate template) =>
            set is { Count: 1 } && ReferenceEquals(set.Comparer, ReferenceEqualityComparer.Instance) && set.Contains(template);

        /// <summary>Lets go of the lookup, so that it neither serves a changed list nor keeps dropped meshes alive.</summary>
        public void Forget()
        {
            _byMesh.Clear();
            Array.Clear(_indexed);
            _indexedCount = -1;
        }
    }
}
