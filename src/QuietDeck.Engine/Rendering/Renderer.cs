namespace QuietDeck.Engine.Rendering;

using QuietDeck.Engine.Scenes;

/// <summary>Sorting layers from back to front. Canvases draw above all of them.</summary>
public static class SortingLayers
{
    public const int Floor = 0;
    public const int Vision = 100;
    public const int FloorObjects = 200;
    public const int Characters = 300;
    public const int Overhead = 400;
    public const int WorldUI = 500;

    public static int FromName(string name) => name switch
    {
        "Floor" or "Default" => Floor,
        "Vision" => Vision,
        "FloorObjects" => FloorObjects,
        "Characters" => Characters,
        "Overhead" => Overhead,
        "WorldUI" => WorldUI,
        _ => throw new ArgumentException($"unknown sorting layer '{name}'", nameof(name)),
    };
}

/// <summary>A world drawable. The engine sorts renderers by layer, order and creation, then asks each to emit commands.</summary>
public abstract class Renderer : Component
{
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    /// <summary>Rough radius in world units for culling; 0 draws always.</summary>
    public float CullRadius { get; set; }

    /// <summary>
    /// 1 to <see cref="DrawList.MaxStaticGroups"/>: this renderer draws the same thing every frame
    /// and never moves (the ship's floor and walls). The members of a group are drawn once, all of
    /// them, into the group's own list, which the frame's list refers to by one
    /// <see cref="DrawKind.StaticGroup"/> command where the group's first member sorts; a backend
    /// may then keep the group's picture and reuse it. Members must sort next to each other: a
    /// renderer that sorts between two of them draws above the whole group. Switching a member on
    /// or off, or creating or destroying one, rebuilds the group; anything else needs
    /// <see cref="RenderSystem.InvalidateStaticGroups"/>. 0 (the default) draws every frame.
    /// </summary>
    public int StaticGroup { get; set; }

    /// <summary>Emits this renderer's commands in world units.</summary>
    public abstract void Draw(DrawList list);
}

/// <summary>Something drawn in screen space above the world (canvases, overlays), ordered by <see cref="Order"/>.</summary>
public interface IScreenDrawable
{
    int Order { get; }
    bool Visible { get; }
    void DrawScreen(DrawList list);
}
