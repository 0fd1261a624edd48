using System.Numerics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Rendering;

/// <summary>Builds the frame's render list: world renderers by layer and order, then screen drawables.</summary>
public static class RenderSystem
{
    // Every live renderer in creation order, registered as it is created and dropped as it is
    // destroyed, so a frame does not search all components for them.
    static readonly List<Renderer> s_Renderers = new(512);
    static int s_RendererNulls;
    static readonly List<Renderer> s_Visible = new(512);
    static readonly List<IScreenDrawable> s_Screen = new(16);
    static readonly RendererComparer s_Comparer = new();
    static readonly ScreenComparer s_ScreenComparer = new();
    // Sorting through an IComparer wraps it in a new delegate on every call; a cached delegate does not.
    static readonly Comparison<Renderer> s_Compare = s_Comparer.Compare;
    static readonly Comparison<IScreenDrawable> s_ScreenCompare = s_ScreenComparer.Compare;

    public static DrawList DrawList { get; } = new();

    // Per static group: the member that sorts first this frame, a cheap signature of the
    // membership, and the signature and version the group's list was built with.
    static readonly Renderer?[] s_GroupLeader = new Renderer?[DrawList.MaxStaticGroups + 1];
    static readonly long[] s_GroupSignature = new long[DrawList.MaxStaticGroups + 1];
    static readonly long[] s_GroupBuiltSignature = new long[DrawList.MaxStaticGroups + 1];
    static readonly int[] s_GroupVersion = new int[DrawList.MaxStaticGroups + 1];
    static readonly List<Renderer> s_GroupMembers = new(256);

    /// <summary>Rebuilds every static group on the next frame (a member changed what it draws).</summary>
    public static void InvalidateStaticGroups() => Array.Fill(s_GroupBuiltSignature, -1L);

    // A world reset drops every component without disable calls, so the lists that mirror them go too.
    static RenderSystem() => World.OnReset(Reset, ResetStage.Engine);

    internal static void Register(Renderer r) => s_Renderers.Add(r);

    internal static void Unregister(Renderer r)
    {
        int i = s_Renderers.LastIndexOf(r);
        if (i < 0) return;
        s_Renderers[i] = null!;
        if (++s_RendererNulls > 64 && s_RendererNulls > s_Renderers.Count / 4)
        {
            s_Renderers.RemoveAll(static x => x == null);
            s_RendererNulls = 0;
        }
    }

    public static void AddScreenDrawable(IScreenDrawable d) { if (!s_Screen.Contains(d)) s_Screen.Add(d); }
    public static void RemoveScreenDrawable(IScreenDrawable d) => s_Screen.Remove(d);

    /// <summary>The frame's list for a screen of this size; UI text is laid out with <paramref name="text"/>, the backend's measure.</summary>
    internal static void Build(int screenWidth, int screenHeight, Hosting.ITextMeasure text)
    {
        var list = DrawList;
        list.Clear();
        list.TextMeasure = text;
        list.ScreenWidth = screenWidth;
        list.ScreenHeight = screenHeight;
        var cam = Camera.Current;
        if (cam != null)
        {
            list.WorldView = cam.View;
            list.Background = cam.BackgroundColor;
            s_Visible.Clear();
            Array.Clear(s_GroupLeader);
            Array.Clear(s_GroupSignature);
            var half = list.WorldView.HalfExtents;
            var center = list.WorldView.Center;
            bool anyGroup = false;
            // Back to front as before, so the groups' signatures stay what they were; the list is sorted below.
            for (int i = s_Renderers.Count - 1; i >= 0; i--)
            {
                var r = s_Renderers[i];
                if (r == null || !r.IsActiveAndEnabled) continue;
                int g = r.StaticGroup;
                if (g > 0 && g <= DrawList.MaxStaticGroups)
                {
                    // Members are never culled: the group is drawn whole, wherever the view is.
                    anyGroup = true;
                    s_GroupSignature[g] = s_GroupSignature[g] * 31 + r.m_Order + 1;
                    var leader = s_GroupLeader[g];
                    if (leader == null || s_Comparer.Compare(r, leader) < 0) s_GroupLeader[g] = r;
                    continue;
                }
                if (r.CullRadius > 0)
                {
                    var p = r.Transform.Position;
                    if (MathF.Abs(p.X - center.X) > half.X + r.CullRadius || MathF.Abs(p.Y - center.Y) > half.Y + r.CullRadius)
                        continue;
                }
                s_Visible.Add(r);
            }
            for (int g = 1; g <= DrawList.MaxStaticGroups; g++)
            {
                if (s_GroupLeader[g] is { } leader) s_Visible.Add(leader);
                else list.StaticGroups[g] = null;
            }
            if (anyGroup) RebuildChangedGroups(list);
            s_Visible.Sort(s_Compare);
            list.CurrentSpace = DrawSpace.World;
            foreach (var r in s_Visible)
            {
                list.CurrentSortKey = r.SortingLayer * 100000 + r.SortingOrder;
                int g = r.StaticGroup;
                if (g > 0 && g <= DrawList.MaxStaticGroups)
                {
                    list.AddStaticGroup(g, s_GroupVersion[g]);
                    continue;
                }
                DrawOne(r, list);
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

    // One renderer's failure is logged and costs only its own drawing.
    static void DrawOne(Renderer r, DrawList list)
    {
        try { r.Draw(list); }
        catch (Exception e) { Log.Error($"{r.GetType().Name}.Draw on '{r.Name}' failed: {e.Message}"); }
    }

    /// <summary>Draws every member of each group whose membership changed into the group's own list.</summary>
    static void RebuildChangedGroups(DrawList frame)
    {
        for (int g = 1; g <= DrawList.MaxStaticGroups; g++)
        {
            if (s_GroupLeader[g] == null || (s_GroupSignature[g] == s_GroupBuiltSignature[g] && frame.StaticGroups[g] != null)) continue;
            s_GroupMembers.Clear();
            foreach (var r in s_Renderers)
                if (r != null && r.StaticGroup == g && r.IsActiveAndEnabled) s_GroupMembers.Add(r);
            s_GroupMembers.Sort(s_Compare);
            var list = frame.StaticGroups[g] ??= new DrawList();
            list.Clear();
            list.WorldView = frame.WorldView;
            list.CurrentSpace = DrawSpace.World;
            foreach (var r in s_GroupMembers)
            {
                list.CurrentSortKey = r.SortingLayer * 100000 + r.SortingOrder;
                DrawOne(r, list);
            }
            s_GroupBuiltSignature[g] = s_GroupSignature[g];
            s_GroupVersion[g]++;
        }
    }

    internal static void Reset()
    {
        s_Renderers.Clear();
        s_RendererNulls = 0;
        s_Visible.Clear();
        s_Screen.Clear();
        DrawList.Clear();
        Array.Clear(DrawList.StaticGroups);
        Array.Clear(s_GroupLeader);
        Array.Fill(s_GroupBuiltSignature, -1L);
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
