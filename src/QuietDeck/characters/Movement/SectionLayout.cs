using System.Numerics;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.WorldObjects;

namespace QuietDeck.Characters;

/// <summary>Lays out the ship's rooms and the doors between them as <see cref="Section"/>s and <see cref="SectionConnection"/>s.</summary>
public static class SectionLayout
{
    /// <summary>
    /// One object per room and per door connection under <paramref name="parent"/>; <paramref name="doors"/> holds the placed
    /// doors by interactable ID (a connection whose door is not there has none: always passable).
    /// </summary>
    public static Section[] Build(ShipMap ship, Transform parent, IReadOnlyDictionary<int, InteractableActor> doors)
    {
        var byId = new Dictionary<int, Section>();
        var sections = new Section[ship.Sections.Count];
        for (int i = 0; i < sections.Length; i++)
        {
            var data = ship.Sections[i];
            var section = new SceneObject("Section_" + data.m_ID, new Vector2(data.m_Position.X, data.m_Position.Y), parent).AddComponent<Section>();
            section.m_SubSections = data.m_SubSections.Select(s => new Section.SubSection(s.width, s.height, s.offsetX, s.offsetY)).ToArray();
            section.InitSubsections();
            sections[i] = section;
            byId[data.m_ID] = section;
        }

        var leading = new Dictionary<Section, List<SectionConnection>>();
        foreach (var data in ship.SectionConnections)
        {
            var door = doors.GetValueOrDefault(data.m_Door);
            var at = door != null ? door.Transform.Position : ship.FindInteractable(data.m_Door)?.m_Position.ToVector2() ?? Vector2.Zero;
            var connection = new SceneObject("SectionConnection_" + data.m_ID, at, parent).AddComponent<SectionConnection>();
            // The ship's data was checked on loading: every section ID it names exists.
            connection.m_Sections = data.m_Sections.Select(id => byId[id]).ToArray();
            connection.m_EntryPoints = data.m_EntryPoints.ToArray();
            connection.m_DoorHandlePositions = data.m_DoorHandlePositions.ToArray();
            connection.m_Door = door;
            foreach (var section in connection.m_Sections)
            {
                if (!leading.TryGetValue(section, out var list)) leading[section] = list = new List<SectionConnection>();
                list.Add(connection);
            }
        }
        foreach (var (section, list) in leading) section.m_Connections = list.ToArray();
        return sections;
    }

    /// <summary>The doors and room exits placed in the loaded scenes, by their interactable ID.</summary>
    public static Dictionary<int, InteractableActor> PlacedDoors()
    {
        var doors = new Dictionary<int, InteractableActor>();
        foreach (var actor in World.FindAll<InteractableActor>())
            if (actor is Door or RoomExit) doors.TryAdd(actor.ID, actor);
        return doors;
    }
}
