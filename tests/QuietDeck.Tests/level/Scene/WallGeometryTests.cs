using System.Numerics;
using QuietDeck.Level;
using QuietDeck.Level.Art;

namespace QuietDeck.Tests.level.Scene;

public sealed class WallGeometryTests
{
    // A 4x4 room from (0,0) to (4,4), closed by four 0.5 walls that overlap at the corners,
    // with a 1-wide doorway in the bottom wall that a corridor leads out of.
    static ShipMap Room() => new()
    {
        Name = "Test",
        Walls =
        [
            new Rect(-0.5f, 4f, 4.5f, 4.5f),   // top
            new Rect(-0.5f, -0.5f, 0f, 4f),   // left
            new Rect(4f, -0.5f, 4.5f, 4f),    // right
            new Rect(0f, -0.5f, 1.5f, 0f),    // bottom, left of the doorway
            new Rect(2.5f, -0.5f, 4f, 0f),    // bottom, right of the doorway
        ],
        Sections =
        [
            new ShipSection { m_ID = 1, m_Position = new(2, 2, 0), m_SubSections = [new ShipSubSection { width = 4, height = 4 }] },
            new ShipSection { m_ID = 2, m_Kind = "corridor", m_Position = new(2, -1.5f, 0), m_SubSections = [new ShipSubSection { width = 1, height = 3 }] },
        ],
        SectionConnections = [], Interactables = [], ObstacleSlots = [], AmbienceEmitters = [], PinkAgentSetups = [],
    };

    [Fact]
    public void Rims_run_exactly_along_the_floor_facing_stretches()
    {
        var g = WallGeometry.Build(Room());
        // Top wall: only its inner side faces floor, between the side walls.
        var top = Assert.Single(g.Edges[0]);
        Assert.Equal(new Vector2(0, -1), top.Normal);
        Assert.Equal(0f, top.A.X, 3);
        Assert.Equal(4f, top.B.X, 3);
        Assert.Equal(4f, top.A.Y, 3);
        // The left bottom piece faces the room above and the doorway at its right end; the void below gets nothing.
        var bottomLeft = g.Edges[3];
        Assert.Contains(bottomLeft, e => e.Normal == new Vector2(0, 1) && MathF.Abs(e.B.X - e.A.X - 1.5f) < 1e-3f);
        Assert.Contains(bottomLeft, e => e.Normal == new Vector2(1, 0));
        Assert.DoesNotContain(bottomLeft, e => e.Normal == new Vector2(0, -1) || e.Normal == new Vector2(-1, 0));
    }

    [Fact]
    public void Caps_are_inset_only_where_the_wall_faces_floor()
    {
        var g = WallGeometry.Build(Room());
        var top = g.Caps[0];
        Assert.Equal(new Rect(-0.5f, 4f + WallGeometry.RimInset, 4.5f, 4.5f), top);
        var left = g.Caps[1];
        Assert.Equal(new Rect(-0.5f, -0.5f, -WallGeometry.RimInset, 4f), left);
    }
}
