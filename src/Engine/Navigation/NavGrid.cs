using System.Numerics;

namespace Korvane.Engine;

/// <summary>How the walkable area is baked from a scene's static colliders.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Side of one grid cell, metres.</summary>
    public float CellSize { get; set; } = 0.5f;
    /// <summary>Agents keep this far from obstacles (obstacles grow by it).</summary>
    public float AgentRadius { get; set; } = 0.35f;
    /// <summary>Anything between the floor + <see cref="MaxClimb"/> and the floor + this height blocks a cell.</summary>
    public float AgentHeight { get; set; } = 1.8f;
    /// <summary>Tops at most this far above the bake's base height count as floor (kerbs, steps).</summary>
    public float MaxClimb { get; set; } = 0.5f;
    /// <summary>Floors lower than the base height by more than this are not walked on (the sea bed, pits).</summary>
    public float MaxDrop { get; set; } = 1f;
    public float BaseHeight { get; set; }
    /// <summary>Layers whose static colliders shape the area.</summary>
    public int LayerMask { get; set; } = PhysicsWorld.DefaultQueryMask;
    /// <summary>The ground rectangle to bake (x, z min and max); null bakes the bounds of every static floor.</summary>
    public (Vector2 Min, Vector2 Max)? Area { get; set; }
}

/// <summary>
/// A walkable grid baked once from static colliders, with A* path queries smoothed to straight corner runs.
/// Cells carry a region number so a query into an area that cannot be reached (a closed courtyard) fails at
/// once instead of searching the whole map. Queries reuse their buffers: no allocations once warm.
/// </summary>
public sealed class NavGrid
{
    const float NoFloor = float.NegativeInfinity;

    public float CellSize { get; }
    public Vector2 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public int WalkableCount { get; private set; }
    public int RegionCount { get; private set; }
    /// <summary>Path queries answered since the bake.</summary>
    public long Queries { get; private set; }

    readonly float[] _floor;
    readonly bool[] _walk;
    readonly int[] _region;

    // A* state, stamped so nothing is cleared between queries.
    readonly float[] _g;
    readonly int[] _parent;
    readonly int[] _stamp;
    readonly bool[] _closed;
    int _query;
    readonly int[] _heapCells;
    readonly float[] _heapKeys;
    int _heapCount;
    readonly List<int> _cells = new(256);

    NavGrid(Vector2 origin, int width, int depth, float cellSize)
    {
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        int n = width * depth;
        _floor = new float[n];
        Array.Fill(_floor, NoFloor);
        _walk = new bool[n];
        _region = new int[n];
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heapCells = new int[n];
        _heapKeys = new float[n];
    }

    /// <summary>An open flat grid (no obstacles yet) — for tests and hand-made areas.</summary>
    public static NavGrid Flat(Vector2 min, Vector2 max, float cellSize, float height = 0f)
    {
        var g = Create(min, max, cellSize);
        Array.Fill(g._floor, height);
        Array.Fill(g._walk, true);
        g.FinishRegions();
        return g;
    }

    static NavGrid Create(Vector2 min, Vector2 max, float cellSize)
    {
        cellSize = MathF.Max(0.05f, cellSize);
        int w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        int d = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        return new NavGrid(min, w, d, cellSize);
    }

    /// <summary>Bakes the area from the static, solid colliders of the physics world, through its broad phase.</summary>
    public static NavGrid Bake(PhysicsWorld world, NavBakeSettings s)
    {
        var boxes = new List<(Vector3 min, Vector3 max)>();
        world.StaticSolidBounds(s.LayerMask, boxes);

        float lo = s.BaseHeight - s.MaxDrop, hi = s.BaseHeight + s.MaxClimb;
        Vector2 min, max;
        if (s.Area is { } area) { min = area.Min; max = area.Max; }
        else
        {
            min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
            foreach (var (bmin, bmax) in boxes)
            {
                if (bmax.Y < lo || bmax.Y > hi) continue;
                min = Vector2.Min(min, new Vector2(bmin.X, bmin.Z));
                max = Vector2.Max(max, new Vector2(bmax.X, bmax.Z));
            }
            if (min.X > max.X) { min = Vector2.Zero; max = Vector2.One; }
        }
        var g = Create(min, max, s.CellSize);

        // Floors first: the highest low top under each cell centre.
        foreach (var (bmin, bmax) in boxes)
        {
            if (bmax.Y < lo || bmax.Y > hi) continue;
            g.CellRange(bmin, bmax, 0f, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * g.Width + x;
                    if (bmax.Y > g._floor[i]) g._floor[i] = bmax.Y;
                }
        }
        for (int i = 0; i < g._walk.Length; i++) g._walk[i] = g._floor[i] != NoFloor;

        // Then whatever stands in the body's height over a floor, grown by the agent's radius.
        foreach (var (bmin, bmax) in boxes)
        {
            g.CellRange(bmin, bmax, s.AgentRadius, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * g.Width + x;
                    float f = g._floor[i];
                    if (f == NoFloor) continue;
                    if (bmax.Y > f + s.MaxClimb && bmin.Y < f + s.AgentHeight) g._walk[i] = false;
                }
        }
        // The edge of the floor is an edge too: keep the radius off drops.
        g.ErodeEdges(s.AgentRadius);
        g.FinishRegions();
        return g;
    }

