using System.Collections;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Skeleton;
using Skeleton = QuietDeck.Engine.Skeleton.Skeleton;

namespace QuietDeck.Customization;

/// <summary>
/// What the player wears: one selection per body part and a colour, and the one combined skin,
/// "cached-skin", that every figure of the player character uses. The skin is rebuilt only when
/// the selection differs from what it was last built from.
/// </summary>
public sealed class CharacterCustomization : ManagerBase<CharacterCustomization>, IGameManager
{
    public const string CachedSkinName = "cached-skin";
    public const string PreviewSkinName = "customized-skin";
    public const string PurchasePreviewSkinName = "preview-skin";
    const int k_PartCount = 6;

    /// <summary>Suit shades by colour number; nothing in play reads them.</summary>
    public Color[] m_ColorShades = CrewPalette.Suits.Select(s => s.Color).ToArray();

    readonly int[] m_CurrentSelectedPartIDs = [-1, -1, -1, -1, -1, -1];
    readonly int[] m_CurrentLoadedPartIDs = [-1, -1, -1, -1, -1, -1];
    int m_CurrentSelectedColor = -1;
    int m_LoadedColor = -1;

    /// <summary>The character skeletons whose skins are combined; entry 0 is the one in use.</summary>
    public SkeletonData[] m_SkeletonDatas = [CrewSkeletonFactory.Shared];

    Skin? m_CachedSkin;

    readonly Action<CustomizableBodyType, int> m_OnPartChanged;
    readonly Action<CustomizableSetInfo> m_OnFullSetChanged;
    readonly Action m_OnBackButton;

    /// <summary>Raised after every <see cref="UpdateCachedSkin"/>, with the skin the player should wear.</summary>
    public static event Action<Skin>? CachedSkinUpdated;

    /// <summary>
    /// The customization window, which hands itself over when it is built; once the catalogue is
    /// ready its preview character dresses from the selection.
    /// </summary>
    public ICustomizationPreview? CustomizationWindow { get; set; }

    public CharacterCustomization()
    {
        m_OnPartChanged = UpdateSelectedBodyPart;
        m_OnFullSetChanged = UpdateFullBody;
        m_OnBackButton = () => UpdateCachedSkin(0);
    }

    public Skin? CachedSkin => m_CachedSkin;

    /// <summary>The colour number worn, −1 for none (drawn as the first colour).</summary>
    public int CurrentSelectedColor => m_CurrentSelectedColor;

