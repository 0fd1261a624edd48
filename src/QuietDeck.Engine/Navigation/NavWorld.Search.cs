using System.Numerics;

namespace QuietDeck.Engine.Navigation;

public sealed partial class NavWorld
{
    // Search scratch, indexed by rectangle id; a generation stamp saves clearing between queries.
    int _generation;
    int[] _stamp = [];
    float[] _g = [];
    Vector2[] _entry = [];
    Vector2[] _anchor = [];
    float[] _anchorG = [];
    int[] _parent = [];
    int[] _parentLink = [];
    int[] _heapPos = [];
    int[] _heap = [];
    float[] _heapKey = [];
    int _heapCount;

    // Step corners of slanted edges stick out at most about half a cell.
    float StepTolerance => 0.75f * _cell;

    int[] _chain = [];
    Vector2[] _left = [];
    Vector2[] _right = [];

    /// <summary>
    /// Plans a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="result"/>.
    /// An unreachable destination gives a <see cref="NavPathStatus.Partial"/> path to the nearest reachable point;
    /// a start off the walkable area is pulled onto it within <see cref="StartSnapDistance"/>, otherwise
    /// the path is <see cref="NavPathStatus.Invalid"/> and the call returns false.
    /// </summary>
    public bool CalculatePath(Vector2 from, Vector2 to, NavPath result)
    {
        result.Clear();
        int startRect = Nearest(from, StartSnapDistance, out var start);
        if (startRect < 0) return false;

        EnsureScratch();
        EnsureIslands();
        int goalRect = RectNear(to);
        int end;
        bool reached;
        if (goalRect >= 0 && _island[goalRect] == _island[startRect])
            end = Search(startRect, start, goalRect, to, out reached);
        else
        {
            // Out of reach: head for the reachable rectangle nearest the destination (the one a search
            // of the whole island would end on) instead of exploring all of it first.
            int near = NearestInIsland(to, _island[startRect]);
            end = Search(startRect, start, near, Vector2.Clamp(to, _rects[near].Min, _rects[near].Max), out _);
            reached = false;
        }
        var endPoint = reached ? to : Vector2.Clamp(to, _rects[end].Min, _rects[end].Max);

        Funnel(end, start, endPoint, result.Buffer);
        result.Status = reached ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    // Which connected part of the mesh each rectangle belongs to; found again after the mesh changes.
    int[] _island = [];
    int[] _islandStack = [];
    bool _islandsDirty = true;

    void EnsureIslands()
    {
        if (!_islandsDirty) return;
        _islandsDirty = false;
        int n = _rects.Count;
        if (_island.Length < n)
        {
            _island = new int[_stamp.Length];
            _islandStack = new int[_stamp.Length];
        }
        Array.Fill(_island, -1, 0, n);
        int islands = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (!_rects[seed].Alive || _island[seed] >= 0) continue;
            int top = 0;
            _islandStack[top++] = seed;
            _island[seed] = islands;
            while (top > 0)
            {
                var links = _rects[_islandStack[--top]].LinkSpan;
                for (int i = 0; i < links.Length; i++)
                {
                    int to = links[i].To;
                    if (_island[to] >= 0) continue;
                    _island[to] = islands;
                    _islandStack[top++] = to;
                }
            }
            islands++;
        }
    }

