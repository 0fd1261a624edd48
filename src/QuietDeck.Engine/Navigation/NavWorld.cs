using System.Numerics;
using System.Runtime.InteropServices;

namespace QuietDeck.Engine.Navigation;

/// <summary>
/// The walkable area of one level scene and the queries on it.
/// The floor is rasterised into an occupancy grid (walls grown by the agent radius, floor edges shrunk by it),
/// then each tile of the grid is merged into axis-aligned rectangles: those are the mesh polygons,
/// searched with A* and straightened with a funnel pass, so corners sit exactly on wall corners.
/// Single-threaded; queries reuse internal buffers and do not allocate.
/// </summary>
public sealed partial class NavWorld
{
    /// <summary>The world of the level scene that is running; set by the level, read by agent components.</summary>
    public static NavWorld? Current { get; set; }

    static NavWorld() => Scenes.World.OnReset(static () => Current = null, Scenes.ResetStage.Engine);

    const float Tolerance = 1e-3f;

    readonly float _cell;
    readonly Vector2 _origin;
    readonly int _w, _h;
    readonly int _tileCells, _tilesX, _tilesY;

    readonly byte[] _floor;           // floor shrunk by the radius, before walls
    readonly byte[] _static;          // walkable before obstacles
    readonly NavBox[] _walls;
    readonly List<int>[] _tileWalls;
    readonly ushort[] _obstacleCover; // enabled obstacles covering the cell
    readonly int[] _cellRect;         // rectangle id of a walkable cell, -1 otherwise

    readonly List<NavRect> _rects = new();
    readonly Stack<int> _freeRects = new();
    readonly List<int>[] _tileRects;

    readonly List<NavAgent> _agents = new();
    readonly List<NavObstacle> _obstacles = new();

    internal NavWorld(NavWorldBuilder b)
    {
        AgentRadius = MathF.Max(0f, b.AgentRadius);
        _cell = b.CellSize > 0f ? b.CellSize : 0.1f;
        _tileCells = Math.Max(4, b.TileCells);

        bool any = false;
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var (mn, mx) in b.WalkableRects) { lo = Vector2.Min(lo, mn); hi = Vector2.Max(hi, mx); any = true; }
        foreach (var poly in b.WalkablePolygons)
            foreach (var v in poly) { lo = Vector2.Min(lo, v); hi = Vector2.Max(hi, v); any = true; }
        if (!any) { lo = hi = Vector2.Zero; }

        _origin = new Vector2(MathF.Floor(lo.X / _cell) - 1, MathF.Floor(lo.Y / _cell) - 1) * _cell;
        _w = any ? (int)MathF.Ceiling((hi.X - _origin.X) / _cell) + 1 : 0;
        _h = any ? (int)MathF.Ceiling((hi.Y - _origin.Y) / _cell) + 1 : 0;
        _tilesX = (_w + _tileCells - 1) / _tileCells;
        _tilesY = (_h + _tileCells - 1) / _tileCells;

        int n = _w * _h;
        _floor = new byte[n];
        _static = new byte[n];
        _obstacleCover = new ushort[n];
        _cellRect = new int[n];
        _tileRects = new List<int>[_tilesX * _tilesY];
        for (int i = 0; i < _tileRects.Length; i++) _tileRects[i] = new List<int>();

        RasteriseFloor(b);
        Array.Copy(_static, _floor, n);
        _walls = b.Blocked.ToArray();
        _tileWalls = new List<int>[_tileRects.Length];
        for (int i = 0; i < _tileWalls.Length; i++) _tileWalls[i] = new List<int>();
        for (int i = 0; i < _walls.Length; i++)
        {
            CutBox(_walls[i]);
            _walls[i].Bounds(AgentRadius, out var mn, out var mx);
            CellRange(mn, mx, out int x0, out int y0, out int x1, out int y1);
            if (x0 > x1 || y0 > y1) continue;
            for (int ty = y0 / _tileCells; ty <= y1 / _tileCells; ty++)
                for (int tx = x0 / _tileCells; tx <= x1 / _tileCells; tx++)
                    _tileWalls[ty * _tilesX + tx].Add(i);
        }

