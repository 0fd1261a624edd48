using System.Numerics;

namespace QuietDeck.Engine.Navigation;

/// <summary>
/// A box that cuts the walkable area while enabled. Changing it re-cuts only the tiles it touches
/// and sends the agents whose path runs through it back to planning.
/// </summary>
public sealed class NavObstacle
{
    Vector2 _center;
    Vector2 _size = Vector2.One;
    float _rotation;
    bool _enabled = true;

    public NavObstacle() { }

    public NavObstacle(Vector2 center, Vector2 size, float rotationDegrees = 0f, bool enabled = true)
    {
        _center = center;
        _size = size;
        _rotation = rotationDegrees;
        _enabled = enabled;
    }

    public NavWorld? World { get; internal set; }

    public Vector2 Center { get => _center; set { if (_center != value) { _center = value; Refresh(); } } }

    public Vector2 Size { get => _size; set { if (_size != value) { _size = value; Refresh(); } } }

    /// <summary>Rotation about the centre, degrees counter-clockwise.</summary>
    public float Rotation { get => _rotation; set { if (_rotation != value) { _rotation = value; Refresh(); } } }

    public bool Enabled { get => _enabled; set { if (_enabled != value) { _enabled = value; Refresh(); } } }

    /// <summary>Sets centre, size and rotation with a single re-cut.</summary>
    public void SetShape(Vector2 center, Vector2 size, float rotationDegrees)
    {
        _center = center;
        _size = size;
        _rotation = rotationDegrees;
        Refresh();
    }

    internal NavBox Box => new(_center, _size, _rotation);
    internal bool Stamped;
    internal NavBox StampedBox;

    void Refresh() => World?.RefreshObstacle(this);
}
