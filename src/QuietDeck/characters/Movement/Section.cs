using System.Numerics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Characters;

/// <summary>A room of the ship: axis-aligned rectangles, and the doors that lead out of it.</summary>
public sealed class Section : Component
{
    /// <summary>Bodies lying in the room; kept for the room, nothing reads it yet.</summary>
    public List<Character> m_DeadBodies = new();
    public SectionConnection[] m_Connections = [];
    public SubSection[] m_SubSections = [];

    /// <summary>One rectangle of a room, placed by its offset from the room's centre.</summary>
    public sealed class SubSection(float width, float height, float offsetX, float offsetY)
    {
        public float width = width, height = height, offsetX = offsetX, offsetY = offsetY;
        public Vector3 m_Center;
        public float m_LeftEdge, m_RightEdge, m_BottomEdge, m_TopEdge;

        public void Init(Vector3 parentCenter)
        {
            m_Center = parentCenter + new Vector3(offsetX, offsetY, 0f);
            m_LeftEdge = m_Center.X - width / 2f;
            m_RightEdge = m_Center.X + width / 2f;
            m_BottomEdge = m_Center.Y - height / 2f;
            m_TopEdge = m_Center.Y + height / 2f;
        }

        /// <summary>Strictly inside: a point on an edge belongs to neither rectangle that shares it.</summary>
        public bool IsInside(Vector3 point) =>
            point.X > m_LeftEdge && point.X < m_RightEdge && point.Y > m_BottomEdge && point.Y < m_TopEdge;
    }

    /// <summary>Fixes every rectangle's edges around the room's position (done once, when the room is laid out).</summary>
    public void InitSubsections()
    {
        var centre = Transform.Position.ToVector3();
        foreach (var sub in m_SubSections) sub.Init(centre);
    }

    public bool IsInside(Vector3 point)
    {
        foreach (var sub in m_SubSections)
            if (sub.IsInside(point)) return true;
        return false;
    }

    /// <summary>The door of this room that leads straight into the room holding <paramref name="point"/>, with its handle index.</summary>
    public (SectionConnection? Connection, int Index) GetConnectionForTargetPoint(Vector3 point)
    {
        foreach (var connection in m_Connections)
        {
            if (connection == null) continue;
            foreach (var section in connection.Sections)
            {
                if (section == null || ReferenceEquals(section, this)) continue;
                if (section.IsInside(point)) return (connection, 0);
            }
        }
        return (null, -1);
    }
}
