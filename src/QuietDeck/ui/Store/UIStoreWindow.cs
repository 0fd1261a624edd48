using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// The shop of the menu: a list of offers under the balance. Free chips for a watched video come
/// first; the ads-removal offer follows.
/// </summary>
public sealed class UIStoreWindow : UIWindowBase, ILanguageChangeListener
{
    const float k_SlotHeight = 300f, k_SlotSpacing = 30f;

    readonly MenuTexts m_Texts = new();
    readonly List<UIStoreButton> m_Buttons = new();
    UIRect? m_List;
    bool m_Initialised;

    public UIWallet Wallet { get; private set; } = null!;
    public UIWatchAdGainMoneyStoreButton WatchAdButton { get; private set; } = null!;
    public IReadOnlyList<UIStoreButton> Buttons => m_Buttons;

    public static UIStoreWindow Create(Transform canvas)
    {
        var obj = new SceneObject("StoreWindow", canvas);
        obj.AddComponent<UIRect>().Stretch();
        obj.AddComponent<CanvasGroup>();
        var window = obj.AddComponent<UIStoreWindow>();
        window.WindowSignature = WindowSignatures.STORE_WINDOW;
        window.Build();
        return window;
    }

    void Build()
    {
        var column = MenuArt.Column("Column", Transform);
        var c = column.Transform;
        MenuChrome.TitleBar(c, m_Texts, LocalizationKey.UI_SHOP);
        Wallet = UIWallet.Build(c, MenuArt.TopRight, new Vector2(-36, -82), 250);

        var list = UIFactory.Element("List", c);
        list.Place(MenuArt.Top, new Vector2(0, -300), new Vector2(1000, 2 * (k_SlotHeight + k_SlotSpacing)), MenuArt.Top);
        m_List = list;

        // free chips for a video
        var (ad, adArt) = Slot("FreeChips", 0, LocalizationKey.UI_STORE_FREE_CHIPS, LocalizationKey.UI_STORE_WATCH_TO_GAIN_CHIP);
        for (int i = 0; i < 3; i++)
            EndScreenKit.Chip("Chip" + i, adArt, new Vector2(-26 + i * 26, -30 + i * 34), 96);
        var gain = UIFactory.Label("Gain", ad.Transform, "+" + UIWatchAdGainMoneyStoreButton.ChipsGranted, 52, UIFactory.Amber, TextAnchor.MiddleLeft, bold: true);
        gain.Wrap = false;
        gain.LayoutRect().Place(new Vector2(0, 0), new Vector2(250, 62), new Vector2(200, 70), new Vector2(0, 0.5f));
        var watch = ActionPill(ad.Transform, LocalizationKey.UI_WATCH, UIFactory.Teal, UIFactory.InkText, out _);
        var play = UIFactory.Element("Play", watch.Transform).Place(new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(44, 44), MenuArt.Center);
        var glyph = play.AddComponent<UIIconGraphic>();
        glyph.Kind = UIIconGraphic.Glyph.Play;
        glyph.Color = UIFactory.InkText;
        WatchAdButton = watch.AddComponent<UIWatchAdGainMoneyStoreButton>();
        WatchAdButton.Configure(watch.GetComponent<UIButton>()!, ad.AddComponent<UIStoreSlot>(), adArt.SceneObject.GetComponent<UIRect>()!);
        m_Buttons.Add(WatchAdButton);

        // no more ads
        var (noAds, noAdsArt) = Slot("NoAds", 1, LocalizationKey.UI_REMOVE_ADS, LocalizationKey.UI_REMOVE_ADS_BODY);
        var sign = UIFactory.Image("Sign", noAdsArt, UIFactory.Alarm, UIShape.Circle);
        sign.RaycastTarget = false;
        sign.LayoutRect().Place(MenuArt.Center, Vector2.Zero, new Vector2(150, 150), MenuArt.Center);
        var inner = UIFactory.Image("Inner", sign.Transform, UIFactory.Panel, UIShape.Circle);
        inner.RaycastTarget = false;
        inner.LayoutRect().Stretch(18, 18, 18, 18);
        var tag = UIFactory.Label("Tag", sign.Transform, "AD", 50, UIFactory.Text, bold: true);
        tag.Wrap = false;
        tag.LayoutRect().Stretch();
        var bar = UIFactory.Image("Bar", sign.Transform, UIFactory.Alarm, UIShape.RoundedRect, 8f);
        bar.RaycastTarget = false;
        bar.LayoutRect().Place(MenuArt.Center, Vector2.Zero, new Vector2(150, 18), MenuArt.Center).Rotation = -45f;
        var open = ActionPill(noAds.Transform, LocalizationKey.UI_NO_ADS, UIFactory.Panel, UIFactory.Amber, out var caption);
        open.GetComponent<UIImage>()!.OutlineColor = UIFactory.AmberDark;
        caption.LayoutRect().Stretch(16, 0, 16, 0);
        open.AddComponent<UITransitionButton>().Configure(ButtonTransitionType.WINDOW, UIEvents.UI_WINDOW_TRANSITION, UIAdsRemovalWindow.Signature);
    }

