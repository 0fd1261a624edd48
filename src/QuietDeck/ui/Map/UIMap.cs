using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Level;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// The ship's map, shown over the HUD while the player reads a wall map. The four rooms whose
/// consoles can be sabotaged carry a wrench mark: white where the level lets the player at the
/// console, dimmed where it has locked it.
/// </summary>
public sealed class UIMap : Component
{
    public enum SabotageIDS
    {
        WATER_ROOM = 14,
        OBSERVATORY_ROOM = 15,
        GREEN_ROOM = 16,
        ELECTRIC_ROOM = 17,
    }

    /// <summary>The four rooms in indicator order.</summary>
    public static readonly SabotageIDS[] Rooms =
        [SabotageIDS.WATER_ROOM, SabotageIDS.OBSERVATORY_ROOM, SabotageIDS.GREEN_ROOM, SabotageIDS.ELECTRIC_ROOM];

    public CanvasGroup? m_CanvasGroup;
    public UIHUDIcon? m_WaterRoomSabotageableIndicator;
    public UIHUDIcon? m_ObservatoryRoomSabotageableIndicator;
    public UIHUDIcon? m_GreenRoomSabotageableIndicator;
    public UIHUDIcon? m_ElectricRoomSabotageableIndicator;
    public Color m_DisabledColor = UIFactory.MutedText.WithAlpha(0.45f);
    public readonly Color m_EnabledColor = Color.White;
    public UIShipMapGraphic? m_Graphic;

    public bool IsShown => m_CanvasGroup != null && m_CanvasGroup.Alpha > 0f;

    public UIHUDIcon? Indicator(SabotageIDS room) => room switch
    {
        SabotageIDS.WATER_ROOM => m_WaterRoomSabotageableIndicator,
        SabotageIDS.OBSERVATORY_ROOM => m_ObservatoryRoomSabotageableIndicator,
        SabotageIDS.GREEN_ROOM => m_GreenRoomSabotageableIndicator,
        _ => m_ElectricRoomSabotageableIndicator,
    };

    protected override void Start()
    {
        this.Listen(LoadingEvents.ON_LOADING_FINISHED, Refresh);
        this.Listen(InteractionEvents.OPEN_MAP, Show);
        this.Listen(InteractionEvents.CLOSE_MAP, Hide);
        this.Listen(MissionEvents.ON_GAME_WON, Hide);
        Hide();
    }

    public void Show() => SetAlpha(1f);

    public void Hide() => SetAlpha(0f);

    void SetAlpha(float alpha)
    {
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = alpha;
    }

    /// <summary>Colours the rooms for the level now loaded; nothing when no level is.</summary>
    void Refresh()
    {
        var level = Managers.SceneController?.CurrentSceneData.info;
        if (level == null) return;
        if (LevelInfo.cache is { } db) m_Graphic?.SetShip(db.Ship, this);
        var locked = LockedRooms(level.Interactables);
        for (int i = 0; i < Rooms.Length; i++)
            if (Indicator(Rooms[i]) is { } icon) icon.Color = locked[i] ? m_DisabledColor : m_EnabledColor;
    }

    /// <summary>
    /// Which of the four rooms (in <see cref="Rooms"/> order) the level locks: an entry for the
    /// room's console whose privileges are exactly [LOCKED]; a later entry for the same console wins.
    /// </summary>
    public static bool[] LockedRooms(IReadOnlyList<InteractableData> interactables)
    {
        var locked = new bool[Rooms.Length];
        foreach (var entry in interactables)
        {
            int room = Array.IndexOf(Rooms, (SabotageIDS)entry.ID);
            if (room < 0) continue;
            locked[room] = IsLocked(entry.info?.Priviliges);
        }
        return locked;
    }

    /// <summary>True exactly when the list exists and is the single entry LOCKED.</summary>
    public static bool IsLocked(IReadOnlyList<InteractionPrivilege>? privilege) =>
        privilege != null && privilege.Count == 1 && privilege[0] == InteractionPrivilege.LOCKED;

