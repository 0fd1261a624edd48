/*
 * Puts up a panel with a crossed-out banner strip, a title, a body text, a buy button and a
 * decline button. Build must come first: it stores the shop and creates the controls, but leaves
 * the buy button's caption and state to Refresh. Open runs Refresh before showing, and a language
 * change runs it again. A press on the buy button goes through Purchase to the store.
 */
using System.Collections;
using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// The offer to remove ads, as a window of the menu so the back action closes it. The purchase
/// itself belongs to the store it is built with; one that cannot sell makes the offer say it is not available.
/// </summary>
public sealed class UIAdsRemovalWindow : UIWindowBase, ILanguageChangeListener
{
    public const string Signature = "ADS_REMOVAL_WINDOW";

    readonly MenuTexts m_Texts = new();
    UIButton? m_BuyButton;
    /// <summary>
    /// Kept out of m_Texts because its phrase changes with the store's answer, while an entry there
    /// holds one fixed key.
    /// </summary>
    UIText? m_BuyLabel;
    IAdsRemovalStore m_Store = IAdsRemovalStore.None;

    /// <summary>
    /// Tells what the last Refresh put on the button, without asking the store again; false before
    /// Build.
    /// </summary>
    public bool CanPurchase => m_BuyButton?.Interactable ?? false;

    public void Build(IAdsRemovalStore store)
    {
        m_Store = store;
        var column = MenuArt.Column("Column", Transform);
        var c = column.Transform;

        var panel = UIFactory.PanelImage("Panel", c, 56f);
        panel.LayoutRect().Place(MenuArt.Center, new Vector2(0, 40), new Vector2(920, 1100), MenuArt.Center);
        var p = panel.Transform;

        // a banner strip crossed out: what goes away
        var strip = UIFactory.Image("Banner", p, UIFactory.WallBody, UIShape.RoundedRect, 24f);
        strip.OutlineWidth = 6f;
        strip.OutlineColor = UIFactory.Ink;
        strip.LayoutRect().Place(MenuArt.Top, new Vector2(0, -220), new Vector2(560, 150), MenuArt.Center);
        var tag = UIFactory.Label("Ad", strip.Transform, "", 72, UIFactory.MutedText, bold: true);
        m_Texts.Add(tag, LocalizationKey.HOUSE_AD_TAG, upper: true);
        tag.LayoutRect().Stretch();
        var cross = UIFactory.Image("Cross", p, UIFactory.Alarm, UIShape.RoundedRect, 10f);
        // Shares the strip's centre but is 640 wide against 560, so the tilted bar sticks out at
        // both ends.
        cross.LayoutRect().Place(MenuArt.Top, new Vector2(0, -220), new Vector2(640, 22), MenuArt.Center).Rotation = -14f;
        cross.RaycastTarget = false;

        var title = UIFactory.Label("Title", p, "", 80, UIFactory.Text, bold: true);
        title.Wrap = false;
        title.LayoutRect().Place(MenuArt.Top, new Vector2(0, -430), new Vector2(860, 110), MenuArt.Center);
        m_Texts.Add(title, LocalizationKey.UI_REMOVE_ADS, upper: true);

        var body = UIFactory.Label("Body", p, "", 48, UIFactory.MutedText, TextAnchor.UpperCenter);
        body.LayoutRect().Place(MenuArt.Top, new Vector2(0, -610), new Vector2(780, 220), MenuArt.Center);
        m_Texts.Add(body, LocalizationKey.UI_REMOVE_ADS_BODY);

        // No radius is passed, so MenuArt.Button takes half the height, 75 here, which gives fully
        // round ends.
        var (buy, buyLabel) = MenuArt.Button("Buy", p, UIFactory.Amber, UIFactory.InkText,
            MenuArt.Bottom, new Vector2(0, 300), new Vector2(680, 150), 56);
        m_BuyButton = buy.AddComponent<UIButton>();
        m_BuyButton.Clicked += Purchase;
        m_BuyLabel = buyLabel;

        var (decline, declineLabel) = MenuArt.Button("NoThanks", p, UIFactory.WallBody, UIFactory.Text,
            MenuArt.Bottom, new Vector2(0, 120), new Vector2(520, 120), 46);
        decline.AddComponent<UIButton>();
        decline.AddComponent<UIBackButton>();
        m_Texts.Add(declineLabel, LocalizationKey.UI_NO_THANKS);
    }

    public override IEnumerator Init()
    {
        yield return base.Init();
        // Paired with the removal in OnDestroy, so the asset does not keep calling a destroyed
        // window.
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
    }

    protected override void OnDestroy() => LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);

    public override void Open()
    {
        Refresh();
        Show();
    }

    public override void Refresh()
    {
        base.Refresh();
        m_Texts.Refresh();
        // Read once, so the button's state and its caption cannot disagree within one refresh.
        bool available = m_Store.CanPurchase;
        if (m_BuyButton != null) m_BuyButton.Interactable = available;
        if (m_BuyLabel != null)
            m_BuyLabel.Text = MenuTexts.Translate(available ? LocalizationKey.UI_REMOVE_ADS : LocalizationKey.UI_REMOVE_ADS_UNAVAILABLE);
    }

    public override void Close() => Hide();

    public void OnLanguageChanged()
    {
        if (!IsDestroyed) Refresh();
    }

    void Purchase()
    {
        // Asked again at the press, since the store's answer may have changed after the last
        // Refresh.
        if (!m_Store.CanPurchase) return;
        UIDependencies.PlaySound(AudioClips.CLICK);
        m_Store.Purchase();
    }
}
