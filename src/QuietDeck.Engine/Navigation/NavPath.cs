using System.Numerics;

namespace QuietDeck.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path ends at the requested destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the nearest reachable point.</summary>
    Partial,
    /// <summary>No path: the start is off the walkable area with nothing near.</summary>
    Invalid,
}

/// <summary>
/// A planned path: corner points from the start to the end, straight segments between them.
/// Reuse one instance across queries; filling it does not allocate once its buffer has grown.
/// </summary>
public sealed class NavPath
{
    readonly List<Vector2> _corners = new(16);

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Corners in walking order; the first is the start, the last the end.</summary>
    public IReadOnlyList<Vector2> Corners => _corners;

    public int CornerCount => _corners.Count;

    /// <summary>The end of the path, or the zero vector for an empty path.</summary>
    public Vector2 End => _corners.Count > 0 ? _corners[^1] : Vector2.Zero;

    public float Length
    {
        get
        {
            float len = 0f;
            for (int i = 1; i < _corners.Count; i++) len += Vector2.Distance(_corners[i - 1], _corners[i]);
            return len;
        }
    }

    public void Clear()
    {
        _corners.Clear();
        Status = NavPathStatus.Invalid;
    }

    public void CopyFrom(NavPath other)
    {
        _corners.Clear();
        _corners.AddRange(other._corners);
        Status = other.Status;
    }

    internal List<Vector2> Buffer => _corners;
}
