using System.Numerics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Tests.Core;
using QuietDeck.Engine.UI;

namespace QuietDeck.Engine.Tests.UI;

/// <summary>A pixel-unit canvas on a 1000x1000 window with the event system installed.</summary>
sealed class UITestKit
{
    public readonly EngineFixture F = new();
    public readonly Canvas Canvas;
    public readonly UIEventSystem Events;

    public UITestKit(int order = 0)
    {
        F.Backend.ScreenWidth = 1000; F.Backend.ScreenHeight = 1000;
        Canvas = MakeCanvas("Canvas", order);
        Events = UIEventSystem.Install();
    }

    public static Canvas MakeCanvas(string name, int order)
    {
        var c = new SceneObject(name).AddComponent<Canvas>();
        c.ScaleWithScreen = false;
        c.Order = order;
        return c;
    }

    /// <summary>A button with an image, placed by its centre in window pixels (y down) and size.</summary>
    public static UIButton Button(Transform parent, string name, float cx, float cy, float w, float h)
    {
        var o = new SceneObject(name, parent);
        // Window y runs down, canvas y up; the test window is 1000 px tall.
        o.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(cx, 1000 - cy), new Vector2(w, h), new Vector2(0.5f, 0.5f));
        o.AddComponent<UIImage>();
        return o.AddComponent<UIButton>();
    }

    public void Tap(float x, float y)
    {
        F.Backend.PointerDown(x, y);
        F.Frames(1);
        F.Backend.PointerUp();
        F.Frames(1);
    }
}
