/*
 * Pairs a dense list with a dictionary from item to list position; Add and Remove update both, so
 * that _items[_index[x]] is x for each member.
 */
using Streetline.Platform.Core;

namespace Streetline.Platform.Rendering;

/// <summary>An unordered set with O(1) add and remove and a list to walk; for the per-frame registries.</summary>
internal sealed class RenderRegistry<T> where T : EngineObject
{
    private readonly List<T> _items = [];
    private readonly Dictionary<T, int> _index = [];

    public int Count => _items.Count;

    public IReadOnlyList<T> Items => _items;

    public T this[int i] => _items[i];

    public void Add(T item)
    {
        if (_index.ContainsKey(item))
        {
            return;
        }
        _index[item] = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out int at))
        {
            return;
        }
        int last = _items.Count - 1;
        // Removing A from [A, B, C] moves C to slot 0, leaving [C, B]; for the last item this is
        // skipped, since it would put the removed key back in _index.
        if (at != last)
        {
            var moved = _items[last];
            _items[at] = moved;
            _index[moved] = at;
        }
        _items.RemoveAt(last);
    }
}
