/*
 * Keeps components in the order added, with a dictionary from each to its slot so removal needs no
 * search, and closes gaps only in Compact.
 */
namespace Streetline.Platform.Core;

/// <summary>Components that take part in one frame phase; removal leaves a hole until the phase ends.</summary>
internal sealed class ComponentList
{
    private readonly List<Component?> _items = [];
    private readonly Dictionary<Component, int> _index = new(ReferenceEqualityComparer.Instance);
    private bool _hasHoles;

    public int Count => _items.Count;

    public Component? this[int i] => _items[i];

    public void Add(Component component)
    {
        if (_index.ContainsKey(component))
        {
            return;
        }
        _index[component] = _items.Count;
        _items.Add(component);
    }

    public void Remove(Component component)
    {
        if (_index.Remove(component, out int i))
        {
            // Later items keep their indexes, so a loop in progress skips none of them; readers
            // must expect null, and Count includes holes.
            _items[i] = null;
            _hasHoles = true;
        }
    }

    public void Compact()
    {
        if (!_hasHoles)
        {
            return;
        }
        // Survivors slide down in order and their slots are rewritten: [A, null, C] becomes [A,
        // C], with C moving from 2 to 1.
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item is null)
            {
                continue;
            }
            _items[write] = item;
            _index[item] = write;
            write++;
        }
        _items.RemoveRange(write, _items.Count - write);
        _hasHoles = false;
    }
}
