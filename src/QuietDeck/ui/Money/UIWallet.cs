using System.Numerics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// The chip balance as every screen shows it: a pill with a chip and a counter that follows each
/// change. Given an offer, the pill carries a plus and a tap on it opens the money offer.
/// </summary>
public sealed class UIWallet : Component
{
    public const float Height = 96f;
    /// <summary>The plus's centre from the pill's right end, and its size: the digits stop short of it.</summary>
    const float k_PlusCentreInset = 36f, k_PlusSize = 54f;

    /// <summary>The chip picture: chip flights end here.</summary>
    public UIRect Chip { get; private set; } = null!;
    public UIQuickChangeMoneyCounter Counter { get; private set; } = null!;
    /// <summary>The control that opens the money offer; none for a wallet that only shows.</summary>
    public UIButton? AddButton { get; private set; }

    /// <param name="anchor">Anchor and pivot: the pill hangs from this point of its parent.</param>
    public static UIWallet Build(Transform parent, Vector2 anchor, Vector2 position, float width, Action? onAdd = null)
    {
        var pill = UIFactory.Image("Wallet", parent, UIFactory.Panel, UIShape.RoundedRect, Height * 0.5f);
        pill.OutlineWidth = 6f;
        pill.OutlineColor = UIFactory.PanelEdge;
        pill.LayoutRect().Place(anchor, position, new Vector2(width, Height), anchor);
        var chip = EndScreenKit.Chip("Chip", pill.Transform, Vector2.Zero, 62);
        chip.AnchorMin = chip.AnchorMax = new Vector2(0, 0.5f);
        chip.AnchoredPosition = new Vector2(44, 0);
        // the digits get everything between the chip and the plus
        float right = onAdd != null ? k_PlusCentreInset + k_PlusSize * 0.5f + 3f : 28f;
        var text = UIFactory.Label("Balance", pill.Transform, "0", 42, UIFactory.Text, TextAnchor.MiddleRight, bold: true);
        text.Wrap = false;
        text.LayoutRect().Stretch(left: 80, right: right);

        var wallet = pill.AddComponent<UIWallet>();
        wallet.Chip = chip;
        var counter = pill.AddComponent<UIQuickChangeMoneyCounter>();
        counter.RoutineCompleteTime = 0.6f;
        counter.StepCount = 6;
        counter.Text = text;
        wallet.Counter = counter;

        if (onAdd != null)
        {
            // the plus sits at the pill's right end; the whole pill takes the tap
            var plus = UIFactory.Image("Plus", pill.Transform, UIFactory.Teal, UIShape.Circle);
            plus.OutlineWidth = 5f;
            plus.OutlineColor = UIFactory.Ink;
            plus.RaycastTarget = false;
            plus.LayoutRect().Place(new Vector2(1, 0.5f), new Vector2(-k_PlusCentreInset, 0), new Vector2(k_PlusSize, k_PlusSize), new Vector2(0.5f, 0.5f));
            for (int i = 0; i < 2; i++)
            {
                var bar = UIFactory.Image("Bar", plus.Transform, UIFactory.InkText, UIShape.RoundedRect, 4f);
                bar.RaycastTarget = false;
                bar.LayoutRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, i == 0 ? new Vector2(28, 8) : new Vector2(8, 28));
            }
            wallet.AddButton = pill.AddComponent<UIButton>();
            wallet.AddButton.Clicked += onAdd;
        }
        return wallet;
    }
}
