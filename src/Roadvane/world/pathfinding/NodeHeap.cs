namespace Roadvane.World.PathFinding;

/// <summary>
/// Min-heap of (node, key) for the open set, four children per entry (shallower than a binary heap, and
/// the children share a cache line). A node may sit in it more than once; the search skips stale entries
/// when it pops them, which keeps pushing cheap. Its array is kept between searches.
/// </summary>
internal sealed class NodeHeap
{
    private Entry[] _items;

    public NodeHeap(int capacity) => _items = new Entry[Math.Max(4, capacity)];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(int node, float key)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        var items = _items;
        var i = Count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 2;
            if (items[parent].Key <= key) break;
            items[i] = items[parent];
            i = parent;
        }
        items[i] = new Entry(node, key);
    }

    public bool TryPop(out int node)
    {
        if (Count == 0)
        {
            node = -1;
            return false;
        }
        var items = _items;
        node = items[0].Node;
        var last = --Count;
        if (last == 0) return true;
        var moved = items[last];
        var i = 0;
        while (true)
        {
            var first = (i << 2) + 1;
            if (first >= last) break;
            var best = first;
            var bestKey = items[first].Key;
            var end = Math.Min(first + 4, last);
            for (var c = first + 1; c < end; c++)
            {
                if (items[c].Key < bestKey)
                {
                    best = c;
                    bestKey = items[c].Key;
                }
            }
            if (bestKey >= moved.Key) break;
            items[i] = items[best];
            i = best;
        }
        items[i] = moved;
        return true;
    }

    private readonly record struct Entry(int Node, float Key);
}