        for (int ty = 0; ty < _tilesY; ty++)
            for (int tx = 0; tx < _tilesX; tx++)
                BuildTile(tx, ty);
        for (int i = 0; i < _rects.Count; i++)
            if (_rects[i].Alive) BuildLinks(_rects[i]);
    }

    public float AgentRadius { get; }
    public float CellSize => _cell;

    /// <summary>How far a start point off the walkable area may be pulled onto it before a query gives up.</summary>
    public float StartSnapDistance { get; set; } = 1f;

    /// <summary>Number of mesh polygons (rectangles) currently alive.</summary>
    public int PolygonCount
    {
        get { int c = 0; foreach (var r in _rects) if (r.Alive) c++; return c; }
    }

    /// <summary>Mesh rectangles (alive or not) for the debug view; see <see cref="TryGetWalkableRect"/>.</summary>
    public int WalkableRectCount => _rects.Count;

    /// <summary>The world bounds of mesh rectangle <paramref name="index"/>; false when it is no longer part of the mesh.</summary>
    public bool TryGetWalkableRect(int index, out Vector2 min, out Vector2 max)
    {
        var r = _rects[index];
        min = r.Min; max = r.Max;
        return r.Alive;
    }

    public IReadOnlyList<NavAgent> Agents => _agents;
    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    // ---------------------------------------------------------------- building

    float CellX(int ix) => _origin.X + ix * _cell;
    float CellY(int iy) => _origin.Y + iy * _cell;
    Vector2 CellCenter(int ix, int iy) => new(CellX(ix) + _cell * 0.5f, CellY(iy) + _cell * 0.5f);

    void CellRange(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((min.X - _origin.X) / _cell));
        y0 = Math.Max(0, (int)MathF.Floor((min.Y - _origin.Y) / _cell));
        x1 = Math.Min(_w - 1, (int)MathF.Floor((max.X - _origin.X) / _cell));
        y1 = Math.Min(_h - 1, (int)MathF.Floor((max.Y - _origin.Y) / _cell));
    }

    void RasteriseFloor(NavWorldBuilder b)
    {
        var floor = new byte[_w * _h];
        foreach (var (mn, mx) in b.WalkableRects)
        {
            CellRange(mn, mx, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var c = CellCenter(x, y);
                    if (c.X >= mn.X && c.X <= mx.X && c.Y >= mn.Y && c.Y <= mx.Y) floor[y * _w + x] = 1;
                }
        }
        foreach (var poly in b.WalkablePolygons)
        {
            Vector2 mn = new(float.MaxValue), mx = new(float.MinValue);
            foreach (var v in poly) { mn = Vector2.Min(mn, v); mx = Vector2.Max(mx, v); }
            CellRange(mn, mx, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (InConvex(poly, CellCenter(x, y))) floor[y * _w + x] = 1;
        }

        // Shrink the floor by the agent radius (square window) so agents keep clear of its edges.
        int k = (int)MathF.Round(AgentRadius / _cell);
        var tmp = new byte[_w * _h];
        for (int y = 0; y < _h; y++)
        {
            int row = y * _w, run = 0;
            for (int x = 0; x < _w; x++)
            {
                run = floor[row + x] != 0 ? run + 1 : 0;
                // cell x - k is kept when the run ending at x + k covers 2k + 1 cells
                int c = x - k;
                if (c >= 0) tmp[row + c] = (byte)(run >= 2 * k + 1 ? 1 : 0);
            }
        }
        for (int x = 0; x < _w; x++)
        {
            int run = 0;
            for (int y = 0; y < _h; y++)
            {
                run = tmp[y * _w + x] != 0 ? run + 1 : 0;
                int c = y - k;
                if (c >= 0) _static[c * _w + x] = (byte)(run >= 2 * k + 1 ? 1 : 0);
            }
        }
    }

    static bool InConvex(Vector2[] poly, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float cr = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cr == 0f) continue;
            int s = cr > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    void CutBox(NavBox box)
    {
        box.Bounds(AgentRadius, out var mn, out var mx);
        CellRange(mn, mx, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (box.Contains(CellCenter(x, y), AgentRadius)) _static[y * _w + x] = 0;
    }

    bool Walkable(int idx) => _static[idx] != 0 && _obstacleCover[idx] == 0;

    int AllocRect()
    {
        if (_freeRects.Count > 0) return _freeRects.Pop();
        _rects.Add(new NavRect());
        return _rects.Count - 1;
    }

    void BuildTile(int tx, int ty)
    {
        _islandsDirty = true;
        var list = _tileRects[ty * _tilesX + tx];
        // Free in reverse so the free stack hands ids back in the same order next time.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var old = _rects[list[i]];
            old.Alive = false;
            old.Links.Clear();
            _freeRects.Push(list[i]);
        }
        list.Clear();

        int cx0 = tx * _tileCells, cx1 = Math.Min(_w, cx0 + _tileCells);
        int cy0 = ty * _tileCells, cy1 = Math.Min(_h, cy0 + _tileCells);
        for (int y = cy0; y < cy1; y++)
            for (int x = cx0; x < cx1; x++)
                _cellRect[y * _w + x] = -1;

        for (int y = cy0; y < cy1; y++)
        {
            for (int x = cx0; x < cx1; x++)
            {
                int idx = y * _w + x;
                if (!Walkable(idx) || _cellRect[idx] >= 0) continue;
                int ex = x;
                while (ex < cx1 && Walkable(y * _w + ex) && _cellRect[y * _w + ex] < 0) ex++;
                int ey = y + 1;
                for (; ey < cy1; ey++)
                {
                    bool full = true;
                    for (int xx = x; xx < ex && full; xx++)
                    {
                        int j = ey * _w + xx;
                        full = Walkable(j) && _cellRect[j] < 0;
                    }
                    if (!full) break;
                }

                int id = AllocRect();
                var r = _rects[id];
                r.Alive = true;
                r.Tile = ty * _tilesX + tx;
                r.X0 = x; r.Y0 = y; r.X1 = ex; r.Y1 = ey;
                r.Min = new Vector2(CellX(x), CellY(y));
                r.Max = new Vector2(CellX(ex), CellY(ey));
                for (int yy = y; yy < ey; yy++)
                    for (int xx = x; xx < ex; xx++)
                        _cellRect[yy * _w + xx] = id;
                list.Add(id);
            }
        }
    }

    void BuildLinks(NavRect r)
    {
        r.Links.Clear();
        if (r.X1 < _w) SideLinks(r, r.X1, true, NavLink.PlusX);
        if (r.X0 > 0) SideLinks(r, r.X0 - 1, true, NavLink.MinusX);
        if (r.Y1 < _h) SideLinks(r, r.Y1, false, NavLink.PlusY);
        if (r.Y0 > 0) SideLinks(r, r.Y0 - 1, false, NavLink.MinusY);
    }

    // Walks the cells just outside one side and adds a portal per run of the same neighbour.
    void SideLinks(NavRect r, int fixedCell, bool vertical, byte side)
    {
        int from = vertical ? r.Y0 : r.X0;
        int to = vertical ? r.Y1 : r.X1;
        int runStart = from, runRect = -1;
        for (int i = from; i <= to; i++)
        {
            int n = -1;
            if (i < to) n = vertical ? _cellRect[i * _w + fixedCell] : _cellRect[fixedCell * _w + i];
            if (i < to && n == runRect) continue;
            if (runRect >= 0)
            {
                Vector2 a, b;
                if (vertical)
                {
                    float x = side == NavLink.PlusX ? r.Max.X : r.Min.X;
                    a = new Vector2(x, CellY(runStart));
                    b = new Vector2(x, CellY(i));
                }
                else
                {
                    float y = side == NavLink.PlusY ? r.Max.Y : r.Min.Y;
                    a = new Vector2(CellX(runStart), y);
                    b = new Vector2(CellX(i), y);
                }
                r.Links.Add(new NavLink(runRect, a, b, side));
            }
            runRect = n;
            runStart = i;
        }
    }

    /// <summary>Rebuilds the tiles covering the cell range, and the links of the tiles around them.</summary>
    void RebuildCells(int x0, int y0, int x1, int y1)
    {
        int tx0 = x0 / _tileCells, tx1 = x1 / _tileCells;
        int ty0 = y0 / _tileCells, ty1 = y1 / _tileCells;
        for (int ty = ty0; ty <= ty1; ty++)
            for (int tx = tx0; tx <= tx1; tx++)
                BuildTile(tx, ty);
        for (int ty = Math.Max(0, ty0 - 1); ty <= Math.Min(_tilesY - 1, ty1 + 1); ty++)
            for (int tx = Math.Max(0, tx0 - 1); tx <= Math.Min(_tilesX - 1, tx1 + 1); tx++)
                foreach (int id in _tileRects[ty * _tilesX + tx])
                    BuildLinks(_rects[id]);
    }

    // ---------------------------------------------------------------- obstacles

    public void AddObstacle(NavObstacle obstacle)
    {
        if (obstacle.World == this) return;
        obstacle.World?.RemoveObstacle(obstacle);
        obstacle.World = this;
        _obstacles.Add(obstacle);
        RefreshObstacle(obstacle);
    }

    public void RemoveObstacle(NavObstacle obstacle)
    {
        if (obstacle.World != this) return;
        _obstacles.Remove(obstacle);
        obstacle.World = null;
        if (obstacle.Stamped)
        {
            Stamp(obstacle.StampedBox, -1, out var mn, out var mx);
            obstacle.Stamped = false;
            FinishChange(mn, mx);
        }
    }

    /// <summary>Re-cuts an obstacle after its shape or switch changed; only the touched tiles are rebuilt.</summary>
    internal void RefreshObstacle(NavObstacle o)
    {
        bool want = o.Enabled;
        var box = o.Box;
        if (o.Stamped && want && o.StampedBox.Equals(box)) return;
        if (!o.Stamped && !want) return;

        Vector2 mn = new(float.MaxValue), mx = new(float.MinValue);
        if (o.Stamped)
        {
            Stamp(o.StampedBox, -1, out var a, out var b);
            mn = Vector2.Min(mn, a); mx = Vector2.Max(mx, b);
            o.Stamped = false;
        }
        if (want)
        {
            Stamp(box, +1, out var a, out var b);
            mn = Vector2.Min(mn, a); mx = Vector2.Max(mx, b);
            o.Stamped = true;
            o.StampedBox = box;
        }
        FinishChange(mn, mx);
    }

    void Stamp(NavBox box, int delta, out Vector2 min, out Vector2 max)
    {
        box.Bounds(AgentRadius, out min, out max);
        CellRange(min, max, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (box.Contains(CellCenter(x, y), AgentRadius))
                    _obstacleCover[y * _w + x] = (ushort)(_obstacleCover[y * _w + x] + delta);
    }

    void FinishChange(Vector2 min, Vector2 max)
    {
        CellRange(min, max, out int x0, out int y0, out int x1, out int y1);
        if (x0 > x1 || y0 > y1) return;
        RebuildCells(x0, y0, x1, y1);
        // A cell of slack: paths hugging the old boundary run along its edge.
        var slack = new Vector2(_cell);
        foreach (var agent in _agents) agent.OnAreaChanged(min - slack, max + slack);
    }

    // ---------------------------------------------------------------- agents

    public void AddAgent(NavAgent agent)
    {
        if (agent.World == this) return;
        agent.World?.RemoveAgent(agent);
        agent.World = this;
        _agents.Add(agent);
    }

    public void RemoveAgent(NavAgent agent)
    {
        if (agent.World != this) return;
        _agents.Remove(agent);
        agent.World = null;
    }

    /// <summary>
    /// Advances the registered agents by <paramref name="dt"/> seconds, in registration order;
    /// agents of scene components step themselves and are skipped.
    /// </summary>
    public void Step(float dt)
    {
        for (int i = 0; i < _agents.Count; i++)
            if (!_agents[i].OwnerSteps) _agents[i].Step(dt);
    }

    // ---------------------------------------------------------------- point queries

    int RectAt(Vector2 p)
    {
        float fx = (p.X - _origin.X) / _cell, fy = (p.Y - _origin.Y) / _cell;
        if (!(fx >= 0 && fy >= 0 && fx < _w && fy < _h)) return -1;
        return _cellRect[(int)fy * _w + (int)fx];
    }

    /// <summary>The rectangle holding the point, accepting points a hair outside (corners sit on edges).</summary>
    int RectNear(Vector2 p)
    {
        int r = RectAt(p);
        if (r >= 0) return r;
        r = RectAt(new Vector2(p.X - Tolerance, p.Y - Tolerance)); if (r >= 0) return r;
        r = RectAt(new Vector2(p.X + Tolerance, p.Y - Tolerance)); if (r >= 0) return r;
        r = RectAt(new Vector2(p.X - Tolerance, p.Y + Tolerance)); if (r >= 0) return r;
        return RectAt(new Vector2(p.X + Tolerance, p.Y + Tolerance));
    }

    public bool IsOnMesh(Vector2 p) => RectNear(p) >= 0;

    /// <summary>
    /// The nearest walkable point within <paramref name="maxDistance"/>; area mask bit 0 is the walkable area,
    /// the only area there is.
    /// </summary>
    public bool SamplePosition(Vector2 point, float maxDistance, out Vector2 hit, int areaMask = 1)
    {
        hit = point;
        if ((areaMask & 1) == 0 || maxDistance < 0f || float.IsNaN(maxDistance)) return false;
        int r = Nearest(point, maxDistance, out hit);
        if (r < 0) { hit = point; return false; }
        return true;
    }

    int Nearest(Vector2 p, float maxDistance, out Vector2 hit)
    {
        hit = p;
        int direct = RectNear(p);
        if (direct >= 0) { hit = p; return direct; }
        if (_w == 0) return -1;

        float reach = MathF.Min(maxDistance, (_w + _h) * _cell);
        float tileSize = _tileCells * _cell;
        int tx0 = Math.Max(0, (int)MathF.Floor((p.X - reach - _origin.X) / tileSize));
        int ty0 = Math.Max(0, (int)MathF.Floor((p.Y - reach - _origin.Y) / tileSize));
        int tx1 = Math.Min(_tilesX - 1, (int)MathF.Floor((p.X + reach - _origin.X) / tileSize));
        int ty1 = Math.Min(_tilesY - 1, (int)MathF.Floor((p.Y + reach - _origin.Y) / tileSize));

        float best = maxDistance * maxDistance;
        int bestRect = -1;
        for (int ty = ty0; ty <= ty1; ty++)
            for (int tx = tx0; tx <= tx1; tx++)
                foreach (int id in _tileRects[ty * _tilesX + tx])
                {
                    var r = _rects[id];
                    var q = Vector2.Clamp(p, r.Min, r.Max);
                    float d = Vector2.DistanceSquared(p, q);
                    if (d < best || (bestRect < 0 && d <= best)) { best = d; bestRect = id; hit = q; }
                }
        return bestRect;
    }

    /// <summary>
    /// Traces the segment along the walkable area. Returns true when it is stopped before <paramref name="b"/>,
    /// with <paramref name="hit"/> the last walkable point; false and <paramref name="hit"/> = b when it gets through.
    /// </summary>
    public bool Raycast(Vector2 a, Vector2 b, out Vector2 hit)
    {
        int cur = RectNear(a);
        if (cur < 0) { hit = a; return true; }
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) { hit = b; return false; }
        var step = d / len * (2f * Tolerance);

        for (int guard = 0; guard < 1_000_000; guard++)
        {
            var r = _rects[cur];
            float tExit = 1f;
            if (d.X > 0) tExit = MathF.Min(tExit, (r.Max.X - a.X) / d.X);
            else if (d.X < 0) tExit = MathF.Min(tExit, (r.Min.X - a.X) / d.X);
            if (d.Y > 0) tExit = MathF.Min(tExit, (r.Max.Y - a.Y) / d.Y);
            else if (d.Y < 0) tExit = MathF.Min(tExit, (r.Min.Y - a.Y) / d.Y);
            if (tExit >= 1f) { hit = b; return false; }

            var q = a + d * MathF.Max(0f, tExit);
            int next = RectNear(q + step);
            if (next < 0 || next == cur) { hit = q; return true; }
            cur = next;
        }
        hit = a;
        return true;
    }
}

internal sealed class NavRect
{
    public bool Alive;
    public int Tile;
    public int X0, Y0, X1, Y1;    // cells, max exclusive
    public Vector2 Min, Max;      // world bounds
    public readonly List<NavLink> Links = new(4);

    public ReadOnlySpan<NavLink> LinkSpan => CollectionsMarshal.AsSpan(Links);
}

/// <summary>A shared edge piece between two rectangles; A and B ordered by increasing x or y.</summary>
internal readonly struct NavLink(int to, Vector2 a, Vector2 b, byte side)
{
    public const byte PlusX = 0, MinusX = 1, PlusY = 2, MinusY = 3;

    public readonly int To = to;
    public readonly Vector2 A = a;
    public readonly Vector2 B = b;
    public readonly byte Side = side;
}