    public Color GetColorShadeOfGivenID(int id) => m_ColorShades[id];

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        // The store needs the catalogue's payload types before it subscribes, which the start-up object does next.
        PlayerPrefsManager.CustomizationPayloads ??= new CustomizationPayloads<CustomizableBodyType, CustomizableSetInfo>(set => set.Selection);
        this.Listen(UIEvents.ON_BACK_BUTTON_CLICKED, m_OnBackButton);
    }

    /// <summary>Runs before the saved selection is loaded, so the load dresses the character.</summary>
    public void Setup()
    {
        this.Listen(CustomizationEvents.ON_CUSTOMIZED_PART_CHANGED, m_OnPartChanged);
        this.Listen(CustomizationEvents.ON_FULL_SET_CHANGE, m_OnFullSetChanged);
        m_CurrentSelectedColor = -1;
        m_LoadedColor = (int)QuietDeck.Level.ColorType.WHITE;
        Array.Fill(m_CurrentSelectedPartIDs, -1);
        Array.Fill(m_CurrentLoadedPartIDs, -1);
    }

    // ---- selection ----

    public void UpdateSelectedBodyPart(CustomizableBodyType bodyType, int index)
    {
        if (bodyType == CustomizableBodyType.BODY) m_CurrentSelectedColor = index;
        else if ((uint)bodyType < k_PartCount) m_CurrentSelectedPartIDs[(int)bodyType] = index;
    }

    public int GetSelectedIDForBodyPart(CustomizableBodyType bodyType)
    {
        if (bodyType == CustomizableBodyType.BODY) return m_CurrentSelectedColor;
        return (uint)bodyType < k_PartCount ? m_CurrentSelectedPartIDs[(int)bodyType] : -1;
    }

    /// <summary>Wears a set's four parts with the jacket's sleeves; the colour stays.</summary>
    public void UpdateFullBody(CustomizableSetInfo setInfo)
    {
        if (setInfo == null) return;
        var s = setInfo.Selection;
        m_CurrentSelectedPartIDs[(int)CustomizableBodyType.HAT] = s.HatID;
        m_CurrentSelectedPartIDs[(int)CustomizableBodyType.CHEST] = s.ChestID;
        m_CurrentSelectedPartIDs[(int)CustomizableBodyType.FRONT_ARM] = s.FrontArmID;
        m_CurrentSelectedPartIDs[(int)CustomizableBodyType.BACK_ARM] = s.BackArmID;
        m_CurrentSelectedPartIDs[(int)CustomizableBodyType.BACK] = s.BackID;
        m_CurrentSelectedPartIDs[(int)CustomizableBodyType.LEG] = s.LegID;
    }

    /// <summary>The seven selected numbers: hat, front arm, back arm, chest, leg, back, colour.</summary>
    public int[] GetSelectedIDs()
    {
        var ids = new int[k_PartCount + 1];
        Array.Copy(m_CurrentSelectedPartIDs, ids, k_PartCount);
        ids[k_PartCount] = m_CurrentSelectedColor;
        return ids;
    }

    // ---- the cached skin ----

    /// <summary>Rebuilds the cached skin when the selection changed, then always announces it.</summary>
    public void UpdateCachedSkin(int skeletonID)
    {
        RebuildIfNeeded(skeletonID);
        EventManager.NotifyEvent(CustomizationEvents.ON_CACHED_SKIN_UPDATED);
        if (m_CachedSkin != null) CachedSkinUpdated?.Invoke(m_CachedSkin);
    }

    /// <summary>Builds the cached skin if the selection changed since the last build; true when it did.</summary>
    public bool RebuildIfNeeded(int skeletonID)
    {
        if ((uint)skeletonID >= (uint)m_SkeletonDatas.Length) return false;
        // Without a skin yet there is always something to build, even when the selection equals the start values.
        if (m_CachedSkin != null && !SelectionChanged()) return false;

        var data = m_SkeletonDatas[skeletonID];
        var skin = new Skin(CachedSkinName);
        SkinComposer.Add(skin, data, CustomizablePartNames.Weapon);
        SkinComposer.Add(skin, data, ColourSkinName(m_CurrentSelectedColor));
        AddParts(skin, data, m_CurrentSelectedPartIDs);
        m_CachedSkin = skin;

        Array.Copy(m_CurrentSelectedPartIDs, m_CurrentLoadedPartIDs, k_PartCount);
        m_LoadedColor = m_CurrentSelectedColor;
        return true;
    }

    bool SelectionChanged()
    {
        if (m_CurrentSelectedColor != m_LoadedColor) return true;
        for (int i = 0; i < k_PartCount; i++)
            if (m_CurrentSelectedPartIDs[i] != m_CurrentLoadedPartIDs[i]) return true;
        return false;
    }

    static readonly (CustomizableBodyType Type, string[] Table)[] s_PartOrder =
    [
        (CustomizableBodyType.HAT, CustomizablePartNames.Hat),
        (CustomizableBodyType.CHEST, CustomizablePartNames.Chest),
        (CustomizableBodyType.FRONT_ARM, CustomizablePartNames.FArm),
        (CustomizableBodyType.BACK_ARM, CustomizablePartNames.BArm),
        (CustomizableBodyType.BACK, CustomizablePartNames.Back),
        (CustomizableBodyType.LEG, CustomizablePartNames.Leg),
    ];

    /// <summary>Hat, jacket, front and back sleeve, back, boots: the worn parts in the order they are layered.</summary>
    static void AddParts(Skin skin, SkeletonData data, IReadOnlyList<int> ids)
    {
        foreach (var (type, _) in s_PartOrder)
        {
            int id = ids[(int)type];
            if (id != -1) SkinComposer.Add(skin, data, CustomizablePartNames.NameFor(type, id) ?? MissingName(type, id));
        }
    }

    // an ID beyond its table names no skin; reported like a missing skin
    static string MissingName(CustomizableBodyType type, int id) => $"{type} #{id}";

    static string ColourSkinName(int colour) =>
        CustomizablePartNames.NameFor(CustomizableBodyType.BODY, colour) ?? CustomizablePartNames.Colours[0];

    // ---- previews ----

    /// <summary>
    /// The look of the customization window's preview, "customized-skin": the colour (the first when
    /// none), then hat, chest, front arm, back arm, back and leg where one is chosen.
    /// <paramref name="ids"/> holds the six part numbers indexed by body type.
    /// </summary>
    public static Skin BuildPreviewSkin(SkeletonData data, int colour, IReadOnlyList<int> ids)
    {
        var skin = new Skin(PreviewSkinName);
        SkinComposer.Add(skin, data, ColourSkinName(colour));
        AddParts(skin, data, ids);
        return skin;
    }

    /// <summary>Dresses a preview figure in the given selection and resets its pose.</summary>
    public static void DressPreview(Skeleton skeleton, int colour, IReadOnlyList<int> ids)
    {
        skeleton.SetSkin(BuildPreviewSkin(skeleton.Data, colour, ids));
        skeleton.SetToSetupPose();
    }

    /// <summary>Dresses a preview figure in what is worn now.</summary>
    public void DressPreview(Skeleton skeleton) => DressPreview(skeleton, m_CurrentSelectedColor, m_CurrentSelectedPartIDs);

    /// <summary>
    /// The purchase popup's look, "preview-skin": the item on top of what is worn. A colour replaces
    /// the worn colour; a set replaces every worn part.
    /// </summary>
    public Skin BuildPurchasePreviewSkin(CustomizablePartInfo item, SkeletonData data)
    {
        var skin = new Skin(PurchasePreviewSkinName);
        var type = item.PartType;
        if (type != CustomizableBodyType.BODY) SkinComposer.Add(skin, data, ColourSkinName(m_CurrentSelectedColor));
        item.UpdateSkin(skin, data);
        if (type == CustomizableBodyType.SET) return skin;
        var ids = m_CurrentSelectedPartIDs;
        if (type != CustomizableBodyType.HAT) AddWorn(skin, data, CustomizableBodyType.HAT, ids);
        if (type != CustomizableBodyType.CHEST)
        {
            AddWorn(skin, data, CustomizableBodyType.CHEST, ids);
            AddWorn(skin, data, CustomizableBodyType.FRONT_ARM, ids);
            AddWorn(skin, data, CustomizableBodyType.BACK_ARM, ids);
        }
        if (type != CustomizableBodyType.LEG) AddWorn(skin, data, CustomizableBodyType.LEG, ids);
        if (type != CustomizableBodyType.BACK) AddWorn(skin, data, CustomizableBodyType.BACK, ids);
        return skin;
    }

    static void AddWorn(Skin skin, SkeletonData data, CustomizableBodyType type, int[] ids)
    {
        int id = ids[(int)type];
        if (id != -1) SkinComposer.Add(skin, data, CustomizablePartNames.NameFor(type, id) ?? MissingName(type, id));
    }

    // ---- the menu's count ----

    /// <summary>
    /// How many not-owned items the chips would buy, cheapest first. Items still locked by level are
    /// left out, unlike the plain availability rule: the purchase popup refuses them first, and the
    /// menu's "N items to buy" must not count pieces the wardrobe will not sell.
    /// </summary>
    public int GetNumberOfPurchasableCustomizationItems(int heldMoney)
    {
        var prices = new List<int>();
        foreach (var type in s_CountedCategories)
            foreach (var item in CustomizablePartInfo.GetCachedParts(type))
                if (!item.IsPurchased && item.IsAvailable && !item.IsLevelLocked) prices.Add(item.Price);
        prices.Sort();
        int count = 0;
        long left = heldMoney;
        foreach (var p in prices)
        {
            if (p > left) break;
            left -= p;
            count++;
        }
        return count;
    }

    static readonly CustomizableBodyType[] s_CountedCategories =
        [CustomizableBodyType.HAT, CustomizableBodyType.BACK, CustomizableBodyType.LEG, CustomizableBodyType.CHEST, CustomizableBodyType.BODY];

    // ---- manager protocol ----

    public IEnumerator Init()
    {
        m_Status = ManagerStatus.LOADING;
        CustomizablePartInfo.Init();
        yield return null;
        CustomizationWindow?.InitializeCustomizationWindowCharacter(GetSelectedIDs());
        m_Status = ManagerStatus.STARTED;
    }

    public object? GetData() => throw new NotImplementedException();

    public IEnumerator UpdateData(object? data) => throw new NotImplementedException();

    static CharacterCustomization() => QuietDeck.Engine.Scenes.World.OnReset(ResetStatics);

    internal static void ResetStatics() => CachedSkinUpdated = null;
}