    /// <summary>One offer: a panel with its picture on the left and its title and text beside it.</summary>
    (UIImage Panel, Transform Art) Slot(string name, int index, string titleKey, string bodyKey)
    {
        var panel = UIFactory.PanelImage(name, m_List!.Transform, 44f);
        panel.RaycastTarget = false;
        panel.LayoutRect().Place(MenuArt.Top, new Vector2(0, -index * (k_SlotHeight + k_SlotSpacing)), new Vector2(1000, k_SlotHeight), MenuArt.Top);
        var art = UIFactory.Image("Art", panel.Transform, UIFactory.Void.WithAlpha(0.7f), UIShape.RoundedRect, 34f);
        art.RaycastTarget = false;
        art.LayoutRect().Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(200, 240), new Vector2(0, 0.5f));
        var title = UIFactory.Label("Title", panel.Transform, "", 50, UIFactory.Text, TextAnchor.MiddleLeft, bold: true);
        title.Wrap = false;
        title.LayoutRect().Place(new Vector2(0, 1), new Vector2(250, -30), new Vector2(700, 70), new Vector2(0, 1));
        m_Texts.Add(title, titleKey);
        var body = UIFactory.Label("Body", panel.Transform, "", 34, UIFactory.MutedText, TextAnchor.UpperLeft);
        body.Wrap = true;
        body.LayoutRect().Place(new Vector2(0, 1), new Vector2(250, -104), new Vector2(420, 110), new Vector2(0, 1));
        m_Texts.Add(body, bodyKey);
        return (panel, art.Transform);
    }

    UIButton ActionPill(Transform slot, string key, Color fill, Color text, out UIText caption)
    {
        var (image, label) = MenuArt.Button("Action", slot, fill, text, new Vector2(1, 0), new Vector2(-170, 80), new Vector2(280, 110), 44);
        label.LayoutRect().Stretch(left: 88, right: 20);
        m_Texts.Add(label, key, upper: true);
        caption = label;
        return image.AddComponent<UIButton>();
    }

    public override System.Collections.IEnumerator Init()
    {
        yield return base.Init();
        if (m_Initialised) yield break;
        m_Initialised = true;
        // the store buttons wire themselves once, after start-up, on the main thread
        foreach (var button in m_Buttons) button.Init();
        LocalizationManager.LocalizationInfoAsset.AddLanguageChangeListener(this);
    }

    protected override void OnDestroy() => LocalizationManager.LocalizationInfoAsset.RemoveLanguageChangeListener(this);

    public void OnLanguageChanged()
    {
        if (!IsDestroyed) m_Texts.Refresh();
    }

    public override void Open()
    {
        m_Texts.Refresh();
        Show();
    }

    public override void Close() => Hide();
}

/// <summary>Marks a row of the store.</summary>
public sealed class UIStoreSlot : Component
{
}

/// <summary>A button of a store row; <see cref="Init"/> wires what its press does.</summary>
public abstract class UIStoreButton : Component
{
    protected UIButton? m_Button;
    protected UIStoreSlot? m_ParentSlot;
    protected UIRect? m_GiftTransform;

    public UIButton? Button => m_Button;
    /// <summary>Where the chips it grants start their flight.</summary>
    public UIRect? GiftTransform => m_GiftTransform;

    public void Configure(UIButton button, UIStoreSlot slot, UIRect giftTransform)
    {
        m_Button = button;
        m_ParentSlot = slot;
        m_GiftTransform = giftTransform;
    }

    public abstract void Init();
}

/// <summary>Fifty chips for a video watched to the end, whatever the level.</summary>
public sealed class UIWatchAdGainMoneyStoreButton : UIStoreButton
{
    public const int ChipsGranted = 50;

    readonly Action m_OnRewardEarned;
    bool m_Wired;

    public UIWatchAdGainMoneyStoreButton() => m_OnRewardEarned = OnRewardEarned;

    public override void Init()
    {
        if (m_Wired || m_Button == null) return;
        m_Wired = true;
        m_Button.Clicked += Press;
    }

    /// <summary>The button's press: asks for a video; the chips come only if it is watched to the end.</summary>
    public void Press()
    {
        UIDependencies.PlaySound(AudioClips.CLICK);
        UIDependencies.Ads.ShowRewarded(m_OnRewardEarned);
    }

    /// <summary>The video paid: the chips fly from the offer's picture to the balance on screen.</summary>
    public void OnRewardEarned()
    {
        // a watched video counts for the achievements whatever paid for it
        EventManager.NotifyEvent(ADEvents.ON_AD_WATCHED_TO_GET_MONEY);
        EventManager.NotifyEvent(UIEvents.UI_SPAWN_CHIP_ANIMATION,
            new ChipAnimationInfo(m_GiftTransform, Destination(), ChipsGranted, null, null));
    }

    // The store shows its own balance over the menu's, which is hidden behind it: the chips fly to the one in view.
    UIRect? Destination() =>
        SceneObject.GetComponentInParent<UIStoreWindow>() is { IsOpen: true } store ? store.Wallet.Chip : Managers.UIManager?.WalletTransform;
}
