/*
 * Animates a vent's grate with a dark shaft and a row of slats drawn over the hatch. Build
 * attaches the component to the vent's own object and creates the shapes hidden; Start then
 * subscribes to the vent's two events. A hatch event only sets a target of 0 or 1, and Update
 * moves the openness toward it frame by frame, resizing the slats and hiding everything once shut.
 * A layer event moves the shapes at once.
 */
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level.Art;
using DeckArtVent = QuietDeck.Level.Art.VentArt;

namespace QuietDeck.WorldObjects;

/// <summary>
/// The vent's opening grate: while the hatch opens, a dark shaft and edge-on slats are drawn over
/// the grey-blue hatch, and they fold flat again as it shuts.
/// </summary>
public sealed class VentGrateArt : Component
{
    /// <summary>Hatch tints: untouched, and red while the player is inside.</summary>
    public static readonly Color HatchIdle = Color.White;
    public static readonly Color HatchCurrent = Color.FromHex("#FF8A8E");

    const int k_Slats = 4;
    /// <summary>
    /// Openness gained or lost per second, so a full swing takes about a sixth of a second.
    /// </summary>
    const float k_OpenSpeed = 6f;
    const float k_SlatClosed = 0.13f;
    const float k_SlatOpen = 0.025f;

    public Vent? m_Vent;
    readonly ShapeRenderer[] m_Slats = new ShapeRenderer[k_Slats];
    ShapeRenderer? m_Shaft;
    float m_Openness;
    float m_Target;
    /// <summary>
    /// Both handlers are kept in fields so that OnDestroy removes the very delegates Start added; a
    /// fresh lambda there would not match.
    /// </summary>
    Action<bool>? m_OnHatch;
    Action<int>? m_OnLayer;

    /// <summary>Full open (1) to shut (0); follows the hatch over a few frames.</summary>
    public float Openness => m_Openness;

    public static VentGrateArt Build(Vent vent, float size)
    {
        var obj = vent.SceneObject;
        var art = obj.AddComponent<VentGrateArt>();
        art.m_Vent = vent;

        if (vent.m_Sprite == null)
        {
            // No deck art under this vent: it draws its own hatch.
            var hatch = obj.AddComponent<DeckArtVent>();
            hatch.Size = new Vector2(size);
            hatch.SortingLayer = SortingLayers.FloorObjects;
            // Handing the hatch to the vent lets its tint and layer changes reach this renderer
            // too.
            vent.m_Sprite = hatch;
        }

        art.m_Shaft = Child(obj, "Shaft", 1);
        art.m_Shaft.Kind = ShapeKind.RoundedRect;
        art.m_Shaft.Size = new Vector2(size * 0.72f);
        art.m_Shaft.CornerRadius = 0.08f;
        art.m_Shaft.FillColor = DeckPalette.Ink;

        float inner = size * 0.72f;
        for (int i = 0; i < k_Slats; i++)
        {
            var slat = Child(obj, "Slat" + i, 2);
            slat.Kind = ShapeKind.Rect;
            slat.Size = new Vector2(inner * 0.92f, k_SlatClosed);
            // Centres the slats in equal bands: with four, the offsets are -0.375, -0.125, 0.125
            // and 0.375 of the inner height.
            slat.Offset = new Vector2(0f, inner * ((i + 0.5f) / k_Slats - 0.5f));
            slat.FillColor = DeckPalette.Vent;
            art.m_Slats[i] = slat;
        }
        return art;
    }

    static ShapeRenderer Child(SceneObject parent, string name, int order)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = Vector2.Zero;
        var r = obj.AddComponent<ShapeRenderer>();
        r.SortingLayer = SortingLayers.FloorObjects;
        // Above the deck's hatch, which sits on the floor layer.
        r.SortingOrder = 40 + order;
        r.Enabled = false;
        return r;
    }

    protected override void Start()
    {
        if (m_Vent == null) return;
        m_OnHatch = open => m_Target = open ? 1f : 0f;
        m_OnLayer = SetLayer;
        m_Vent.OnHatchChanged += m_OnHatch;
        m_Vent.OnSortingLayerChanged += m_OnLayer;
    }

    protected override void OnDestroy()
    {
        if (m_Vent == null) return;
        if (m_OnHatch != null) m_Vent.OnHatchChanged -= m_OnHatch;
        if (m_OnLayer != null) m_Vent.OnSortingLayerChanged -= m_OnLayer;
    }

    void SetShown(bool shown)
    {
        if (m_Shaft != null && m_Shaft.Enabled != shown) m_Shaft.Enabled = shown;
        // Slots stay null until Build fills them, hence the check.
        foreach (var slat in m_Slats) if (slat != null && slat.Enabled != shown) slat.Enabled = shown;
    }

    void SetLayer(int layer)
    {
        if (m_Shaft != null) m_Shaft.SortingLayer = layer;
        foreach (var slat in m_Slats) if (slat != null) slat.SortingLayer = layer;
    }

    protected override void Update()
    {
        // Exact comparison works because the Min and Max below clamp the last step onto the target
        // itself.
        if (m_Openness == m_Target)
        {
            SetShown(m_Openness > 0f);
            return;
        }
        float step = k_OpenSpeed * Time.DeltaTime;
        // Starts from the current openness, so a hatch reversed midway turns back without a jump.
        m_Openness = m_Openness < m_Target ? MathF.Min(m_Target, m_Openness + step) : MathF.Max(m_Target, m_Openness - step);
        SetShown(true);
        // Linear blend between the two heights: half open gives 0.13 - 0.105 * 0.5 = 0.0775.
        float h = k_SlatClosed + (k_SlatOpen - k_SlatClosed) * m_Openness;
        foreach (var slat in m_Slats)
            if (slat != null) slat.Size = new Vector2(slat.Size.X, h);
    }
}