    // ---- building ----

    public static UIMap Build(Transform parent)
    {
        var root = UIFactory.Element("Map", parent).Stretch();
        var group = root.AddComponent<CanvasGroup>();
        // A look, not a screen: touches still reach the stick and the use button under it.
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var map = root.AddComponent<UIMap>();
        map.m_CanvasGroup = group;

        var panel = UIFactory.PanelImage("Panel", root.Transform, 48f);
        panel.RaycastTarget = false;
        // Between the top bar and the controls, whatever the window's shape.
        panel.LayoutRect().Stretch(left: 40, bottom: 560, right: 40, top: 340);

        var title = UIFactory.Label("Title", panel.Transform, "", 44f, UIFactory.Text, TextAnchor.MiddleCenter, bold: true);
        title.Wrap = false;
        title.LayoutRect().Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(700, 70), new Vector2(0.5f, 1f));
        var loc = title.AddComponent<Localizator>();
        loc.Add(HUDPhraseKeys.UI_MAP, title, LocalizationType.Text, LocalizedStringFormat.UPPER_CASE);

        var drawing = UIFactory.Element("Ship", panel.Transform).Stretch(left: 30, bottom: 30, right: 30, top: 100);
        map.m_Graphic = drawing.AddComponent<UIShipMapGraphic>();
        map.m_Graphic.RaycastTarget = false;

        map.m_WaterRoomSabotageableIndicator = Mark(drawing.Transform, "WaterRoom");
        map.m_ObservatoryRoomSabotageableIndicator = Mark(drawing.Transform, "ObservatoryRoom");
        map.m_GreenRoomSabotageableIndicator = Mark(drawing.Transform, "GreenRoom");
        map.m_ElectricRoomSabotageableIndicator = Mark(drawing.Transform, "ElectricRoom");
        if (LevelInfo.cache is { } db) map.m_Graphic.SetShip(db.Ship, map);
        return map;
    }

    static UIHUDIcon Mark(Transform parent, string name)
    {
        var rect = UIFactory.Element(name + "Indicator", parent);
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        var icon = rect.AddComponent<UIHUDIcon>();
        icon.Kind = HUDIconKind.Wrench;
        icon.Color = Color.White;
        icon.AccentColor = UIFactory.Amber;
        icon.CutColor = UIFactory.Floor;
        return icon;
    }
}

/// <summary>
/// Draws the ship from its data in the deck's colours: rooms and corridors as floor plates, walls
/// on top with the ink edge, and the player as a teal dot. The drawing keeps the ship's proportions
/// inside its element.
/// </summary>
public sealed class UIShipMapGraphic : UIGraphic
{
    static readonly Color RoomFloor = Color.FromHex("#26405F");
    static readonly Color CorridorFloor = Color.FromHex("#1E3049");

    Rect[] m_Floors = [];
    bool[] m_FloorIsRoom = [];
    Rect[] m_Walls = [];
    Rect m_Bounds = new(0, 0, 1, 1);
    (UIRect Mark, Rect Room)[] m_Marks = [];

    public Rect Bounds => m_Bounds;

    public void SetShip(ShipMap ship, UIMap map)
    {
        var floors = new List<Rect>();
        var isRoom = new List<bool>();
        foreach (var section in ship.Sections)
            foreach (var r in section.Rects)
            {
                floors.Add(r);
                isRoom.Add(section.IsRoom);
            }
        m_Floors = floors.ToArray();
        m_FloorIsRoom = isRoom.ToArray();
        m_Walls = ship.Walls.ToArray();
        m_Bounds = Union(m_Floors.Concat(m_Walls));

        var marks = new List<(UIRect, Rect)>();
        foreach (var room in UIMap.Rooms)
        {
            var console = ship.FindInteractable((int)room);
            var icon = map.Indicator(room);
            if (console == null || icon == null) continue;
            var section = ship.SectionAt(console.Position2);
            marks.Add((icon.LayoutRect(), section != null ? Union(section.Rects) : Rect.FromCenter(console.Position2, Vector2.One)));
        }
        m_Marks = marks.ToArray();
    }

