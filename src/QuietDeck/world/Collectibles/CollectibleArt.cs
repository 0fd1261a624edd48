/*
 * Builds and animates the looks of the disk and meteorite pick-ups out of simple shape renderers.
 * Each Build method adds an art component to the item's own object, creates the child shapes and
 * stores references on the item. Control then differs: PinkDisk calls SetAnimation on its DiskArt,
 * whereas MeteoriteArt is never called by its item and instead reads the filled tube's Enabled
 * flag every frame. Until Build has set the shape fields, both Update paths draw nothing new.
 */
using System.Numerics;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level.Art;

namespace QuietDeck.WorldObjects;

/// <summary>Colours that make collectibles catch the eye against the navy deck.</summary>
public static class CollectibleColors
{
    public static readonly Color Pink = Color.FromHex("#FF7AC8");
    public static readonly Color PinkLight = Color.FromHex("#FFD1EC");
    public static readonly Color Glass = Color.FromHex("#9FD8FF");
    public static readonly Color Rock = Color.FromHex("#B07A52");
    public static readonly Color RockHot = Color.FromHex("#FFB547");
}

/// <summary>
/// The pink disk's two animations: "0" waits with a slow bob and a glint running round the rim;
/// "full" flashes bright and shrinks away.
/// </summary>
public sealed class DiskArt : Component
{
    const float k_CollectLength = 0.45f;

    public ShapeRenderer? m_Disk;
    public ShapeRenderer? m_Hole;
    public ShapeRenderer? m_Glint;
    public ShapeRenderer? m_Halo;
    /// <summary>
    /// Compared only with the collected name; any other value plays the waiting loop.
    /// </summary>
    string m_Animation = PinkDisk.WaitingAnimation;
    /// <summary>
    /// Seconds since the last SetAnimation, so each disk runs on its own clock.
    /// </summary>
    float m_Time;

    public string CurrentAnimation => m_Animation;

    public void SetAnimation(string name)
    {
        m_Animation = name;
        m_Time = 0f;
        // A finished collect animation leaves the parts hidden, so a reused disk must show them
        // again. Apply then poses them at time zero without waiting for the next Update.
        SetShown(true);
        Apply();
    }

    void SetShown(bool shown)
    {
        if (m_Disk != null) m_Disk.Enabled = shown;
        if (m_Hole != null) m_Hole.Enabled = shown;
        if (m_Glint != null) m_Glint.Enabled = shown;
        if (m_Halo != null) m_Halo.Enabled = shown;
    }

    protected override void Update()
    {
        m_Time += Time.DeltaTime;
        Apply();
    }

    void Apply()
    {
        if (m_Disk == null || m_Glint == null || m_Halo == null || m_Hole == null) return;
        if (m_Animation == PinkDisk.CollectedAnimation)
        {
            // Progress from 0 to 1 over 0.45 seconds. At 0.225 seconds k is 0.5, s is 1.3, the
            // scale is 1.3 * 0.5 = 0.65 and the halo's alpha is 0.3. Although s grows, the product
            // shrinks from the first moment.
            float k = m_Time / k_CollectLength;
            // From here on each Update hides the parts again, until SetAnimation restarts the
            // clock.
            if (k >= 1f) { SetShown(false); return; }
            float s = 1f + 0.6f * k;
            m_Disk.Transform.LocalScale = new Vector2(s * (1f - k), s * (1f - k));
            m_Disk.FillColor = Color.Lerp(CollectibleColors.Pink, Color.White, k);
            m_Halo.FillColor = CollectibleColors.PinkLight.WithAlpha(0.6f * (1f - k));
            return;
        }
        float bob = 0.06f * MathF.Sin(m_Time * 2.5f);
        // Scale and fill are written every frame because the collect animation changes them and a
        // new placement must start clean.
        m_Disk.Transform.LocalScale = Vector2.One;
        m_Disk.Offset = new Vector2(0f, bob);
        m_Hole.Offset = m_Disk.Offset;
        m_Disk.FillColor = CollectibleColors.Pink;
        float a = m_Time * 3f;
        // Circles at radius 0.22, one turn in about 2.1 seconds; adding bob keeps the glint on the
        // moving disk.
        m_Glint.Offset = new Vector2(MathF.Cos(a) * 0.22f, MathF.Sin(a) * 0.22f + bob);
        // Alpha breathes between 0.06 and 0.30.
        m_Halo.FillColor = CollectibleColors.Pink.WithAlpha(0.18f + 0.12f * MathF.Sin(m_Time * 4f));
    }

    public static DiskArt Build(PinkDisk disk)
    {
        var obj = disk.SceneObject;
        var art = obj.AddComponent<DiskArt>();
        art.m_Halo = Part(obj, "Halo", ShapeKind.Circle, 1.1f, 0, additive: true);
        art.m_Disk = Part(obj, "Disk", ShapeKind.Circle, 0.62f, 1);
        art.m_Disk.FillColor = CollectibleColors.Pink;
        art.m_Disk.OutlineWidth = 0.06f;
        art.m_Disk.OutlineColor = DeckPalette.Ink;
        art.m_Hole = Part(obj, "Hole", ShapeKind.Circle, 0.16f, 2);
        art.m_Hole.FillColor = DeckPalette.Ink;
        art.m_Glint = Part(obj, "Glint", ShapeKind.Circle, 0.1f, 3);
        art.m_Glint.FillColor = Color.White;
        // Lets PinkDisk reach this art from its Init and Use; without it the item changes state
        // but the picture does not.
        disk.m_Disk = art;
        return art;
    }

