namespace Roadvane.Platform.PathFinding;

/// <summary>
/// Binary min-heap of (node, key) for the open set. A node may sit in it more than once (the search skips
/// stale entries when it pops them), which keeps pushing cheap. Its arrays are kept between searches.
/// </summary>
internal sealed class NodeHeap
{
    private int[] _nodes;
    private float[] _keys;

    public NodeHeap(int capacity)
    {
        _nodes = new int[Math.Max(4, capacity)];
        _keys = new float[_nodes.Length];
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(int node, float key)
    {
        if (Count == _nodes.Length)
        {
            Array.Resize(ref _nodes, _nodes.Length * 2);
            Array.Resize(ref _keys, _nodes.Length);
        }
        var i = Count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_keys[parent] <= key) break;
            _nodes[i] = _nodes[parent];
            _keys[i] = _keys[parent];
            i = parent;
        }
        _nodes[i] = node;
        _keys[i] = key;
    }

    public bool TryPop(out int node)
    {
        if (Count == 0)
        {
            node = -1;
            return false;
        }
        node = _nodes[0];
        var last = --Count;
        if (last == 0) return true;
        var movedNode = _nodes[last];
        var movedKey = _keys[last];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= last) break;
            if (child + 1 < last && _keys[child + 1] < _keys[child]) child++;
            if (_keys[child] >= movedKey) break;
            _nodes[i] = _nodes[child];
            _keys[i] = _keys[child];
            i = child;
        }
        _nodes[i] = movedNode;
        _keys[i] = movedKey;
        return true;
    }
}