    /// <summary>Cells whose centres lie inside the box grown by <paramref name="grow"/>.</summary>
    void CellRange(Vector3 bmin, Vector3 bmax, float grow, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Ceiling((bmin.X - grow - Origin.X) / CellSize - 0.5f));
        z0 = Math.Max(0, (int)MathF.Ceiling((bmin.Z - grow - Origin.Y) / CellSize - 0.5f));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((bmax.X + grow - Origin.X) / CellSize - 0.5f));
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((bmax.Z + grow - Origin.Y) / CellSize - 0.5f));
    }

    void ErodeEdges(float radius)
    {
        int r = (int)MathF.Ceiling(radius / CellSize - 0.5f);
        if (r <= 0) return;
        var keep = (bool[])_walk.Clone();
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                if (!keep[i]) continue;
                for (int dz = -r; dz <= r && _walk[i]; dz++)
                    for (int dx = -r; dx <= r; dx++)
                    {
                        int nx = x + dx, nz = z + dz;
                        if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth || _floor[nz * Width + nx] == NoFloor)
                        {
                            _walk[i] = false;
                            break;
                        }
                    }
            }
    }

    /// <summary>Marks a box of cells as blocked (hand-made areas and tests); regions are numbered again.</summary>
    public void Block(Vector2 min, Vector2 max)
    {
        CellRange(new Vector3(min.X, 0, min.Y), new Vector3(max.X, 0, max.Y), 0f, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) _walk[z * Width + x] = false;
        FinishRegions();
    }

    void FinishRegions()
    {
        Array.Clear(_region);
        int regions = 0, walkable = 0;
        var stack = _heapCells; // free between queries
        for (int i = 0; i < _walk.Length; i++)
        {
            if (!_walk[i]) continue;
            walkable++;
            if (_region[i] != 0) continue;
            regions++;
            int top = 0;
            stack[top++] = i;
            _region[i] = regions;
            while (top > 0)
            {
                int c = stack[--top];
                int cx = c % Width, cz = c / Width;
                for (int k = 0; k < 8; k++)
                {
                    int nx = cx + Dx[k], nz = cz + Dz[k];
                    if (!Passable(cx, cz, nx, nz)) continue;
                    int n = nz * Width + nx;
                    if (_region[n] != 0) continue;
                    _region[n] = regions;
                    stack[top++] = n;
                }
            }
        }
        RegionCount = regions;
        WalkableCount = walkable;
    }

    static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    bool Walk(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walk[z * Width + x];

    /// <summary>A step to a neighbour; diagonals may not cut a blocked corner.</summary>
    bool Passable(int x, int z, int nx, int nz)
    {
        if (!Walk(nx, nz)) return false;
        if (nx != x && nz != z) return Walk(nx, z) && Walk(x, nz);
        return true;
    }

    // ---- cells and points ----

    public bool TryCell(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    public Vector3 CellCenter(int x, int z)
    {
        int i = z * Width + x;
        float y = _floor[i] == NoFloor ? 0f : _floor[i];
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, y, Origin.Y + (z + 0.5f) * CellSize);
    }

    public bool IsWalkable(Vector3 p) => TryCell(p, out int x, out int z) && _walk[z * Width + x];

    /// <summary>Region number of the cell under a point (0: not walkable or off the grid).</summary>
    public int RegionAt(Vector3 p) => TryCell(p, out int x, out int z) ? _region[z * Width + x] : 0;

    /// <summary>The walkable cell nearest to a point within <paramref name="maxDistance"/>, searched ring by ring.</summary>
    public bool NearestWalkable(Vector3 p, float maxDistance, out int cell)
    {
        cell = -1;
        int cx = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        int rings = (int)MathF.Ceiling(maxDistance / CellSize);
        float best = float.MaxValue;
        int foundRing = int.MaxValue;
        for (int r = 0; r <= rings && r - 1 <= foundRing; r++)
        {
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Abs(dx) != r && Math.Abs(dz) != r) continue;
                    int x = cx + dx, z = cz + dz;
                    if (!Walk(x, z)) continue;
                    var c = CellCenter(x, z);
                    float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                    if (d < best) { best = d; cell = z * Width + x; foundRing = Math.Min(foundRing, r); }
                }
            // The next ring out may still hold a nearer centre (the point is off its cell's centre); two rings out cannot.
        }
        return cell >= 0 && best <= (maxDistance + CellSize) * (maxDistance + CellSize);
    }

    // ---- path queries ----

    /// <summary>
    /// Plans a path and writes its corners into <paramref name="corners"/> (cleared first): the start, each turn,
    /// and the end point (snapped onto the walkable area when it is just off it). False when the end cannot be
    /// reached from the start; the list is then empty.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, float snapDistance = 2f)
    {
        corners.Clear();
        Queries++;
        if (!NearestWalkable(from, snapDistance, out int start) || !NearestWalkable(to, snapDistance, out int goal)) return false;
        if (_region[start] != _region[goal]) return false;
        var end = _walk[CellOf(to)] ? to : CellCenter(goal % Width, goal / Width);
        if (start == goal || LineWalkable(from, end))
        {
            corners.Add(from);
            corners.Add(end);
            return true;
        }
        if (!AStar(start, goal)) return false;

        // Cells from start to goal, then pulled tight: keep a corner only where the straight line is blocked.
        _cells.Clear();
        for (int c = goal; c != start; c = _parent[c]) _cells.Add(c);
        _cells.Add(start);
        _cells.Reverse();
        corners.Add(from);
        var anchor = from;
        for (int i = 1; i < _cells.Count; i++)
        {
            var next = i == _cells.Count - 1 ? end : CellCenter(_cells[i + 1] % Width, _cells[i + 1] / Width);
            if (i < _cells.Count - 1 && LineWalkable(anchor, next)) continue;
            if (i == _cells.Count - 1) break;
            var corner = CellCenter(_cells[i] % Width, _cells[i] / Width);
            corners.Add(corner);
            anchor = corner;
        }
        corners.Add(end);
        return true;
    }

    int CellOf(Vector3 p) => TryCell(p, out int x, out int z) ? z * Width + x : 0;

    bool AStar(int start, int goal)
    {
        _query++;
        if (_query == int.MaxValue) { Array.Clear(_stamp); _query = 1; }
        _heapCount = 0;
        int gx = goal % Width, gz = goal / Width;
        _stamp[start] = _query;
        _g[start] = 0f;
        _parent[start] = start;
        _closed[start] = false;
        Push(start, Heuristic(start % Width, start / Width, gx, gz));
        while (_heapCount > 0)
        {
            int c = Pop();
            if (_closed[c]) continue;
            _closed[c] = true;
            if (c == goal) return true;
            int cx = c % Width, cz = c / Width;
            float gc = _g[c];
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + Dx[k], nz = cz + Dz[k];
                if (!Passable(cx, cz, nx, nz)) continue;
                int n = nz * Width + nx;
                float step = k < 4 ? 1f : 1.41421356f;
                float ng = gc + step;
                if (_stamp[n] == _query)
                {
                    if (_closed[n] || ng >= _g[n]) continue;
                }
                else
                {
                    _stamp[n] = _query;
                    _closed[n] = false;
                }
                _g[n] = ng;
                _parent[n] = c;
                Push(n, ng + Heuristic(nx, nz, gx, gz));
            }
        }
        return false;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx > dz ? dx + 0.41421356f * dz : dz + 0.41421356f * dx;
    }

    void Push(int cell, float key)
    {
        if (_heapCount >= _heapCells.Length) return; // cannot happen: a cell is pushed at most once per improvement
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKeys[p] <= key) break;
            _heapCells[i] = _heapCells[p];
            _heapKeys[i] = _heapKeys[p];
            i = p;
        }
        _heapCells[i] = cell;
        _heapKeys[i] = key;
    }

    int Pop()
    {
        int top = _heapCells[0];
        int last = --_heapCount;
        if (last > 0)
        {
            int cell = _heapCells[last];
            float key = _heapKeys[last];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= last) break;
                int r = l + 1;
                int m = r < last && _heapKeys[r] < _heapKeys[l] ? r : l;
                if (_heapKeys[m] >= key) break;
                _heapCells[i] = _heapCells[m];
                _heapKeys[i] = _heapKeys[m];
                i = m;
            }
            _heapCells[i] = cell;
            _heapKeys[i] = key;
        }
        return top;
    }

    /// <summary>Every cell the straight segment crosses is walkable (and no diagonal squeezes past a blocked corner).</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Y) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, bz = (b.Z - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!Walk(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float tMaxX = sx != 0 ? ((sx > 0 ? x + 1 - ax : ax - x) / MathF.Abs(dx)) : float.PositiveInfinity;
        float tMaxZ = sz != 0 ? ((sz > 0 ? z + 1 - az : az - z) / MathF.Abs(dz)) : float.PositiveInfinity;
        float tDx = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDz = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a cell corner: both side cells must be open.
                if (!Walk(x + sx, z) || !Walk(x, z + sz)) return false;
                x += sx; z += sz;
                tMaxX += tDx; tMaxZ += tDz;
            }
            else if (tMaxX < tMaxZ) { x += sx; tMaxX += tDx; }
            else { z += sz; tMaxZ += tDz; }
            if (tMaxX > 1f + tDx && tMaxZ > 1f + tDz) break;
            if (!Walk(x, z)) return false;
        }
        return true;
    }
}
