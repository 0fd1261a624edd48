using System.Numerics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Rendering;

/// <summary>Builds the frame's render list: world renderers by layer and order, then screen drawables.</summary>
public static class RenderSystem
{
    static readonly List<Renderer> s_Visible = new(512);
    static readonly List<IScreenDrawable> s_Screen = new(16);
    static readonly RendererComparer s_Comparer = new();
    static readonly ScreenComparer s_ScreenComparer = new();
    // Sorting through an IComparer wraps it in a new delegate on every call; a cached delegate does not.
    static readonly Comparison<Renderer> s_Compare = s_Comparer.Compare;
    static readonly Comparison<IScreenDrawable> s_ScreenCompare = s_ScreenComparer.Compare;

    public static DrawList DrawList { get; } = new();

    // A world reset drops every component without disable calls, so the lists that mirror them go too.
    static RenderSystem() => World.OnReset(Reset);

    public static void AddScreenDrawable(IScreenDrawable d) { if (!s_Screen.Contains(d)) s_Screen.Add(d); }
    public static void RemoveScreenDrawable(IScreenDrawable d) => s_Screen.Remove(d);

    internal static void Build(int screenWidth, int screenHeight)
    {
        var list = DrawList;
        list.Clear();
        list.ScreenWidth = screenWidth;
        list.ScreenHeight = screenHeight;
        var cam = Camera.Current;
        if (cam != null)
        {
            list.WorldView = cam.View;
            list.Background = cam.BackgroundColor;
            s_Visible.Clear();
            World.FindAll(s_Visible);
            var half = list.WorldView.HalfExtents;
            var center = list.WorldView.Center;
            for (int i = s_Visible.Count - 1; i >= 0; i--)
            {
                var r = s_Visible[i];
                if (!r.IsActiveAndEnabled) { s_Visible.RemoveAt(i); continue; }
                if (r.CullRadius > 0)
                {
                    var p = r.Transform.Position;
                    if (MathF.Abs(p.X - center.X) > half.X + r.CullRadius || MathF.Abs(p.Y - center.Y) > half.Y + r.CullRadius)
                        s_Visible.RemoveAt(i);
                }
            }
            s_Visible.Sort(s_Compare);
            list.CurrentSpace = DrawSpace.World;
            foreach (var r in s_Visible)
            {
                list.CurrentSortKey = r.SortingLayer * 100000 + r.SortingOrder;
                try { r.Draw(list); }
                catch (Exception e) { Log.Error($"{r.GetType().Name}.Draw on '{r.Name}' failed: {e.Message}"); }
            }
        }
        else
        {
            list.WorldView = new CameraView { Center = Vector2.Zero, OrthographicSize = 5, ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        }
        list.CurrentSpace = DrawSpace.Screen;
        s_Screen.Sort(s_ScreenCompare);
        for (int i = 0; i < s_Screen.Count; i++)
        {
            var d = s_Screen[i];
            if (!d.Visible) continue;
            list.CurrentSortKey = 10_000_000 + d.Order;
            try { d.DrawScreen(list); }
            catch (Exception e) { Log.Error($"{d.GetType().Name}.DrawScreen failed: {e.Message}"); }
        }
    }

    internal static void Reset()
    {
        Camera.ResetAll();
        QuietDeck.Engine.UI.Canvas.ResetAll();
        s_Visible.Clear();
        s_Screen.Clear();
        DrawList.Clear();
    }

    sealed class RendererComparer : IComparer<Renderer>
    {
        public int Compare(Renderer? a, Renderer? b)
        {
            int c = a!.SortingLayer.CompareTo(b!.SortingLayer);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : a.m_Order.CompareTo(b.m_Order);
        }
    }

    sealed class ScreenComparer : IComparer<IScreenDrawable>
    {
        public int Compare(IScreenDrawable? a, IScreenDrawable? b) => a!.Order.CompareTo(b!.Order);
    }
}
