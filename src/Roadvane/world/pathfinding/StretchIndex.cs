using System.Numerics;

namespace Roadvane.World.PathFinding;

/// <summary>
/// A uniform grid over the ground plane (x, z) listing the road stretches that pass each cell, so the
/// nearest road point is found by looking at a few cells around the query instead of every stretch.
/// </summary>
internal sealed class StretchIndex
{
    private readonly Vector3[] _positions;
    private readonly RoadStretch[] _stretches;
    private readonly float _minX, _minZ, _cell;
    private readonly int _columns, _rows;
    private readonly int[] _cellStart;
    private readonly int[] _cellItems;

    public StretchIndex(Vector3[] positions, RoadStretch[] stretches)
    {
        _positions = positions;
        _stretches = stretches;
        if (stretches.Length == 0)
        {
            _cell = 1;
            _columns = _rows = 0;
            _cellStart = [0];
            _cellItems = [];
            return;
        }

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var s in stretches)
        {
            foreach (var p in (ReadOnlySpan<Vector3>)[positions[s.A], positions[s.B]])
            {
                minX = MathF.Min(minX, p.X);
                minZ = MathF.Min(minZ, p.Z);
                maxX = MathF.Max(maxX, p.X);
                maxZ = MathF.Max(maxZ, p.Z);
            }
        }
        // About one stretch per cell on average, and never so many cells that the grid dwarfs the graph.
        var area = MathF.Max((maxX - minX) * (maxZ - minZ), 1f);
        _cell = MathF.Max(MathF.Sqrt(area / stretches.Length), 1f);
        _minX = minX;
        _minZ = minZ;
        _columns = Math.Max(1, (int)((maxX - minX) / _cell) + 1);
        _rows = Math.Max(1, (int)((maxZ - minZ) / _cell) + 1);

        // Count the stretches per cell, turn the counts into start offsets, then fill.
        var start = new int[_columns * _rows + 1];
        foreach (var s in stretches)
            ForEachCell(s, cell => start[cell + 1]++);
        for (var k = 1; k < start.Length; k++) start[k] += start[k - 1];
        var items = new int[start[^1]];
        var fill = (int[])start.Clone();
        for (var i = 0; i < stretches.Length; i++)
        {
            var index = i;
            ForEachCell(stretches[i], cell => items[fill[cell]++] = index);
        }
        _cellStart = start;
        _cellItems = items;
    }

    private void ForEachCell(RoadStretch s, Action<int> visit)
    {
        var (c0, r0, c1, r1) = CellRange(s);
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
                visit(r * _columns + c);
    }

    private (int C0, int R0, int C1, int R1) CellRange(RoadStretch s)
    {
        var a = _positions[s.A];
        var b = _positions[s.B];
        return (Column(MathF.Min(a.X, b.X)), Row(MathF.Min(a.Z, b.Z)), Column(MathF.Max(a.X, b.X)), Row(MathF.Max(a.Z, b.Z)));
    }

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - _minX) / _cell), 0, _columns - 1);

    private int Row(float z) => Math.Clamp((int)MathF.Floor((z - _minZ) / _cell), 0, _rows - 1);

    /// <summary>
    /// Searches rings of cells outwards from the query's cell. Once the best distance found is no more than
    /// r cells, no stretch in ring r + 1 or beyond can be nearer (a query outside the grid only lies farther
    /// from every cell than its projection onto the grid does).
    /// </summary>
    public bool TryNearest(Vector3 p, float maxDistance, out RoadSnap snap)
    {
        snap = default;
        if (_stretches.Length == 0) return false;
        var best = float.PositiveInfinity;
        var bestStretch = -1;
        var bestT = 0f;
        var bestPoint = default(Vector3);
        var qc = Column(p.X);
        var qr = Row(p.Z);
        var maxRing = Math.Max(_columns, _rows);
        for (var ring = 0; ring <= maxRing; ring++)
        {
            for (var r = qr - ring; r <= qr + ring; r++)
            {
                if ((uint)r >= (uint)_rows) continue;
                var edgeRow = r == qr - ring || r == qr + ring;
                var step = edgeRow ? 1 : Math.Max(1, 2 * ring);
                for (var c = qc - ring; c <= qc + ring; c += step)
                {
                    if ((uint)c >= (uint)_columns) continue;
                    var cell = r * _columns + c;
                    for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                    {
                        var i = _cellItems[k];
                        var s = _stretches[i];
                        var point = Closest(_positions[s.A], _positions[s.B], p, out var t);
                        var d = Vector3.DistanceSquared(point, p);
                        if (d < best)
                        {
                            best = d;
                            bestStretch = i;
                            bestT = t;
                            bestPoint = point;
                        }
                    }
                }
            }
            var reach = ring * _cell;
            if (bestStretch >= 0 && best <= reach * reach) break;
            if (reach > maxDistance) break;
        }
        if (bestStretch < 0) return false;
        var distance = MathF.Sqrt(best);
        if (distance > maxDistance) return false;
        var found = _stretches[bestStretch];
        snap = new RoadSnap(bestStretch, found.A, found.B, bestT, bestPoint, distance);
        return true;
    }

    private static Vector3 Closest(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        var ab = b - a;
        t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return a + ab * t;
    }
}
