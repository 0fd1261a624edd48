using System.Numerics;

namespace QuietDeck.Engine.Navigation;

/// <summary>
/// Walks a point along planned paths. Stepped explicitly (by <see cref="NavWorld.Step"/> or its owner),
/// so it runs without a scene and gives the same motion for the same steps.
/// The agent stays on its path's polyline: it speeds up toward <see cref="Speed"/>, brakes to halt
/// <see cref="StoppingDistance"/> short of the end and carries leftover travel past corners.
/// </summary>
public sealed class NavAgent
{
    const float ArriveEpsilon = 1e-4f;

    readonly NavPath _path = new();
    readonly List<float> _tail = new(16); // path length from each corner to the end
    int _next;
    bool _hasPath;
    bool _replan;
    bool _hasRequest;
    bool _lastPartial;
    Vector2 _requested;
    Vector2 _position;
    float _speed;
    bool _enabled = true;

    public NavWorld? World { get; internal set; }

    /// <summary>Stepped by its owner (a scene component), so <see cref="NavWorld.Step"/> leaves it alone.</summary>
    internal bool OwnerSteps { get; init; }

    /// <summary>Current position. Setting it warps the agent (see <see cref="Warp"/>).</summary>
    public Vector2 Position { get => _position; set => Warp(value); }

    /// <summary>Where the agent is heading: the end of its path, or the last requested point without one.</summary>
    public Vector2 Destination
    {
        get => _hasPath ? _path.End : _requested;
        set => SetDestination(value);
    }

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    /// <summary>Kept for callers that set it; agents here do not turn.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    /// <summary>Kept per agent; the world plans with its own single radius.</summary>
    public float Radius { get; set; } = 0.3f;

    /// <summary>Motion of the last step, units per second.</summary>
    public Vector2 Velocity { get; private set; }

    /// <summary>While set the agent brakes to a halt and keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the owner copies the position to its transform; the agent itself always moves.</summary>
    public bool UpdatePosition { get; set; } = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) { _speed = 0f; Velocity = Vector2.Zero; }
        }
    }

    /// <summary>Planning is synchronous, so a path is never pending.</summary>
    public bool PathPending => false;

    public bool HasPath => _hasPath;

    public NavPathStatus PathStatus => _path.Status;

    /// <summary>All corners of the current path, from where it was planned to its end.</summary>
    public IReadOnlyList<Vector2> Corners => _path.Corners;

    /// <summary>Index in <see cref="Corners"/> of the corner walked toward.</summary>
    public int NextCornerIndex => _next;

    public NavPath Path => _path;

    public float RemainingDistance
    {
        get
        {
            if (!_hasPath || _next >= _path.CornerCount) return 0f;
            return Vector2.Distance(_position, _path.Buffer[_next]) + _tail[_next];
        }
    }

    public bool IsOnNavMesh => World != null && _enabled && World.IsOnMesh(_position);

    /// <summary>Plans a path to <paramref name="target"/> and starts following it; false when no path can be made.</summary>
    public bool SetDestination(Vector2 target)
    {
        _requested = target;
        _hasRequest = true;
        _replan = false;
        if (World == null || !_enabled) { DropPath(); return false; }
        return Plan();
    }

    /// <summary>Forgets the path; the agent halts where it is.</summary>
    public void ResetPath()
    {
        DropPath();
        _hasRequest = false;
        _replan = false;
        _lastPartial = false;
        _speed = 0f;
        Velocity = Vector2.Zero;
    }

    /// <summary>
    /// Moves the agent at once, off any path. A point just off the walkable area is pulled onto it;
    /// returns whether the agent ends on the walkable area.
    /// </summary>
    public bool Warp(Vector2 position)
    {
        ResetPath();
        _position = position;
        if (World == null) return false;
        if (World.SamplePosition(position, World.StartSnapDistance, out var hit)) { _position = hit; return true; }
        return false;
    }

    public void Step(float dt)
    {
        if (!_enabled || World == null || dt <= 0f) return;
        if (_replan)
        {
            _replan = false;
            if (_hasRequest) Plan();
        }
        if (!_hasPath) { _speed = 0f; Velocity = Vector2.Zero; return; }

        float remaining = RemainingDistance;
        float toStop = remaining - MathF.Max(0f, StoppingDistance);
        if (toStop <= ArriveEpsilon)
        {
            Arrive(remaining);
            return;
        }

        float desired = IsStopped ? 0f : Speed;
        float brake = MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * toStop);
        _speed = MathF.Min(MathUtil.MoveTowards(_speed, desired, Acceleration * dt), brake);
        float move = MathF.Min(_speed * dt, toStop);

        var before = _position;
        var corners = _path.Buffer;
        while (move > 0f && _next < corners.Count)
        {
            var c = corners[_next];
            float d = Vector2.Distance(_position, c);
            if (d <= move) { _position = c; move -= d; _next++; }
            else { _position += (c - _position) * (move / d); move = 0f; }
        }
        Velocity = (_position - before) / dt;

        // Reached the stop this step: the motion stands as the step's velocity, the next step reports rest.
        float left = RemainingDistance;
        if (left - MathF.Max(0f, StoppingDistance) <= ArriveEpsilon)
        {
            _speed = 0f;
            if (left <= ArriveEpsilon) DropPath();
        }
    }

    void Arrive(float remaining)
    {
        _speed = 0f;
        Velocity = Vector2.Zero;
        // At the very end the path is used up; stopping short keeps it so callers can read the distance left.
        if (remaining <= ArriveEpsilon) DropPath();
    }

    bool Plan()
    {
        if (!World!.CalculatePath(_position, _requested, _path))
        {
            DropPath();
            _lastPartial = false;
            return false;
        }
        var c = _path.Buffer;
        _tail.Clear();
        for (int i = 0; i < c.Count; i++) _tail.Add(0f);
        for (int i = c.Count - 2; i >= 0; i--) _tail[i] = _tail[i + 1] + Vector2.Distance(c[i], c[i + 1]);
        _next = c.Count > 1 && Vector2.DistanceSquared(_position, c[0]) < 1e-8f ? 1 : 0;
        _hasPath = true;
        _lastPartial = _path.Status == NavPathStatus.Partial;
        return true;
    }

    void DropPath()
    {
        _hasPath = false;
        _next = 0;
    }

    // The walkable area changed inside [min, max]: re-plan if the path still to walk runs through it,
    // or if the destination was out of reach (it may be reachable now).
    internal void OnAreaChanged(Vector2 min, Vector2 max)
    {
        if (!_hasRequest) return;
        if (_lastPartial) { _replan = true; return; }
        if (!_hasPath) return;
        var prev = _position;
        var c = _path.Buffer;
        for (int i = _next; i < c.Count; i++)
        {
            if (SegmentTouchesBox(prev, c[i], min, max)) { _replan = true; return; }
            prev = c[i];
        }
    }

    static bool SegmentTouchesBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Clip(-d.X, a.X - min.X, ref t0, ref t1) && Clip(d.X, max.X - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y - min.Y, ref t0, ref t1) && Clip(d.Y, max.Y - a.Y, ref t0, ref t1);
    }

    static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0f) return q >= 0f;
        float t = q / p;
        if (p < 0f) { if (t > t1) return false; if (t > t0) t0 = t; }
        else { if (t < t0) return false; if (t < t1) t1 = t; }
        return true;
    }
}