    /// <summary>
    /// Shared by both art classes. The order is relative to 20 within the floor-objects layer, so
    /// parts of one item stack by small numbers. Size is square here; callers needing another shape
    /// overwrite it afterwards.
    /// </summary>
    internal static ShapeRenderer Part(SceneObject parent, string name, ShapeKind kind, float size, int order, bool additive = false)
    {
        var obj = new SceneObject(name, parent.Transform);
        var r = obj.AddComponent<ShapeRenderer>();
        r.Kind = kind;
        r.Size = new Vector2(size);
        r.SortingLayer = SortingLayers.FloorObjects;
        r.SortingOrder = 20 + order;
        if (additive) r.Material = new Material("collectible-halo") { Blend = BlendMode.Additive };
        return r;
    }
}

/// <summary>A glass tube on a stand; the meteorite inside glows warm and pulses until it is taken.</summary>
public sealed class MeteoriteArt : Component
{
    public Meteorite? m_Meteorite;
    public ShapeRenderer? m_Glow;
    public ShapeRenderer? m_Rock;

    public static MeteoriteArt Build(Meteorite meteorite)
    {
        var obj = meteorite.SceneObject;
        var art = obj.AddComponent<MeteoriteArt>();
        art.m_Meteorite = meteorite;

        var stand = DiskArt.Part(obj, "Stand", ShapeKind.RoundedRect, 0.6f, 0);
        stand.Size = new Vector2(0.6f, 0.18f);
        stand.Offset = new Vector2(0f, -0.36f);
        stand.FillColor = DeckPalette.WallBody;
        stand.OutlineWidth = 0.05f;
        stand.OutlineColor = DeckPalette.Ink;
        meteorite.m_SpriteRenderer = stand;

        art.m_Glow = DiskArt.Part(obj, "Glow", ShapeKind.Circle, 1.0f, 1, additive: true);

        // This renderer doubles as the item's state: Meteorite switches it in ShowTube, and Update
        // below follows it.
        var filled = Tube(obj, "FilledTube", 0.35f);
        meteorite.m_FilledTube = filled;

        // Order 3 puts the rock in front of the glass, which uses 2. Its points stay within 0.16
        // of the centre on each axis, inside the 0.46 by 0.62 tube.
        art.m_Rock = DiskArt.Part(filled.SceneObject, "Rock", ShapeKind.Polygon, 1f, 3);
        art.m_Rock.Points = [new(-0.12f, -0.1f), new(0.02f, -0.16f), new(0.14f, -0.05f), new(0.1f, 0.12f), new(-0.06f, 0.15f), new(-0.15f, 0.04f)];
        art.m_Rock.FillColor = CollectibleColors.Rock;
        art.m_Rock.OutlineWidth = 0.04f;
        art.m_Rock.OutlineColor = DeckPalette.Ink;

        var empty = Tube(obj, "EmptyTube", 0.12f);
        // Matches the uncollected state, in which just one of the two tubes shows.
        empty.Enabled = false;
        meteorite.m_EmptyTube = empty;
        return art;
    }

    // The glass tube; the full one is drawn denser than the emptied one.
    static ShapeRenderer Tube(SceneObject obj, string name, float glassAlpha)
    {
        var tube = DiskArt.Part(obj, name, ShapeKind.RoundedRect, 0.5f, 2);
        tube.Size = new Vector2(0.46f, 0.62f);
        tube.CornerRadius = 0.2f;
        tube.FillColor = CollectibleColors.Glass.WithAlpha(glassAlpha);
        tube.OutlineWidth = 0.05f;
        tube.OutlineColor = DeckPalette.Ink;
        return tube;
    }

    protected override void Update()
    {
        var m = m_Meteorite;
        if (m == null || m_Glow == null || m_Rock == null) return;
        // Reading the flag each frame means a new set-up that refills the tube brings back glow
        // and rock with no call to this class.
        bool there = m.m_FilledTube != null && m.m_FilledTube.Enabled;
        m_Glow.Enabled = there;
        m_Rock.Enabled = there;
        if (!there) return;
        // Runs from 0 to 1 on the shared clock, so all meteorites pulse in step. Glow alpha moves
        // between 0.15 and 0.35, and the rock goes at most 35 percent of the way to its hot
        // colour.
        float pulse = 0.5f + 0.5f * MathF.Sin(Time.Elapsed * 3f);
        m_Glow.FillColor = CollectibleColors.RockHot.WithAlpha(0.15f + 0.2f * pulse);
        m_Rock.FillColor = Color.Lerp(CollectibleColors.Rock, CollectibleColors.RockHot, 0.35f * pulse);
    }
}
