using System.Collections;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// A full-screen UI layer holding windows by signature; exactly one of them is active. A canvas
/// always opens on its default window.
/// </summary>
public abstract class UICanvasBase : Component
{
    static readonly List<UIWindowBase> s_Found = new();

    protected Dictionary<string, UIWindowBase> m_Windows = new();
    protected string m_CanvasSignature = "";
    protected int m_ChoiceIndex;
    protected string m_DefaultWindowSignature = "";
    protected int m_WindowSignatureChoiceIndex;
    protected UIWindowBase? m_ActiveWindow;
    protected Canvas? m_Canvas;
    protected UIRect? m_WalletTransform;

    public UIRect? WalletTransform
    {
        get => m_WalletTransform;
        set => m_WalletTransform = value;
    }

    public UIWindowBase? ActiveWindow => m_ActiveWindow;

    public string CanvasSignature
    {
        get => m_CanvasSignature;
        set => m_CanvasSignature = value ?? "";
    }

    public string DefaultWindowSignature
    {
        get => m_DefaultWindowSignature;
        set => m_DefaultWindowSignature = value ?? "";
    }

    /// <summary>The window registered under a signature, if any.</summary>
    public UIWindowBase? GetWindow(string signature) =>
        signature != null && m_Windows.TryGetValue(signature, out var w) ? w : null;

    public bool IsWindowOpen(string signature) => GetWindow(signature)?.IsOpen ?? false;

    public IEnumerator Init()
    {
        m_Canvas = GetComponent<Canvas>();
        m_Windows = new Dictionary<string, UIWindowBase>();

        s_Found.Clear();
        SceneObject.GetComponentsInChildren(s_Found);
        var windows = s_Found.ToArray();
        s_Found.Clear();
        foreach (var window in windows)
        {
            m_Windows.TryAdd(window.WindowSignature, window);
            yield return window.Init();
            window.Hide();
        }

        if (!m_Windows.TryGetValue(m_DefaultWindowSignature, out var first))
        {
            Log.Error("Default Window Signature does not exist under this " + m_CanvasSignature);
            yield break;
        }
        m_ActiveWindow = first;
        first.SceneObject.SetActive(true);
        first.Show();
        first.Open();
    }

    public virtual void Open()
    {
        if (m_Windows.TryGetValue(m_DefaultWindowSignature, out var w)) m_ActiveWindow = w;
        m_ActiveWindow?.Open();
        Show();
    }

    public virtual void Close()
    {
        Hide();
        m_ActiveWindow?.Hide();
    }

    /// <summary>
    /// Closes the active window and opens the one under the signature. An unknown signature is
    /// logged and the window that was active opens again, so the screen is never left empty.
    /// </summary>
    public bool OpenWindow(string windowSignature)
    {
        m_ActiveWindow?.Close();
        if (windowSignature == null || !m_Windows.TryGetValue(windowSignature, out var window))
        {
            Log.Error("Window signature: " + windowSignature + " does not exist under canvas: " + m_CanvasSignature);
            m_ActiveWindow?.Refresh();
            m_ActiveWindow?.Open();
            return false;
        }
        m_ActiveWindow = window;
        window.Refresh();
        window.Open();
        return true;
    }

    public void Show()
    {
        if (m_Canvas != null) m_Canvas.Enabled = true;
    }

    public void Hide()
    {
        if (m_Canvas != null) m_Canvas.Enabled = false;
    }
}

/// <summary>A canvas with no behaviour of its own beyond the base.</summary>
public class UISimpleCanvas : UICanvasBase
{
}
