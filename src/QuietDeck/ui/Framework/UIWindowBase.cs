using System.Collections;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>A part of a window found on the window's direct children.</summary>
public interface IUIWindowComponent
{
    void Refresh();
    IEnumerator Init();
    void Close();
}

/// <summary>
/// One screen inside a canvas, keyed by its signature. Visibility is its group's opacity, so a
/// hidden window keeps its state and its scene object stays active.
/// </summary>
public abstract class UIWindowBase : Component
{
    protected string m_WindowSignature = "";
    protected int m_ChoiceIndex;
    protected readonly List<IUIWindowComponent> m_WindowComponents = new();
    protected CanvasGroup? m_CanvasGroup;

    public bool IsOpen => m_CanvasGroup != null && m_CanvasGroup.Alpha == 1f;

    public string WindowSignature
    {
        get => m_WindowSignature;
        set => m_WindowSignature = value ?? "";
    }

    public virtual IEnumerator Init()
    {
        m_CanvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.GetComponent<IUIWindowComponent>() is not { } part) continue;
            m_WindowComponents.Add(part);
            yield return part.Init();
        }
    }

    public virtual void Refresh()
    {
        for (int i = 0; i < m_WindowComponents.Count; i++) m_WindowComponents[i].Refresh();
    }

    /// <summary>Each window decides; it ends with <see cref="Show"/>.</summary>
    public abstract void Open();

    /// <summary>Each window decides; it calls <see cref="Hide"/>.</summary>
    public abstract void Close();

    public void Show()
    {
        m_CanvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        m_CanvasGroup.Alpha = 1f;
        m_CanvasGroup.BlocksRaycasts = true;
        m_CanvasGroup.Interactable = true;
    }

    public void Hide()
    {
        m_CanvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        m_CanvasGroup.Alpha = 0f;
        m_CanvasGroup.BlocksRaycasts = false;
        m_CanvasGroup.Interactable = false;
    }

    /// <summary>For a control or an animation's end: takes the window's object out of the scene.</summary>
    public void WindowClosed() => SceneObject.SetActive(false);
}

/// <summary>A window that only shows and hides; screens without opening logic derive from it.</summary>
public class UISimpleWindow : UIWindowBase
{
    public override void Open() => Show();
    public override void Close() => Hide();
}