    // The rectangle of an island nearest the point, the first of equals.
    int NearestInIsland(Vector2 p, int island)
    {
        int best = -1;
        float bestDist = float.MaxValue;
        for (int i = 0; i < _rects.Count; i++)
        {
            if (_island[i] != island) continue;
            var r = _rects[i];
            float d = Vector2.DistanceSquared(p, Vector2.Clamp(p, r.Min, r.Max));
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best;
    }

    void EnsureScratch()
    {
        int n = _rects.Count;
        if (_stamp.Length >= n) return;
        int cap = Math.Max(n, _stamp.Length * 2);
        _stamp = new int[cap];
        _g = new float[cap];
        _entry = new Vector2[cap];
        _anchor = new Vector2[cap];
        _anchorG = new float[cap];
        _parent = new int[cap];
        _parentLink = new int[cap];
        _heapPos = new int[cap];
        _heap = new int[cap + 1];
        _heapKey = new float[cap];
        _chain = new int[cap];
        _left = new Vector2[cap + 2];
        _right = new Vector2[cap + 2];
        _generation = 0;
    }

    // A* over rectangles. Costs follow a taut string with one bend of memory: each rectangle keeps an
    // anchor (the last point the string wraps around) and is entered where the straight line from the
    // anchor toward the goal meets its portal. When that line would leave the corridor through the
    // previous portal, the string bends at that portal's end, which becomes the new anchor.
    // Returns the goal rectangle when reached, otherwise the reached rectangle nearest to the goal.
    int Search(int startRect, Vector2 start, int goalRect, Vector2 goal, out bool reached)
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
        int gen = _generation;
        _heapCount = 0;

        Touch(startRect, gen);
        _g[startRect] = 0f;
        _entry[startRect] = start;
        _anchor[startRect] = start;
        _anchorG[startRect] = 0f;
        _parent[startRect] = -1;
        Push(startRect, Vector2.Distance(start, goal));

        int best = startRect;
        float bestDist = float.MaxValue;
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (cur == goalRect) { reached = true; return cur; }

            var rect = _rects[cur];
            float near = Vector2.DistanceSquared(goal, Vector2.Clamp(goal, rect.Min, rect.Max));
            if (near < bestDist) { bestDist = near; best = cur; }

            var anchor = _anchor[cur];
            float anchorG = _anchorG[cur];
            int parent = _parent[cur];
            var links = rect.LinkSpan;
            for (int i = 0; i < links.Length; i++)
            {
                ref readonly var link = ref links[i];
                int nb = link.To;
                if (nb == parent) continue;

                var a = anchor;
                float ag = anchorG;
                var q = PortalPoint(a, goal, link);
                if (parent >= 0)
                {
                    ref readonly var inLink = ref _rects[parent].LinkSpan[_parentLink[cur]];
                    if (!Crosses(a, q, inLink, out var bend))
                    {
                        ag += Vector2.Distance(a, bend);
                        a = bend;
                        q = PortalPoint(a, goal, link);
                    }
                }
                float ng = ag + Vector2.Distance(a, q);
                float key = ng + Vector2.Distance(q, goal);
                if (_stamp[nb] != gen) Touch(nb, gen);
                else if (key >= _heapKey[nb] - 1e-5f) continue;

                _g[nb] = ng;
                _entry[nb] = q;
                _anchor[nb] = a;
                _anchorG[nb] = ag;
                _parent[nb] = cur;
                _parentLink[nb] = i;
                if (_heapPos[nb] >= 0) DecreaseKey(nb, key);
                else Push(nb, key);
            }
        }
        reached = false;
        return best;
    }

    // Whether the segment p-q passes through the portal; if not, the portal end it should bend around.
    static bool Crosses(Vector2 p, Vector2 q, in NavLink link, out Vector2 bend)
    {
        bool vertical = link.A.X == link.B.X;
        float line = vertical ? link.A.X : link.A.Y;
        float pa = vertical ? p.X : p.Y, qa = vertical ? q.X : q.Y;   // across the portal
        float pb = vertical ? p.Y : p.X, qb = vertical ? q.Y : q.X;   // along it
        float lo = vertical ? link.A.Y : link.A.X, hi = vertical ? link.B.Y : link.B.X;

        float along = MathF.Abs(qa - pa) > 1e-9f ? pb + (qb - pb) * ((line - pa) / (qa - pa)) : pb;
        if (along >= lo - Tolerance && along <= hi + Tolerance)
        {
            bend = default;
            return true;
        }
        float c = Math.Clamp(along, lo, hi);
        bend = vertical ? new Vector2(line, c) : new Vector2(c, line);
        return false;
    }

    void Touch(int id, int gen)
    {
        _stamp[id] = gen;
        _g[id] = float.MaxValue;
        _heapKey[id] = float.MaxValue;
        _heapPos[id] = -1;
    }

    // The point of the portal minimising |p - q| + |q - g|: where the line from p to g (or to g
    // mirrored across the portal when both lie on one side) meets the portal, clamped to it.
    static Vector2 PortalPoint(Vector2 p, Vector2 g, in NavLink link)
    {
        if (link.A.X == link.B.X)
        {
            float x = link.A.X;
            float dp = MathF.Abs(p.X - x), dg = MathF.Abs(g.X - x);
            float y = dp + dg > 1e-9f ? p.Y + (g.Y - p.Y) * (dp / (dp + dg)) : p.Y;
            return new Vector2(x, Math.Clamp(y, link.A.Y, link.B.Y));
        }
        else
        {
            float y = link.A.Y;
            float dp = MathF.Abs(p.Y - y), dg = MathF.Abs(g.Y - y);
            float x = dp + dg > 1e-9f ? p.X + (g.X - p.X) * (dp / (dp + dg)) : p.X;
            return new Vector2(Math.Clamp(x, link.A.X, link.B.X), y);
        }
    }

    // ---------------------------------------------------------------- binary heap keyed by f

    void Push(int id, float key)
    {
        int i = _heapCount++;
        _heap[i] = id;
        _heapKey[id] = key;
        _heapPos[id] = i;
        SiftUp(i);
    }

    void DecreaseKey(int id, float key)
    {
        _heapKey[id] = key;
        SiftUp(_heapPos[id]);
    }

    int Pop()
    {
        int top = _heap[0];
        _heapPos[top] = -1;
        int last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapPos[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    // Ties go to the lower id so equal-cost searches expand in a fixed order.
    bool Less(int a, int b) => _heapKey[a] < _heapKey[b] || (_heapKey[a] == _heapKey[b] && a < b);

    void SiftUp(int i)
    {
        int id = _heap[i];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            int pid = _heap[parent];
            if (!Less(id, pid)) break;
            _heap[i] = pid;
            _heapPos[pid] = i;
            i = parent;
        }
        _heap[i] = id;
        _heapPos[id] = i;
    }

    void SiftDown(int i)
    {
        int id = _heap[i];
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= _heapCount) break;
            if (c + 1 < _heapCount && Less(_heap[c + 1], _heap[c])) c++;
            int cid = _heap[c];
            if (!Less(cid, id)) break;
            _heap[i] = cid;
            _heapPos[cid] = i;
            i = c;
        }
        _heap[i] = id;
        _heapPos[id] = i;
    }

    // ---------------------------------------------------------------- funnel

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    // Pulls the string through the portals of the rectangle chain ending at endRect.
    void Funnel(int endRect, Vector2 start, Vector2 end, List<Vector2> corners)
    {
        int count = 0;
        for (int r = endRect; r >= 0; r = _parent[r]) _chain[count++] = r;
        Array.Reverse(_chain, 0, count);

        int n = 0;
        _left[n] = start; _right[n] = start; n++;
        for (int i = 1; i < count; i++)
        {
            var link = _rects[_chain[i - 1]].Links[_parentLink[_chain[i]]];
            // Left and right as seen walking through the portal, y up.
            switch (link.Side)
            {
                case NavLink.PlusX: _left[n] = link.B; _right[n] = link.A; break;
                case NavLink.MinusX: _left[n] = link.A; _right[n] = link.B; break;
                case NavLink.PlusY: _left[n] = link.A; _right[n] = link.B; break;
                default: _left[n] = link.B; _right[n] = link.A; break;
            }
            n++;
        }
        _left[n] = end; _right[n] = end; n++;

        corners.Add(start);
        Vector2 apex = start, pl = start, pr = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < n; i++)
        {
            var left = _left[i];
            var right = _right[i];

            if (Cross(apex, pr, right) >= 0f)
            {
                if (Same(apex, pr) || Cross(apex, pl, right) < 0f)
                {
                    pr = right; rightIndex = i;
                }
                else
                {
                    AddCorner(corners, pl);
                    apex = pl; apexIndex = leftIndex;
                    pr = apex; rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Cross(apex, pl, left) <= 0f)
            {
                if (Same(apex, pl) || Cross(apex, pr, left) > 0f)
                {
                    pl = left; leftIndex = i;
                }
                else
                {
                    AddCorner(corners, pr);
                    apex = pr; apexIndex = rightIndex;
                    pl = apex; leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, end);
        Shortcut(corners);
        RemoveStraightCorners(corners);
    }

    // The corridor A* picks can be a detour through thin rectangles; skip every corner that a
    // straight walkable line reaches past.
    void Shortcut(List<Vector2> corners)
    {
        if (corners.Count < 3) return;
        int w = 0;
        int i = 0;
        int last = corners.Count - 1;
        while (i < last)
        {
            // Reach forward while the line stays clear; short casts first keeps this cheap on long paths.
            int j = i + 1;
            while (j < last && !Raycast(corners[i], corners[j + 1], out _)) j++;
            corners[++w] = corners[j];
            i = j;
        }
        corners.RemoveRange(w + 1, corners.Count - w - 1);
    }

    static void AddCorner(List<Vector2> corners, Vector2 p)
    {
        if (corners.Count == 0 || !Same(corners[^1], p)) corners.Add(p);
    }

    // Drops collinear corners, and the step corners the grid leaves along slanted edges, which would
    // otherwise make the path zig-zag: a corner within tolerance of the line between its neighbours goes
    // when that line keeps clear of the true (ungridded) walls and stays on the floor.
    void RemoveStraightCorners(List<Vector2> corners)
    {
        int w = 1;
        for (int i = 1; i < corners.Count; i++)
        {
            if (i < corners.Count - 1)
            {
                var a = corners[w - 1];
                var b = corners[i];
                var c = corners[i + 1];
                var ac = c - a;
                float len = ac.Length();
                float off = len > 0f ? MathF.Abs(ac.X * (b.Y - a.Y) - ac.Y * (b.X - a.X)) / len : float.MaxValue;
                bool between = Vector2.Dot(b - a, ac) > 0f && Vector2.Dot(c - b, ac) > 0f;
                if (between && (off <= 1e-4f || (off <= StepTolerance && ClearOfShapes(a, c))))
                    continue;
            }
            corners[w++] = corners[i];
        }
        if (w < corners.Count) corners.RemoveRange(w, corners.Count - w);
    }

    bool ClearOfShapes(Vector2 a, Vector2 b)
    {
        float grow = AgentRadius - 0.02f;
        var mn = Vector2.Min(a, b);
        var mx = Vector2.Max(a, b);
        float tileSize = _tileCells * _cell;
        int tx0 = Math.Clamp((int)MathF.Floor((mn.X - _origin.X) / tileSize), 0, _tilesX - 1);
        int ty0 = Math.Clamp((int)MathF.Floor((mn.Y - _origin.Y) / tileSize), 0, _tilesY - 1);
        int tx1 = Math.Clamp((int)MathF.Floor((mx.X - _origin.X) / tileSize), 0, _tilesX - 1);
        int ty1 = Math.Clamp((int)MathF.Floor((mx.Y - _origin.Y) / tileSize), 0, _tilesY - 1);
        for (int ty = ty0; ty <= ty1; ty++)
            for (int tx = tx0; tx <= tx1; tx++)
                foreach (int k in _tileWalls[ty * _tilesX + tx])
                    if (_walls[k].SegmentHits(a, b, grow)) return false;
        foreach (var o in _obstacles)
            if (o.Stamped && o.StampedBox.SegmentHits(a, b, grow)) return false;

        // Floor edges have no exact shape kept: allow a cell of slack against the shrunk floor grid.
        float len = Vector2.Distance(a, b);
        int samples = Math.Max(1, (int)(len / (_cell * 0.5f)));
        for (int s = 0; s <= samples; s++)
            if (!FloorNear(Vector2.Lerp(a, b, s / (float)samples))) return false;
        return true;
    }

    bool FloorNear(Vector2 p)
    {
        int ix = (int)MathF.Floor((p.X - _origin.X) / _cell), iy = (int)MathF.Floor((p.Y - _origin.Y) / _cell);
        for (int y = Math.Max(0, iy - 1); y <= Math.Min(_h - 1, iy + 1); y++)
            for (int x = Math.Max(0, ix - 1); x <= Math.Min(_w - 1, ix + 1); x++)
                if (_floor[y * _w + x] != 0) return true;
        return false;
    }
}
