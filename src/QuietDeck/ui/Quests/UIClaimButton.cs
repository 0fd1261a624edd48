using System.Numerics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;
using QuietDeck.Localization;

namespace QuietDeck.UI;

/// <summary>
/// The claim button of a reward row (achievements, mini quests): a pill that carries the prize,
/// its chips or its item, and the claim word once it can be claimed; it bounces while it waits.
/// </summary>
internal static class UIClaimButton
{
    public sealed record Parts(UIImage Image, UIButton Button, UIBouncingButton Bounce, UIRect Prize, UIChipGraphic Chip,
        UIText Amount, CanvasGroup ItemGroup, UIItemGraphic Item, UIText ClaimText)
    {
        public bool IsBouncing => Bounce.IsBouncing;

        public void StartBounce()
        {
            if (!Bounce.IsBouncing) Bounce.StartBounce();
        }

        public void StopBounce() => Bounce.StopBounce();

        /// <summary>Teal and lit, the prize lifted over the claim word, while it can be claimed; a dim track with the prize centred before.</summary>
        public void ShowClaimable(bool claimable, float prizeLift)
        {
            Image.Color = claimable ? UIFactory.Teal : UIFactory.Track;
            Image.OutlineColor = claimable ? UIFactory.Ink : UIFactory.PanelEdge;
            Prize.AnchoredPosition = new Vector2(0, claimable ? prizeLift : 0f);
            Amount.Color = claimable ? UIFactory.InkText : UIFactory.Amber;
        }
    }

    /// <summary>At the right edge of <paramref name="parent"/>; <paramref name="scale"/> sizes its contents (1 = the achievement row).</summary>
    public static Parts Build(Transform parent, float inset, Vector2 size, float scale, MenuTexts texts, Action clicked)
    {
        var claim = UIFactory.Image("Claim", parent, UIFactory.Track, UIShape.RoundedRect, 34f * scale);
        claim.OutlineWidth = 6f;
        claim.OutlineColor = UIFactory.Ink;
        claim.LayoutRect().Place(new Vector2(1, 0.5f), new Vector2(-inset, 0), size, new Vector2(1, 0.5f));
        var button = claim.AddComponent<UIButton>();
        button.Clicked += clicked;
        var bounce = claim.AddComponent<UIBouncingButton>();
        bounce.ScaleOffset = 0.08f;
        bounce.BounceTime = 0.22f;
        bounce.MinWait = 0.4f;
        bounce.MaxWait = 1.2f;

        var prize = UIFactory.Element("Prize", claim.Transform);
        prize.Place(MenuArt.Center, Vector2.Zero, new Vector2(220, 80) * scale, MenuArt.Center);
        var chipRect = UIFactory.Element("PrizeChip", prize.Transform);
        chipRect.Place(MenuArt.Center, new Vector2(-48, 0) * scale, new Vector2(62, 62) * scale, MenuArt.Center);
        var chip = chipRect.AddComponent<UIChipGraphic>();
        var amount = UIFactory.Label("PrizeText", prize.Transform, "", 42 * scale, UIFactory.Amber, TextAnchor.MiddleLeft, bold: true);
        amount.Wrap = false;
        amount.LayoutRect().Place(MenuArt.Center, new Vector2(-10, 0) * scale, new Vector2(130, 60) * scale, new Vector2(0, 0.5f));

        var itemRect = UIFactory.Element("ItemGroup", prize.Transform);
        itemRect.Place(MenuArt.Center, Vector2.Zero, new Vector2(150, 96) * scale, MenuArt.Center);
        var group = itemRect.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var item = itemRect.AddComponent<UIItemGraphic>();

        var claimText = UIFactory.Label("ClaimText", claim.Transform, "", 38 * scale, UIFactory.InkText, TextAnchor.MiddleCenter, bold: true);
        claimText.Wrap = false;
        claimText.LayoutRect().Place(MenuArt.Center, new Vector2(0, -36) * scale, new Vector2(220, 50) * scale, MenuArt.Center);
        texts.Add(claimText, LocalizationKey.UI_WORD_CLAIM, upper: true);
        return new Parts(claim, button, bounce, prize, chip, amount, group, item, claimText);
    }

    /// <summary>A progress bar along the bottom-left of a row, with its count written inside.</summary>
    public static (UIProgressBar Bar, UIText Count) LabelledBar(Transform parent, float left, float centreY, Vector2 size, float fontSize)
    {
        var bar = UIProgressBar.Create(parent, "Progress", new Vector2(0, 0), new Vector2(left, centreY), size, new Vector2(0, 0.5f));
        var count = UIFactory.Label("ProgressText", bar.Transform, "", fontSize, UIFactory.Text, TextAnchor.MiddleCenter, bold: true);
        count.Wrap = false;
        count.LayoutRect().Stretch();
        return (bar, count);
    }
}
