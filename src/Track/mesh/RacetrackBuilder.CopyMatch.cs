using System.Runtime.InteropServices;

namespace Streetline.Track.Mesh;

public static partial class RacetrackBuilder
{
    /// <summary>
    /// The existing copies an update may reuse, found by template and shape hash the way a scan of the list in
    /// order would find them: the first unused copy that also has the spacing hash, else the first unused one. The
    /// copies of each key are chained in list order, and the key points at the first one not yet taken, so taking
    /// a copy costs the same however many copies share a shape (a long track repeats one straight thousands of times).
    /// </summary>
    private sealed class CopyMatcher
    {
        private readonly List<RacetrackTemplateCopy> _copies;
        private readonly bool[] _taken;
        private readonly int[] _nextOfShape;
        private readonly int[] _nextOfShapeAndSpacing;
        private readonly Dictionary<(RacetrackMeshTemplate?, int), int> _byShape;
        private readonly Dictionary<(RacetrackMeshTemplate?, int, int), int> _byShapeAndSpacing;

        public CopyMatcher(List<RacetrackTemplateCopy> copies)
        {
            int n = copies.Count;
            _copies = copies;
            _taken = new bool[n];
            _nextOfShape = new int[n];
            _nextOfShapeAndSpacing = new int[n];
            _byShape = new(n);
            _byShapeAndSpacing = new(n);
            // Back to front, so that each key ends up at its first copy and every link points further on.
            for (int i = n - 1; i >= 0; i--)
            {
                var copy = copies[i];
                _nextOfShape[i] = Push(_byShape, (copy.Template, copy.ParamHash), i);
                _nextOfShapeAndSpacing[i] = Push(_byShapeAndSpacing, (copy.Template, copy.ParamHash, copy.SpacingGroupsHash), i);
            }
        }

        /// <summary>Takes the copy that serves the parameters, or null; <paramref name="exact"/> when its spacing matches too.</summary>
        public RacetrackTemplateCopy? Take(RacetrackMeshTemplate template, int hash, int groupsHash, out bool exact)
        {
            int found = FirstUntaken(_byShapeAndSpacing, (template, hash, groupsHash), _nextOfShapeAndSpacing);
            exact = found >= 0;
            if (found < 0)
            {
                found = FirstUntaken(_byShape, (template, hash), _nextOfShape);
            }
            if (found < 0)
            {
                return null;
            }
            _taken[found] = true;
            return _copies[found];
        }

        /// <summary>The copies no parameter set took, in list order.</summary>
        public IEnumerable<RacetrackTemplateCopy> Untaken()
        {
            for (int i = 0; i < _copies.Count; i++)
            {
                if (!_taken[i])
                {
                    yield return _copies[i];
                }
            }
        }

        /// <summary>Makes <paramref name="copy"/> the key's first copy; returns the one it was before, or −1.</summary>
        private static int Push<TKey>(Dictionary<TKey, int> index, TKey key, int copy) where TKey : notnull
        {
            ref int first = ref CollectionsMarshal.GetValueRefOrAddDefault(index, key, out bool existed);
            int next = existed ? first : -1;
            first = copy;
            return next;
        }

        /// <summary>The key's first copy not taken yet, or −1; the key is moved past the taken ones on the way.</summary>
        private int FirstUntaken<TKey>(Dictionary<TKey, int> index, TKey key, int[] next) where TKey : notnull
        {
            ref int first = ref CollectionsMarshal.GetValueRefOrNullRef(index, key);
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref first))
            {
                return -1;
            }
            while (first >= 0 && _taken[first])
            {
                first = next[first];
            }
            return first;
        }
    }
}
