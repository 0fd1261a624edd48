namespace QuietDeck.Core;

/// <summary>
/// The game's physics layer table. Layer 0 is the default layer every scene object starts on;
/// the game's own layers follow it.
/// </summary>
public static class LayerTable
{
    public const string DEFAULT_LAYER_NAME = "Default";

    static readonly string[] s_Names =
    [
        DEFAULT_LAYER_NAME, "Player", "Enemy", "NPC", "Collision", "WorldObject", "Interactable", "Walkable", "Laser",
    ];

    /// <summary>Layer number of a name, or -1 for a name that is not a layer.</summary>
    public static int NameToLayer(string layerName) => Array.IndexOf(s_Names, layerName);

    /// <summary>Name of a layer number, or an empty string for an unused number.</summary>
    public static string LayerToName(int layer) => (uint)layer < (uint)s_Names.Length ? s_Names[layer] : string.Empty;

    /// <summary>Every named layer in number order.</summary>
    public static IReadOnlyList<string> Names => s_Names;
}

/// <summary>Layer numbers, looked up by layer name.</summary>
public static class LayerIDs
{
    public static readonly int PLAYER_LAYER = LayerTable.NameToLayer("Player");
    public static readonly int ENEMY_TARGET_LAYER = LayerTable.NameToLayer("Enemy");
    public static readonly int NPC_LAYER = LayerTable.NameToLayer("NPC");
    public static readonly int COLLISION_LAYER = LayerTable.NameToLayer("Collision");
    public static readonly int WORLD_OBJECT_LAYER = LayerTable.NameToLayer("WorldObject");
    public static readonly int INTERACTABLE_OBJECT_LAYER = LayerTable.NameToLayer("Interactable");
    public static readonly int WALKABLE_LAYER = LayerTable.NameToLayer("Walkable");
    public static readonly int LASER_LAYER = LayerTable.NameToLayer("Laser");
}

/// <summary>The same layers as single-bit masks, for overlap and ray queries.</summary>
public static class Layers
{
    public static readonly int PLAYER_LAYER = 1 << LayerIDs.PLAYER_LAYER;
    public static readonly int ENEMY_TARGET_LAYER = 1 << LayerIDs.ENEMY_TARGET_LAYER;
    public static readonly int NPC_LAYER = 1 << LayerIDs.NPC_LAYER;
    public static readonly int COLLISION_LAYER = 1 << LayerIDs.COLLISION_LAYER;
    public static readonly int WORLD_OBJECT_LAYER = 1 << LayerIDs.WORLD_OBJECT_LAYER;
    public static readonly int INTERACTABLE_OBJECT_LAYER = 1 << LayerIDs.INTERACTABLE_OBJECT_LAYER;
    public static readonly int WALKABLE_LAYER = 1 << LayerIDs.WALKABLE_LAYER;
    public static readonly int LASER_LAYER = 1 << LayerIDs.LASER_LAYER;
}
