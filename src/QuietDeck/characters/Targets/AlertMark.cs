/*
 * Draws the mark from three shapes on its own object and switches them as one. Awake builds the
 * shapes and applies the current flag; Show and Hide change the flag and pass it on through Apply.
 */
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Characters;

/// <summary>The "!" raised over a crew member that caught the player: a bar and a dot in a badge.</summary>
public sealed class AlertMark : Component
{
    static readonly Color k_Badge = new(1f, 0.84f, 0.2f);
    static readonly Color k_Ink = new(0.08f, 0.06f, 0.1f);

    readonly List<ShapeRenderer> m_Parts = new(3);
    bool m_Visible;

    public bool IsVisible => m_Visible;

    protected override void Awake()
    {
        // Keeps a repeated Awake from adding a second set of shapes.
        if (m_Parts.Count > 0) return;
        m_Parts.Add(Part(ShapeKind.Circle, new Vector2(0.7f, 0.7f), Vector2.Zero, k_Badge, 0.06f));
        m_Parts.Add(Part(ShapeKind.RoundedRect, new Vector2(0.13f, 0.34f), new Vector2(0f, 0.07f), k_Ink, 0f));
        m_Parts.Add(Part(ShapeKind.Circle, new Vector2(0.13f, 0.13f), new Vector2(0f, -0.2f), k_Ink, 0f));
        Apply();
    }

    ShapeRenderer Part(ShapeKind kind, Vector2 size, Vector2 offset, Color fill, float outline)
    {
        var r = SceneObject.AddComponent<ShapeRenderer>();
        r.Kind = kind;
        r.Size = size;
        r.Offset = offset;
        r.FillColor = fill;
        r.OutlineWidth = outline;
        r.OutlineColor = k_Ink;
        r.CornerRadius = 0.05f;
        r.SortingLayer = SortingLayers.Overhead;
        // Part runs before its result joins the list, so the orders are 0, 1 and 2, following the
        // calls in Awake.
        r.SortingOrder = m_Parts.Count;
        return r;
    }

    public void Show() { m_Visible = true; Apply(); }
    public void Hide() { m_Visible = false; Apply(); }

    void Apply()
    {
        // Before Awake the list is empty: an early Show only sets the flag, and Awake's own Apply
        // brings it to the shapes.
        foreach (var p in m_Parts) p.Enabled = m_Visible;
    }
}
