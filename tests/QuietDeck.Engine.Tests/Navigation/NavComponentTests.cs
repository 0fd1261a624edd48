/*
 * Checks that the navigation components tie scene objects to the current NavWorld. An agent
 * component moves its object's transform, and an obstacle component blocks the mesh only while
 * enabled. The test sets NavWorld.Current, adds both components, runs frames, then disables each
 * in turn.
 */
using System.Numerics;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Tests.Core;

namespace QuietDeck.Engine.Tests.Navigation;

[Collection("World")]
public class NavComponentTests
{
    [Fact]
    public void Agent_component_walks_its_object_and_an_obstacle_component_blocks_only_while_enabled()
    {
        var f = new EngineFixture();
        var world = NavTestWorlds.TwoRooms();
        // Set before the components are added, so they can find this world, and cleared in the
        // finally block because it is static.
        NavWorld.Current = world;
        try
        {
            var walker = new SceneObject("walker");
            walker.Transform.Position = new Vector2(1f, 3f);
            var mover = walker.AddComponent<NavMeshAgent>();
            mover.Agent.Speed = 4f;
            var gateObject = new SceneObject("gate");
            gateObject.Transform.Position = new Vector2(8f, 3f);
            var gate = gateObject.AddComponent<NavMeshObstacle>();
            gate.Size = new Vector2(0.5f, 3f);
            f.Frames(1);

            Assert.Same(world, mover.Agent.World);
            Assert.False(world.IsOnMesh(new Vector2(8f, 3f)));
            Assert.True(mover.SetDestination(new Vector2(15f, 3f)));
            // The gate fills the corridor, so the goal is accepted but only part of the way can be
            // planned.
            Assert.Equal(NavPathStatus.Partial, mover.Agent.PathStatus);

            gate.Enabled = false;
            f.Frames(60 * 6);

            Assert.True(world.IsOnMesh(new Vector2(8f, 3f)));
            Assert.Equal(new Vector2(15f, 3f), walker.Transform.Position);

            mover.Enabled = false;
            Assert.Empty(world.Agents);
        }
        finally
        {
            NavWorld.Current = null;
        }
    }
}
