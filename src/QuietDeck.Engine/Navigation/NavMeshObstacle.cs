using System.Numerics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Navigation;

/// <summary>
/// Scene component around a <see cref="NavObstacle"/>: a box placed by the object's transform that cuts
/// <see cref="NavWorld.Current"/> while the component is enabled.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    public NavObstacle Obstacle { get; } = new();

    /// <summary>Box size in the object's local units (scaled by the transform).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Box centre relative to the object, local units.</summary>
    public Vector2 Center { get; set; }

    protected internal override void OnEnable()
    {
        Place();
        Obstacle.Enabled = true;
        NavWorld.Current?.AddObstacle(Obstacle);
    }

    protected internal override void OnDisable()
    {
        Obstacle.Enabled = false;
        Obstacle.World?.RemoveObstacle(Obstacle);
    }

    protected internal override void Update()
    {
        if (Obstacle.World == null) NavWorld.Current?.AddObstacle(Obstacle);
        Place();   // re-cuts only when the box actually moved
    }

    void Place()
    {
        var scale = Transform.LossyScale;
        var size = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y));
        var center = Transform.TransformPoint(Center);
        float rotation = Transform.Rotation;
        if (Obstacle.Center != center || Obstacle.Size != size || Obstacle.Rotation != rotation)
            Obstacle.SetShape(center, size, rotation);
    }
}
