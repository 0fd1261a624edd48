/*
 * Draws a switchable debug layer in three passes: walkable rectangles, then colliders through
 * PhysicsDebugDraw, then agent paths. Enabled registers one shared instance as a screen drawable
 * or removes it, and DrawScreen fills the list it is handed. The sort keys sit one below and one
 * above the collider key, which keeps that stacking.
 */
using System.Numerics;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Rendering;

/// <summary>
/// The debug view over the world: the walkable area, every collider and the paths the agents walk.
/// Off until toggled; drawn above the world and below the UI.
/// </summary>
public sealed class DebugView : IScreenDrawable
{
    static readonly DebugView s_Instance = new();
    static bool s_Enabled;

    public static Color WalkableColor { get; set; } = new(0.3f, 0.9f, 1f, 0.16f);
    public static Color PathColor { get; set; } = new(1f, 0.35f, 0.9f, 0.95f);

    /// <summary>
    /// A world reset switches the view off, so it has to be enabled again afterwards.
    /// </summary>
    static DebugView() => World.OnReset(() => s_Enabled = false);

    public static bool Enabled
    {
        get => s_Enabled;
        set
        {
            s_Enabled = value;
            // Screen drawables are cleared with the world; adding again is harmless.
            if (value) RenderSystem.AddScreenDrawable(s_Instance);
            else RenderSystem.RemoveScreenDrawable(s_Instance);
        }
    }

    public static void Toggle() => Enabled = !Enabled;

    public int Order => -1;
    public bool Visible => s_Enabled && Camera.Current != null;

    public void DrawScreen(DrawList list)
    {
        // The list's space and sort key belong to the caller, so they are saved here and put back
        // after each pass.
        var space = list.CurrentSpace;
        int key = list.CurrentSortKey;
        list.CurrentSpace = DrawSpace.World;
        list.CurrentSortKey = PhysicsDebugDraw.SortKey - 1;
        var nav = NavWorld.Current;
        if (nav != null)
        {
            // Rectangles are drawn 0.04 units smaller, 0.02 per side, so neighbours show a seam; a
            // 1 by 1 rectangle appears as 0.96.
            for (int i = 0; i < nav.WalkableRectCount; i++)
                if (nav.TryGetWalkableRect(i, out var min, out var max))
                    list.AddRect((min + max) * 0.5f, max - min - new Vector2(0.04f), WalkableColor);
        }
        list.CurrentSpace = space;
        list.CurrentSortKey = key;

        PhysicsDebugDraw.Draw(list);

        if (nav == null) return;
        list.CurrentSpace = DrawSpace.World;
        list.CurrentSortKey = PhysicsDebugDraw.SortKey + 1;
        var agents = nav.Agents;
        for (int a = 0; a < agents.Count; a++)
        {
            var agent = agents[a];
            if (!agent.HasPath) continue;
            var corners = agent.Corners;
            // The line starts at the agent itself and runs on from corner to corner.
            var from = agent.Position;
            for (int i = 0; i < corners.Count; i++)
            {
                list.AddLine(from, corners[i], 0.05f, PathColor);
                from = corners[i];
            }
            // Marks the destination; the check is needed because an empty list has no last
            // element.
            if (corners.Count > 0) list.AddCircle(corners[^1], 0.12f, PathColor);
        }
        list.CurrentSpace = space;
        list.CurrentSortKey = key;
    }
}