    static Rect Union(IEnumerable<Rect> rects)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var r in rects)
        {
            minX = MathF.Min(minX, r.MinX); minY = MathF.Min(minY, r.MinY);
            maxX = MathF.Max(maxX, r.MaxX); maxY = MathF.Max(maxY, r.MaxY);
        }
        return minX > maxX ? new Rect(0, 0, 1, 1) : new Rect(minX, minY, maxX, maxY);
    }

    /// <summary>Canvas units per ship unit and the canvas point of the ship's centre, for a layout rect.</summary>
    (float Scale, Vector2 Centre) Fit(RectF area)
    {
        float scale = MathF.Min(area.Width / MathF.Max(0.01f, m_Bounds.Width), area.Height / MathF.Max(0.01f, m_Bounds.Height));
        return (scale, area.Center);
    }

    Vector2 ToCanvas(Vector2 ship, float scale, Vector2 centre) => centre + (ship - m_Bounds.Center) * scale;

    /// <summary>Where a ship point lands in the element's canvas rect.</summary>
    public Vector2 CanvasPoint(Vector2 ship, RectF area)
    {
        var (scale, centre) = Fit(area);
        return ToCanvas(ship, scale, centre);
    }

    protected override void LateUpdate()
    {
        // Marks sit on their rooms; the layout may change with the window.
        var rect = GetComponent<UIRect>();
        if (rect == null) return;
        var (scale, centre) = Fit(rect.Rect);
        foreach (var (mark, room) in m_Marks)
        {
            var p = ToCanvas(room.Center, scale, centre) - rect.Rect.Center;
            if (mark.AnchoredPosition != p) mark.AnchoredPosition = p;
            float size = Math.Clamp(MathF.Min(room.Width, room.Height) * scale * 0.6f, 40f, 96f);
            if (mark.SizeDelta.X != size) mark.SizeDelta = new Vector2(size);
        }
    }

    public override void DrawUI(UIDrawContext ctx, UIRect rect)
    {
        float alpha = rect.EffectiveAlpha;
        if (alpha <= 0f || m_Floors.Length == 0) return;
        var list = ctx.List;
        var (scale, centre) = Fit(rect.Rect);
        float px = scale * ctx.Scale;

        for (int i = 0; i < m_Floors.Length; i++)
            Box(ctx, list, m_Floors[i], scale, centre, (m_FloorIsRoom[i] ? RoomFloor : CorridorFloor).WithAlpha(alpha));
        var ink = UIFactory.Ink.WithAlpha(alpha);
        foreach (var w in m_Walls) Box(ctx, list, w.Inflate(0.08f), scale, centre, ink);
        var wall = UIFactory.WallTop.WithAlpha(alpha);
        foreach (var w in m_Walls) Box(ctx, list, w, scale, centre, wall);

        if (Managers.SpawnManager?.CurrentPlayerTransform is { } player)
        {
            var at = ctx.ToScreen(ToCanvas(player.Position, scale, centre));
            float r = MathF.Max(6f, 0.45f * px);
            list.AddCircle(at, r + 3f * ctx.Scale, ink);
            list.AddCircle(at, r, UIFactory.Teal.WithAlpha(alpha));
        }
    }

    void Box(UIDrawContext ctx, Engine.Rendering.DrawList list, Rect r, float scale, Vector2 centre, Color color)
    {
        var c = ctx.ToScreen(ToCanvas(r.Center, scale, centre));
        list.AddRect(c, new Vector2(r.Width, r.Height) * scale * ctx.Scale, color);
    }
}
