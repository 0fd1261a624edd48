using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Skeleton;

namespace QuietDeck.Customization;

/// <summary>
/// A look at the whole catalogue: a grid of figures, the first row in the full sets, the others
/// each wearing one piece at a time, slowly stepping through their category. For checking art by
/// eye, not used in play.
/// </summary>
public static class ItemPreview
{
    public const int Columns = 4;
    public const float SpacingX = 1.55f, SpacingY = 1.9f;
    /// <summary>Seconds each look is shown before the figure changes.</summary>
    public const float StepSeconds = 2.5f;

    public static SceneObject Build()
    {
        var data = CrewSkeletonFactory.Shared;
        var root = new SceneObject("ItemPreview");
        var looks = Looks();
        int rows = (looks.Count + Columns - 1) / Columns;
        float width = (Columns - 1) * SpacingX, height = (rows - 1) * SpacingY;

        var camObj = new SceneObject("PreviewCamera", root.Transform) { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector2(0f, 0.6f);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = height * 0.5f + 1.3f;
        cam.BackgroundColor = CrewPalette.Deck;

        var floor = new SceneObject("PreviewFloor", root.Transform).AddComponent<Floor>();
        floor.HalfSize = new Vector2(width * 0.5f + 1.2f, height * 0.5f + 1.3f);

        for (int i = 0; i < looks.Count; i++)
        {
            int row = i / Columns, col = i % Columns;
            var fig = new SceneObject($"Look {i}", root.Transform);
            fig.Transform.Position = new Vector2(-width * 0.5f + col * SpacingX, height * 0.5f - row * SpacingY);
            var body = fig.AddComponent<AnimatedSkeleton>();
            body.Initialize(data);
            var renderer = fig.AddComponent<SkeletonRenderer>();
            renderer.SortByY = true;
            var cycler = fig.AddComponent<LookCycler>();
            cycler.Looks = looks[i];
            cycler.Offset = col + row;
        }
        return root;
    }

    /// <summary>
    /// Per figure, the skins it steps through: every set; then each category spread over a few
    /// figures, the colours shown on a bare suit and the parts on a suit of a fitting colour.
    /// </summary>
    static List<List<string[]>> Looks()
    {
        var looks = new List<List<string[]>>();
        var white = CustomizablePartNames.Colours[0];
        foreach (var set in CustomizablePartNames.Set) looks.Add([[white, set]]);

        void Spread(string[] table, int figures, Func<int, string[]> look)
        {
            for (int f = 0; f < figures; f++)
            {
                var list = new List<string[]>();
                for (int i = f; i < table.Length; i += figures) list.Add(look(i));
                looks.Add(list);
            }
        }

        string Suit(int i) => CustomizablePartNames.Colours[(i * 5 + 3) % CustomizablePartNames.Colours.Length];
        Spread(CustomizablePartNames.Hat, 4, i => [Suit(i), CustomizablePartNames.Hat[i]]);
        Spread(CustomizablePartNames.Chest, 4, i => [Suit(i), CustomizablePartNames.Chest[i], .. ArmsOf(i)]);
        Spread(CustomizablePartNames.Leg, 2, i => [Suit(i), CustomizablePartNames.Leg[i]]);
        Spread(CustomizablePartNames.Back, 4, i => [Suit(i), CustomizablePartNames.Back[i]]);
        Spread(CustomizablePartNames.Colours, 2, i => [CustomizablePartNames.Colours[i]]);
        return looks;
    }

    /// <summary>The sleeves the authored jacket brings; a jacket file the preview cannot read shows none.</summary>
    static string[] ArmsOf(int chestID)
    {
        s_Chests ??= LoadChests();
        var chest = s_Chests.FirstOrDefault(c => c.selectionID == chestID);
        if (chest == null) return [];
        var arms = new List<string>();
        if (chest.FrontArmSkinName is { } f) arms.Add(f);
        if (chest.BackArmSkinName is { } b) arms.Add(b);
        return arms.ToArray();
    }

    static List<CustomizableChestInfo>? s_Chests;

    static List<CustomizableChestInfo> LoadChests()
    {
        try { return ItemCatalogue.LoadDefault().OfType<CustomizableChestInfo>().ToList(); }
        catch (ItemDataException e) { Log.Error(e.Message); return []; }
    }

    /// <summary>Changes the figure's look every few seconds and turns it now and then.</summary>
    sealed class LookCycler : Component
    {
        public List<string[]> Looks = [];
        public int Offset;
        AnimatedSkeleton? m_Body;
        int m_Index = -1;
        float m_Time;

        protected override void Start()
        {
            m_Body = GetComponent<AnimatedSkeleton>();
            m_Body!.State!.SetAnimation(0, CrewSkeletonFactory.Animations.Idle, true);
            m_Body.Advance(Offset * 0.21f);
            Next();
        }

        void Next()
        {
            if (Looks.Count == 0) return;
            m_Index = (m_Index + 1) % Looks.Count;
            var data = m_Body!.Skeleton!.Data;
            var skin = new Skin("item-preview");
            foreach (var name in Looks[m_Index]) SkinComposer.Add(skin, data, name);
            SkinComposer.Add(skin, data, CustomizablePartNames.Weapon);
            m_Body.Skeleton.SetSkin(skin);
            m_Body.Skeleton.SetToSetupPose();
        }

        protected override void Update()
        {
            m_Time += Time.DeltaTime;
            if (m_Time < StepSeconds) return;
            m_Time = 0f;
            // every other step shows the figure from behind, where backs and capes are
            m_Body!.Skeleton!.FlipX = !m_Body.Skeleton.FlipX;
            if (!m_Body.Skeleton.FlipX) Next();
        }
    }

    sealed class Floor : Renderer
    {
        public Vector2 HalfSize;
        public Floor() { SortingLayer = SortingLayers.Floor; }

        public override void Draw(DrawList list)
        {
            var c = Transform.Position;
            list.AddRoundedRect(c, HalfSize * 2f, 0.4f, CrewPalette.Hull);
            for (float y = -HalfSize.Y + SpacingY * 0.5f; y < HalfSize.Y; y += SpacingY)
                list.AddLine(c + new Vector2(-HalfSize.X, y - 0.35f), c + new Vector2(HalfSize.X, y - 0.35f), 0.03f, CrewPalette.Deck);
        }
    }
}
