using System.Numerics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Progression;

namespace QuietDeck.UI;

/// <summary>
/// The menu's quest panel: the place of the three quest rows, which the quest manager fills at
/// start-up, and the bonus-level row under them.
/// </summary>
public sealed class UIQuestPanel : Component, ILanguageChangeListener
{
    public const float BonusGap = 16f;

    public UIRect? SlotGroup { get; private set; }
    public UISpecialTargetQuestSlot? SpecialTargetSlot { get; private set; }
    MiniQuestManager? m_Manager;
    bool m_Listening;

    public static float HeightFor(int slots) =>
        slots * UIMiniQuest.Height + (slots - 1) * UIMiniQuest.Spacing + BonusGap + UISpecialTargetQuestSlot.Height;

    /// <summary>Builds the panel with its top at <paramref name="top"/> and hands its places to the manager.</summary>
    public static UIQuestPanel Build(Transform parent, Vector2 top, MiniQuestManager? manager)
    {
        int slots = manager?.simultenousQuestCount ?? MiniQuestManager.MaxSlots;
        var root = UIFactory.Element("Quests", parent);
        root.Place(MenuArt.Top, top, new Vector2(UIMiniQuest.Width, HeightFor(slots)), MenuArt.Top);
        var panel = root.AddComponent<UIQuestPanel>();
        var group = UIFactory.Element("QuestSlots", root.Transform);
        float rows = slots * UIMiniQuest.Height + (slots - 1) * UIMiniQuest.Spacing;
        group.Place(MenuArt.Top, Vector2.Zero, new Vector2(UIMiniQuest.Width, rows), MenuArt.Top);
        panel.SlotGroup = group;
        panel.SpecialTargetSlot = UISpecialTargetQuestSlot.Create(root.Transform, new Vector2(0, -(rows + BonusGap)));
        panel.m_Manager = manager;
        if (manager != null)
        {
            manager.slotGroupTransform = group.Transform;
            manager.slotTemplate = UIMiniQuest.Create;
            manager.specialTargetSlot = panel.SpecialTargetSlot;
        }
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(panel);
        panel.m_Listening = true;
        return panel;
    }

    protected override void OnDestroy()
    {
        if (m_Listening) LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);
    }

    bool ILanguageChangeListener.Exists => !IsDestroyed;

    /// <summary>The claim and done words of every row.</summary>
    public void OnLanguageChanged()
    {
        if (IsDestroyed || m_Manager == null) return;
        var slots = m_Manager.Slots;
        for (int i = 0; i < slots.Count; i++) slots[i]?.RefreshTexts();
    }
}
