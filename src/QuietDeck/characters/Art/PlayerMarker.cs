using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Characters;

/// <summary>
/// The teal ring on the floor round the player's feet: whatever suit the player wears, even one a crew
/// member also wears, the figure that is the player reads at a glance.
/// </summary>
public static class PlayerMarker
{
    public const string ObjectName = "PlayerMarker";
    const int k_Points = 33;
    public static readonly Vector2 Radii = new(0.46f, 0.17f);
    public static readonly Color RingColor = CrewPalette.Teal.WithAlpha(0.85f);

    public static LineRenderer Build(Transform parent)
    {
        var obj = new SceneObject(ObjectName, parent);
        var ring = obj.AddComponent<LineRenderer>();
        ring.UseWorldSpace = false;
        ring.Width = 0.07f;
        ring.Color = RingColor;
        ring.SortingLayer = SortingLayers.FloorObjects;
        // closed: the last point repeats the first
        Span<Vector2> pts = stackalloc Vector2[k_Points];
        for (int i = 0; i < k_Points; i++)
        {
            float a = MathF.Tau * i / (k_Points - 1);
            pts[i] = new Vector2(MathF.Cos(a) * Radii.X, 0.02f + MathF.Sin(a) * Radii.Y);
        }
        ring.SetPositions(pts);
        return ring;
    }
}
