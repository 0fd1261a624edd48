/*
 * Runs the purchase of one wardrobe piece, from the press that opens the popup to the sale. Start
 * listens for the purchase event, whose handler runs Judge on the piece, stores the verdict,
 * paints the message and buttons from it, dresses the preview figure and makes the panel visible.
 * Confirming judges again with the chips held at that moment, then either repaints the refusal or
 * buys the piece, hides the panel and raises Purchased. The objects are built once by Create and
 * reused for later pieces, with SetVisible switching them on and off. Paint reads the stored
 * verdict, so the verdict has to be set before it is called.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using QuietDeck.Core;
using QuietDeck.Customization;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;
using QuietDeck.Progression;

namespace QuietDeck.UI;

/// <summary>Why a piece cannot be bought yet, in the order the popup asks; <see cref="None"/> when it can.</summary>
public enum PurchaseLock
{
    None,
    Level,
    Achievement,
    BonusLevel,
    Price,
}

/// <summary>The popup's answer for one piece: what stops it, if anything, and the line that says so.</summary>
public readonly record struct PurchaseVerdict(PurchaseLock Lock, string Message)
{
    /// <summary>
    /// Derived from the lock, so a verdict cannot be allowed and name a lock at the same time. The
    /// Message is filled in both cases by Judge: a reason when blocked, the confirm question when
    /// allowed.
    /// </summary>
    public bool Allowed => Lock == PurchaseLock.None;
}

/// <summary>
/// Opens over the wardrobe when an unowned piece is pressed: the figure tries the piece on over
/// what the player wears, one line says why it cannot be bought yet or asks to confirm, and the
/// confirm button works only when the purchase is allowed.
/// </summary>
public sealed class UIItemPurchasePopup : Component
{
    public const int CanvasOrder = 650;
    /// <summary>
    /// Multiplied into a colour by Tint to grey the confirm button while the purchase is blocked.
    /// </summary>
    static readonly Color s_Blocked = new(0.7f, 0.7f, 0.7f, 0.7f);

    readonly Color m_ErrorTextColor = Color.FromHex("#FF8A8D");
    readonly Color m_StandardTextColor = UIFactory.Text;
    UIPreviewFigureGraphic? m_PurchasePreviewCharacter;
    UIImage? m_Background, m_Frame, m_CancellationButton, m_ConfirmationButton;
    UIIconGraphic? m_TickImage;
    UIIconGraphic? m_CrossImage;
    UIButton? m_CompletePurchaseButton;
    UIText? m_ErrorText;
    UIText? m_ConfirmText;
    CanvasGroup? m_PreviewCharCanvasGroup;
    CanvasGroup? m_PanelGroup;
    UIText? m_PriceText;
    UIRect? m_PriceRow;
    SceneObject? m_LockMark;
    /// <summary>
    /// The piece and the tile of the latest press, kept for the confirm button. Hide does not clear
    /// them, so Item still returns the last piece after closing and IsOpen is what tells whether
    /// the popup is showing it.
    /// </summary>
    CustomizablePartInfo? m_InvokerInfo;
    IPartSlot? m_InvokerSlot;
    Localizator? m_Localizer;
    /// <summary>
    /// Written by Judge on opening and again on confirming. Before the first press it holds the
    /// default value, whose Lock is None, so Allowed reads true although nothing has been judged.
    /// </summary>
    PurchaseVerdict m_Verdict;

    // the phrases of the message line
    const string m_AchievementFreeErrorLocalizator = LocalizationKey.UI_PURCHASE_ERROR_ACHIEVEMENT_FREE;
    const string m_AchievementUnlockErrorLocalizator = LocalizationKey.UI_PURCHASE_ERROR_ACHIEVEMENT_UNLOCK;
    const string m_AchievementNoMoneyErrorLocalizator = LocalizationKey.UI_PURCHASE_ERROR_NOT_ENOUGH_MONEY;
    const string m_SpecialTargetErrorLocalizator = LocalizationKey.UI_PURCHASE_ERROR_SPECIAL_TARGET;
    const string m_AchievementsReedemItemLocalizator = LocalizationKey.UI_PURCHASE_CLAIM_TO_REDEEM;
    const string m_AchievementsUnlockItemLocalizator = LocalizationKey.UI_PURCHASE_CLAIM_TO_UNLOCK;
    const string m_BuyLocalizatior = LocalizationKey.UI_PURCHASE_CONFIRM;
    const string m_LevelErrorLocalizator = LocalizationKey.UI_PURCHASE_ERROR_LEVEL;
    /// <summary>
    /// Shared by the calls to Fill to avoid a new builder per message. It is static and unguarded,
    /// so Fill must stay on one thread.
    /// </summary>
    static readonly StringBuilder sb = new(300);

    /// <summary>Runs after a purchase went through (the wardrobe repaints its page).</summary>
    public event Action? Purchased;

    /// <summary>
    /// Read from the blocker behind the panel instead of a separate flag, so SetVisible has to keep
    /// switching that image along with the rest.
    /// </summary>
    public bool IsOpen => m_Background is { Enabled: true };
    public CustomizablePartInfo? Item => m_InvokerInfo;
    public PurchaseVerdict Verdict => m_Verdict;
    public UIText? MessageText => m_ErrorText;
    public UIButton? ConfirmButton => m_CompletePurchaseButton;
    public UIButton? CancelButton { get; private set; }
    public UIPreviewFigureGraphic? PreviewCharacter => m_PurchasePreviewCharacter;

    public static UIItemPurchasePopup Create()
    {
        var obj = new SceneObject("ItemPurchasePopup");
        UIFactory.Canvas(obj, CanvasOrder);
        var popup = obj.AddComponent<UIItemPurchasePopup>();
        // Must be added before Build runs, because Build registers the confirm caption with it.
        popup.m_Localizer = obj.AddComponent<Localizator>();
        popup.Build(obj.Transform);
        // Build leaves its parts showing, so the new popup is hidden before it is handed out. The
        // object itself stays active; just its graphics and canvas groups are switched off.
        popup.Hide();
        return popup;
    }

    void Build(Transform root)
    {
        m_Background = EndScreenKit.Blocker(root, EndScreenKit.Dim);
        var frame = UIFactory.PanelImage("Frame", root, 56f);
        frame.LayoutRect().Place(new Vector2(0, 20), new Vector2(840, 1160));
        m_Frame = frame;
        // Fades and blocks the panel as one. The price row, padlock and confirm caption are not
        // switched singly in SetVisible, so this group's alpha is what hides them.
        m_PanelGroup = frame.AddComponent<CanvasGroup>();
        var t = frame.Transform;

        // the price across the top
        var row = UIFactory.Element("Price", t);
        row.Place(new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(400, 100), MenuArt.Center);
        m_PriceRow = row;
        EndScreenKit.Chip("Chip", row.Transform, new Vector2(-70, 0), 78);
        m_PriceText = UIFactory.Label("Amount", row.Transform, "", 64, UIFactory.Amber, TextAnchor.MiddleLeft, bold: true);
        m_PriceText.Wrap = false;
        // The left-middle pivot pins the amount's left edge beside the chip, so longer prices grow
        // to the right and do not run over it.
        m_PriceText.LayoutRect().Place(MenuArt.Center, new Vector2(-20, 0), new Vector2(260, 90), new Vector2(0, 0.5f));

        // or, while something else stands in the way, a padlock
        m_LockMark = MenuArt.Lock(t, 84, UIFactory.Amber);
        var lockRect = m_LockMark.GetComponent<UIRect>()!;
        // Anchored to the top centre, 88 down, almost on the price row at 90 down. The two share
        // one spot, so Paint has to show at most one of them.
        lockRect.AnchorMin = lockRect.AnchorMax = new Vector2(0.5f, 1f);
        lockRect.AnchoredPosition = new Vector2(0, -88);

        // the figure trying the piece on
        var stage = UIFactory.Image("Stage", t, UIFactory.Void.WithAlpha(0.7f), UIShape.RoundedRect, 44f);
        stage.RaycastTarget = false;
        stage.LayoutRect().Place(new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(720, 560), new Vector2(0.5f, 1f));
        var figure = UIFactory.Element("Preview", stage.Transform);
        figure.Place(MenuArt.Center, Vector2.Zero, new Vector2(520, 500), MenuArt.Center);
        m_PreviewCharCanvasGroup = figure.AddComponent<CanvasGroup>();
        m_PurchasePreviewCharacter = figure.AddComponent<UIPreviewFigureGraphic>();

        m_ErrorText = UIFactory.Label("Message", t, "", 44, m_StandardTextColor, bold: true);
        m_ErrorText.Wrap = true;
        m_ErrorText.LineSpacing = 1.05f;
        m_ErrorText.LayoutRect().Place(new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(740, 170), MenuArt.Center);

        // cancel on the left, confirm on the right
        var cancel = UIFactory.Image("Cancel", t, UIFactory.Track, UIShape.Circle);
        cancel.OutlineWidth = 6f;
        cancel.OutlineColor = UIFactory.PanelEdge;
        cancel.LayoutRect().Place(new Vector2(0.5f, 0f), new Vector2(-250, 150), new Vector2(150, 150), MenuArt.Center);
        m_CancellationButton = cancel;
        m_CrossImage = UIFactory.Element("Cross", cancel.Transform).Stretch(44, 44, 44, 44).AddComponent<UIIconGraphic>();
        m_CrossImage.Color = UIFactory.Text;
        m_CrossImage.Kind = UIIconGraphic.Glyph.Cross;
        CancelButton = cancel.AddComponent<UIButton>();
        CancelButton.Clicked += OnPurchaseCancelled;

        var confirm = UIFactory.Image("Confirm", t, UIFactory.Teal, UIShape.RoundedRect, 75f);
        confirm.OutlineWidth = 6f;
        confirm.OutlineColor = UIFactory.Ink;
        confirm.LayoutRect().Place(new Vector2(0.5f, 0f), new Vector2(90, 150), new Vector2(420, 150), MenuArt.Center);
        m_ConfirmationButton = confirm;
        var tick = UIFactory.Element("Tick", confirm.Transform);
        // Centred 90 from the button's left edge and 80 wide, the tick covers 50 to 130. The
        // caption below starts at 140 and ends 30 short of the right edge, which leaves it 250 of
        // the 420 width.
        tick.Place(new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(80, 80), MenuArt.Center);
        m_TickImage = tick.AddComponent<UIIconGraphic>();
        m_TickImage.Kind = UIIconGraphic.Glyph.Tick;
        m_TickImage.Color = UIFactory.InkText;
        m_ConfirmText = UIFactory.Label("Caption", confirm.Transform, "", 60, UIFactory.InkText, bold: true);
        m_ConfirmText.Wrap = false;
        m_ConfirmText.LayoutRect().Stretch(left: 140, right: 30);
        // The caption is created empty and gets its text through the localizer, unlike the message
        // line, which Paint fills from the verdict.
        m_Localizer!.Add(LocalizationKey.UI_BUY, m_ConfirmText);
        m_CompletePurchaseButton = confirm.AddComponent<UIButton>();
        // Paint picks the blocked colours itself, so the button's own disabled tint is left white
        // to keep from greying them a second time.
        m_CompletePurchaseButton.DisabledTint = Color.White;
        m_CompletePurchaseButton.Clicked += OnPurchaseValidated;
    }

    protected override void Start() =>
        this.Listen<CustomizablePartInfo, IPartSlot>(CustomizationEvents.ON_ITEM_PURCHASE_TRIGGER, OnPurchaseTriggered);

    // ---- deciding ----

    /// <summary>
    /// Checks the locks in order, the first that holds wins: the level, the achievement, the bonus
    /// levels, then the chips held.
    /// </summary>
    public static PurchaseVerdict Judge(CustomizablePartInfo item, int chips)
    {
        // This order decides which reason is shown when several hold: a piece that is level locked
        // and also too dear reports the level, and the price comes up once the other locks are
        // gone.
        if (item.IsLevelLocked)
            return new(PurchaseLock.Level, Fill(m_LevelErrorLocalizator, "{VALUE}", Number(item.levelToUnlock)));
        if (!item.PassedAchievement)
        {
            var track = TrackFor(item);
            // Completed but not yet claimed, the achievement needs a visit to claim it, so the
            // message says that instead of describing the task. With no track found, ready is
            // false and the description is empty.
            bool ready = track != null && track.HasCompletedButNotReedemed(item.requiredAchievementLevel);
            string description = track?.Description(item.requiredAchievementLevel) ?? "";
            // Sets use the "unlock" pair of phrases and other pieces the "redeem" and "free" pair;
            // within each pair, ready picks the claim phrase.
            string message = item.PartType == CustomizableBodyType.SET
                ? ready ? Fill(m_AchievementsUnlockItemLocalizator) : Fill(m_AchievementUnlockErrorLocalizator, "{DESCRIPTION}", description)
                : ready ? Fill(m_AchievementsReedemItemLocalizator) : Fill(m_AchievementFreeErrorLocalizator, "{DESCRIPTION}", description);
            return new(PurchaseLock.Achievement, message);
        }
        if (!item.PassedSpecialTargetLevel)
            return new(PurchaseLock.BonusLevel, Fill(m_SpecialTargetErrorLocalizator, "{VALUE}", Number(item.requiredSpecialTargetLevel)));
        // Holding exactly the price is enough: 500 chips buy a piece at 500, while 499 gives the
        // Price lock.
        return chips >= item.Price
            ? new(PurchaseLock.None, Fill(m_BuyLocalizatior))
            : new(PurchaseLock.Price, Fill(m_AchievementNoMoneyErrorLocalizator));
    }

    static AchievementTrack? TrackFor(CustomizablePartInfo item)
    {
        // A piece tied to no achievement has no id to look up, and Judge copes with the null.
        if (item.achievementForUnlock is not { } id) return null;
        foreach (var a in AchievementBase.LoadAll())
            if (a is AchievementTrack track && (int)track.Identifier == id) return track;
        return null;
    }

    /// <summary>
    /// The invariant culture keeps the digits the same under any system language and adds no group
    /// separators: 1250 becomes "1250".
    /// </summary>
    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    static string Fill(string key, string? placeholder = null, string? value = null)
    {
        sb.Clear().Append(MenuTexts.Translate(key));
        // Replaces every occurrence of the placeholder. A null value counts as empty, so the
        // player does not see the raw "{DESCRIPTION}" mark.
        if (placeholder != null) sb.Replace(placeholder, value ?? "");
        string text = sb.ToString();
        sb.Clear();
        return text;
    }

    /// <summary>
    /// Read afresh on each use, so a second judgement sees chips won or spent since the first.
    /// Without an economy manager the saved amount stands in.
    /// </summary>
    static int HeldChips => Managers.EconomyManager?.CurrentMoney ?? PlayerPrefsManager.OwnedMoney;

    // ---- showing ----

    void OnPurchaseTriggered(CustomizablePartInfo item, IPartSlot slot)
    {
        if (item == null) return;
        // Comes before Paint, which takes its colours, message and button state from this field.
        m_Verdict = Judge(item, HeldChips);
        Paint(item);
        DressPreview(item);
        SetVisible(true);
        m_InvokerInfo = item;
        m_InvokerSlot = slot;
    }

    void Paint(CustomizablePartInfo item)
    {
        bool allowed = m_Verdict.Allowed;
        if (m_ErrorText != null)
        {
            m_ErrorText.Text = m_Verdict.Message;
            m_ErrorText.Color = allowed ? m_StandardTextColor : m_ErrorTextColor;
            // Needed on each opening, because SetVisible switches the message off when hiding but
            // does not switch it back on.
            m_ErrorText.Enabled = true;
        }
        if (m_CompletePurchaseButton != null) m_CompletePurchaseButton.Interactable = allowed;
        if (m_ConfirmationButton != null)
        {
            m_ConfirmationButton.Color = allowed ? UIFactory.Teal : Tint(UIFactory.WallBody);
            m_ConfirmationButton.OutlineColor = allowed ? UIFactory.Ink : UIFactory.PanelEdge;
        }
        if (m_TickImage != null) m_TickImage.Color = allowed ? UIFactory.InkText : Tint(UIFactory.Text);
        if (m_ConfirmText != null) m_ConfirmText.Color = allowed ? UIFactory.InkText : Tint(UIFactory.Text);
        // the price shows only while chips are what stands between the player and the piece
        int price = item.Price;
        // The pattern groups as (None or Price) and then requires a price above zero. A free piece
        // that may be bought therefore shows neither the price row nor, on the next lines, the
        // padlock; a level-locked piece at 300 shows the padlock and no price.
        bool priced = m_Verdict.Lock is PurchaseLock.None or PurchaseLock.Price && price > 0;
        if (m_PriceRow != null) m_PriceRow.SceneObject.SetActive(priced);
        m_LockMark?.SetActive(!priced && !allowed);
        if (m_PriceText != null) m_PriceText.Text = Number(price);
    }

    /// <summary>
    /// Multiplies channel by channel, alpha included: a channel of 1 becomes 0.7 and one of 0.5
    /// becomes 0.35, so the result is both darker and more see-through.
    /// </summary>
    static Color Tint(Color c) => new(c.R * s_Blocked.R, c.G * s_Blocked.G, c.B * s_Blocked.B, c.A * s_Blocked.A);

    /// <summary>The figure in what the player wears with the piece on top, "preview-skin".</summary>
    void DressPreview(CustomizablePartInfo item)
    {
        if (m_PurchasePreviewCharacter == null) return;
        var data = m_PurchasePreviewCharacter.Skeleton.Data;
        // The customization manager builds the skin with the piece already in it. Without a
        // manager a plain preview skin is made from -1 in each position, and the piece is put on
        // it in the next step.
        var skin = Managers.CharacterCustomizationManager is { } customization
            ? customization.BuildPurchasePreviewSkin(item, data)
            : CharacterCustomization.BuildPreviewSkin(data, -1, [-1, -1, -1, -1, -1, -1]);
        if (Managers.CharacterCustomizationManager == null) item.UpdateSkin(skin, data);
        m_PurchasePreviewCharacter.Wear(skin);
        m_PurchasePreviewCharacter.Idle();
    }

    // ---- buttons ----

    /// <summary>Buys the piece, which also puts it on; refused if the locks or the chips changed since it opened.</summary>
    public void OnPurchaseValidated()
    {
        UIDependencies.PlaySound(AudioClips.CLICK);
        // Closing keeps the last piece, so the open check is what stops a call made while hidden
        // from buying it again.
        if (!IsOpen || m_InvokerInfo is not { } item) return;
        // Chips and locks may have changed while the popup was open, so the opening verdict is not
        // relied on. On refusal the popup stays open and Paint shows the new reason.
        m_Verdict = Judge(item, HeldChips);
        if (!m_Verdict.Allowed || item.IsPurchased)
        {
            Paint(item);
            return;
        }
        // The purchase comes first and the event last, so a listener that repaints sees the piece
        // as bought and the popup already closed.
        item.Purchase(m_InvokerSlot);
        UIDependencies.PlaySound(AudioClips.COIN);
        Hide();
        Purchased?.Invoke();
    }

    public void OnPurchaseCancelled()
    {
        UIDependencies.PlaySound(AudioClips.CLICK);
        Hide();
    }

    public void Hide() => SetVisible(false);

    void SetVisible(bool visible)
    {
        if (m_PreviewCharCanvasGroup != null) m_PreviewCharCanvasGroup.Alpha = visible ? 1f : 0f;
        if (m_PanelGroup != null)
        {
            m_PanelGroup.Alpha = visible ? 1f : 0f;
            m_PanelGroup.BlocksRaycasts = visible;
            m_PanelGroup.Interactable = visible;
        }
        if (m_Background != null) m_Background.Enabled = visible;
        if (m_Frame != null) m_Frame.Enabled = visible;
        if (m_CancellationButton != null) m_CancellationButton.Enabled = visible;
        if (m_ConfirmationButton != null) m_ConfirmationButton.Enabled = visible;
        if (m_CrossImage != null) m_CrossImage.Enabled = visible;
        if (m_TickImage != null) m_TickImage.Enabled = visible;
        if (m_PurchasePreviewCharacter != null) m_PurchasePreviewCharacter.Enabled = visible;
        // One-sided on purpose of order: Paint enables the message before SetVisible(true) runs,
        // and this switches it off again on closing.
        if (!visible && m_ErrorText != null) m_ErrorText.Enabled = false;
    }
}
