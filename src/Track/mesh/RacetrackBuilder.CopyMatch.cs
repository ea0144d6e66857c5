namespace Streetline.Track.Mesh;

public static partial class RacetrackBuilder
{
    /// <summary>
    /// The existing copies an update may reuse, found by template and shape hash the way a scan of the list in
    /// order would find them: the first unused copy that also has the spacing hash, else the first unused one. Each
    /// key keeps its copies in list order with a cursor past the used ones at its front, so taking a copy costs the
    /// same however many copies share a shape (long tracks repeat one straight thousands of times).
    /// </summary>
    private sealed class CopyMatcher
    {
        private readonly List<RacetrackTemplateCopy> _copies;
        private readonly bool[] _taken;
        private readonly Dictionary<(RacetrackMeshTemplate?, int), Candidates> _byShape = [];
        private readonly Dictionary<(RacetrackMeshTemplate?, int, int), Candidates> _byShapeAndSpacing = [];

        public CopyMatcher(List<RacetrackTemplateCopy> copies)
        {
            _copies = copies;
            _taken = new bool[copies.Count];
            for (int i = 0; i < copies.Count; i++)
            {
                var copy = copies[i];
                Add(_byShape, (copy.Template, copy.ParamHash), i);
                Add(_byShapeAndSpacing, (copy.Template, copy.ParamHash, copy.SpacingGroupsHash), i);
            }
        }

        /// <summary>Takes the copy that serves the parameters, or null; <paramref name="exact"/> when its spacing matches too.</summary>
        public RacetrackTemplateCopy? Take(RacetrackMeshTemplate template, int hash, int groupsHash, out bool exact)
        {
            int found = -1;
            exact = false;
            if (_byShapeAndSpacing.TryGetValue((template, hash, groupsHash), out var same))
            {
                found = same.FirstUntaken(_taken);
                exact = found >= 0;
            }
            if (found < 0 && _byShape.TryGetValue((template, hash), out var shaped))
            {
                found = shaped.FirstUntaken(_taken);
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

        private static void Add<TKey>(Dictionary<TKey, Candidates> index, TKey key, int copy) where TKey : notnull
        {
            if (!index.TryGetValue(key, out var candidates))
            {
                index[key] = candidates = new Candidates();
            }
            candidates.Positions.Add(copy);
        }

        /// <summary>Positions in the copy list under one key, ascending; those before the cursor are all taken.</summary>
        private sealed class Candidates
        {
            public readonly List<int> Positions = [];
            private int _cursor;

            public int FirstUntaken(bool[] taken)
            {
                while (_cursor < Positions.Count && taken[Positions[_cursor]])
                {
                    _cursor++;
                }
                return _cursor < Positions.Count ? Positions[_cursor] : -1;
            }
        }
    }
}
