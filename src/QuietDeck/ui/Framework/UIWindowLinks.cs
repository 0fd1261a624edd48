using System.Numerics;
using QuietDeck.Core;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// Buttons that lead to another canvas's window, shown only while that window exists, so a screen
/// that is not part of this build never appears as a dead button.
/// </summary>
public sealed class UIWindowLinks : Component
{
    readonly List<(SceneObject Button, string Canvas, string Window)> m_Links = new();

    public void Add(SceneObject button, string canvas, string window) => m_Links.Add((button, canvas, window));

    /// <summary>Buttons of one row (links or not), re-spread around the centre when some are hidden.</summary>
    public UIRect[] Row { get; set; } = [];

    /// <summary>Distance between the centres of neighbouring row buttons.</summary>
    public float RowSpacing { get; set; } = 240f;

    public static bool WindowExists(string canvas, string window) =>
        Managers.UIManager?.GetCanvas(canvas)?.GetWindow(window) != null;

    /// <summary>Call when the screen holding the buttons opens.</summary>
    public void Apply()
    {
        for (int i = 0; i < m_Links.Count; i++)
        {
            var (button, canvas, window) = m_Links[i];
            if (!button.IsNull()) button.SetActive(WindowExists(canvas, window));
        }
        ArrangeRow();
    }

    void ArrangeRow()
    {
        int shown = 0;
        foreach (var r in Row) if (r.SceneObject.ActiveSelf) shown++;
        int i = 0;
        foreach (var r in Row)
        {
            if (!r.SceneObject.ActiveSelf) continue;
            r.AnchoredPosition = new Vector2((i - (shown - 1) * 0.5f) * RowSpacing, r.AnchoredPosition.Y);
            i++;
        }
    }
}
