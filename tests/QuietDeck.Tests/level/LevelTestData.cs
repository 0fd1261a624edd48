using QuietDeck.Level;

namespace QuietDeck.Tests.level;

/// <summary>The data shipped with the game, loaded once for the level tests.</summary>
public sealed class ShippedLevelData
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "data");
    public LevelDatabase Database { get; } = LevelDatabase.Load(Folder);

    /// <summary>A small valid level in world coordinates: the player and one target in the cafeteria.</summary>
    public static string Level(int id = 7, string agents = DefaultAgents, string extra = "") => $$"""
        {
          "m_ID": {{id}},
          "m_StartPoint": [-9, -1.5],
          "m_Agents": [{{agents}}]{{extra}}
        }
        """;

    public const string DefaultAgents = """
        { "ID": 1, "info": "target_red", "startPosition": [6.5, -1.5], "InitialState": "IDLE", "lookDirection": [-1, 0] }
        """;
}
