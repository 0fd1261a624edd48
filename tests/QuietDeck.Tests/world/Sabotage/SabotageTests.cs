/*
 * Follows a console from sabotage to repair by its crew member or to meltdown, and also checks the
 * line drawn between the two and the wall map's open and close events. Console builds the object
 * and keeps its requirements in s_Info; SetUp applies them after at least one frame has run, and
 * only then is the console used. Results are read from its flags, from the tint of its sprite and
 * from counted events.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.Tests.Characters;
using QuietDeck.WorldObjects;
using static QuietDeck.Level.InteractionPrivilege;

namespace QuietDeck.Tests.WorldObjects;

[Collection(GameCollection.Name)]
public sealed class SabotageTests
{
    static readonly int PlayerBits = 1 << (int)DEFAULT;
    /// <summary>
    /// Privilege values are bit positions, hence the shifts. NPC_ONLY is what sets the crew apart
    /// here: the default repair list asks for it and PlayerBits lacks it.
    /// </summary>
    static readonly int CrewBits = (1 << (int)DEFAULT) | (1 << (int)DOOR) | (1 << (int)NPC_ONLY);

    /// <summary>
    /// By default a player may sabotage the console but not repair it, and a repair takes half a
    /// second.
    /// </summary>
    static SabotageableActor Console(Vector2 at, float meltdown = 30f, InteractableInfo? info = null, int id = 14)
    {
        var record = WorldKit.Record(id, ShipObjectKind.Console, at) with { m_MeltdownTime = meltdown, m_RequiredTimeToUnuse = 0.5f };
        var console = WorldKit.Console<SabotageableActor>(WorldKit.Root(), record);
        s_Info = info ?? WorldKit.Info([DEFAULT], [NPC_ONLY]);
        return console;
    }

    /// <summary>
    /// Written by Console and read by SetUp, so SetUp applies the requirements of the console built
    /// last.
    /// </summary>
    static InteractableInfo? s_Info;

    // Level set-up comes after the scene's first frame, as when a level is populated.
    static void SetUp(SabotageableActor console) => console.Init(WorldKit.Data(s_Info));

    [Fact]
    public void Sabotage_lures_only_the_assigned_crew_member_who_repairs_and_goes_back()
    {
        using var world = new CrewWorld();
        var console = Console(new Vector2(6f, 0f));
        // fixId matches the console's default id, 14; the other crew member has 15 and must keep
        // rotating.
        var fixer = world.Spawn(CrewWorld.Kind(), new Vector3(-4f, 0f, 0f), Vector3.UnitX, AgentState.ROTATE, fixId: 14);
        var other = world.Spawn(CrewWorld.Kind(), new Vector3(-4f, 4f, 0f), Vector3.UnitX, AgentState.ROTATE, fixId: 15);
        int fixedCount = 0;
        EventManager.AddListener<SabotageableActor>(InteractionEvents.ON_CONSOLE_FIXED, _ => fixedCount++);
        world.Frames(2);
        SetUp(console);

        console.OnInteract(new TestInstigator(PlayerBits));
        Assert.True(console.IsSabotaged);
        Assert.Equal(ConsoleGlowArt.ScreenSabotaged, WorldTint.Get(console.m_Sprite));
        // Once sabotaged, the console checks its repair list instead of its use list, so the bits
        // that allowed the sabotage no longer suffice.
        Assert.False(console.CanInteract(PlayerBits)); // the player lacks the repair bits
        Assert.True(fixer.Agent!.StateMachine.InState(FixConsoleState.Instance));
        Assert.True(other.Agent!.StateMachine.InState(RotateState.Instance));

        // Twelve seconds at most, well inside the 30 s before meltdown, so the run cannot end by
        // melting down.
        Assert.True(world.Game.RunUntil(() => fixedCount == 1, 60 * 12), "never repaired");
        Assert.False(console.IsSabotaged);
        Assert.Equal(ConsoleGlowArt.ScreenNormal, WorldTint.Get(console.m_Sprite));
        Assert.True(fixer.Agent.StateMachine.InState(RotateState.Instance));
        // Half a second more shows that the repair is announced once and not on later frames.
        world.Frames(30);
        Assert.Equal(1, fixedCount);
    }

    [Fact]
    public void Unrepaired_it_melts_down_for_good_until_the_next_set_up_which_announces_nothing()
    {
        using var game = new GameHarness(boot: false);
        var console = Console(Vector2.Zero, meltdown: 1f);
        int fixedCount = 0;
        EventManager.AddListener<SabotageableActor>(InteractionEvents.ON_CONSOLE_FIXED, _ => fixedCount++);
        game.Frames(1);
        SetUp(console);
        console.OnInteract(new TestInstigator(PlayerBits));

        // 58 frames are 0.967 s, just short of the 1 s meltdown time; the six after them reach
        // 1.067 s.
        game.Frames(58);
        Assert.False(console.IsMeltdowned);
        game.Frames(6);
        Assert.True(console.IsMeltdowned);
        Assert.Contains(game.Log.Lines, l => l.Message == "Meltdown Finished");
        // The crew's bits satisfy the repair list, so this refusal comes from the meltdown itself.
        Assert.False(console.CanInteract(CrewBits));
        game.Frames(2);
        Assert.Equal(ConsoleGlowArt.ScreenMelted, WorldTint.Get(console.m_Sprite));

        console.Init(WorldKit.Data(WorldKit.Info([DEFAULT], [NPC_ONLY])));
        Assert.False(console.IsSabotaged || console.IsMeltdowned);
        // Right after Init the console may still be waiting for its next usable time, so either
        // outcome is accepted.
        Assert.True(console.CanInteract(PlayerBits) || console.m_NextUsableTime >= Time.Elapsed);
        Assert.Equal(0, fixedCount);
    }

    public static TheoryData<InteractionPrivilege[], InteractionPrivilege[], bool, bool, bool> Requirements => new()
    {
        // use list, repair list, outline shown, player may sabotage, player may repair
        { [DEFAULT], [NPC_ONLY], true, true, false },
        { [LOCKED], [NPC_ONLY], false, false, false },
        { [DEFAULT], [], true, true, true },
    };

    [Theory]
    [MemberData(nameof(Requirements))]
    public void Requirements_decide_the_outline_and_who_may_sabotage_or_repair(
        InteractionPrivilege[] use, InteractionPrivilege[] fix, bool outline, bool sabotage, bool repair)
    {
        using var game = new GameHarness(boot: false);
        var console = Console(Vector2.Zero, info: WorldKit.Info(use, fix));
        game.Frames(2);
        SetUp(console);
        game.Frames(1);
        Assert.Equal(outline, console.m_Outline!.Enabled);
        Assert.Equal(sabotage, console.CanInteract(PlayerBits));

        // Calling Use directly skips the privilege check, so the row the player could not sabotage
        // also reaches the state in which the repair list decides.
        console.Use(null);
        Assert.Equal(repair, console.CanInteract(PlayerBits));
    }

    [Fact]
    public void The_repair_line_crawls_between_crew_member_and_console_and_hides_on_request()
    {
        using var game = new GameHarness(boot: false);
        var manager = LineRenderManager.Create(null);
        // Standing at y -0.5 puts the head point on the origin, so the line to (4, 0) is level and
        // its shortened ends are easy to read off.
        var crew = new SceneObject("Crew", new Vector2(0f, -0.5f));
        game.Frames(1);
        var line = manager.m_DeviceToAgent!;
        var renderer = line.m_Renderer!;

        EventManager.NotifyRenderSabotageLineEvent(crew.Transform, new Vector3(4f, 0f, 0f));
        Assert.True(renderer.Enabled);
        // Starts at the head point (0.5 up), both ends 0.3 short.
        Assert.Equal(new Vector2(0.3f, 0f), renderer.GetPosition(0));
        Assert.Equal(new Vector2(3.7f, 0f), renderer.GetPosition(1));

        float before = renderer.Material!.TextureOffset.X;
        game.Frames(3);
        float after = renderer.Material.TextureOffset.X;
        Assert.InRange(after, 0f, 0.99999f);
        // The offset wraps at 1, so the expected sum goes through Fraction as well.
        Assert.Equal(AnimatedLineRenderer.Fraction(before + line.m_ScrollSpeed * 3f / 60f), after, 3);

        crew.Transform.Position = new Vector2(0f, 2f);
        game.Frames(1);
        // The head is now at (0, 2.5) and the line to (4, 0) is 4.717 long, so cutting 0.3 off the
        // end lowers it by 0.159, to y 2.341.
        Assert.Equal(2.5f - 0.3f * (2.5f / MathF.Sqrt(16f + 6.25f)), renderer.GetPosition(0).Y, 3);

        EventManager.NotifyEvent(RenderEvents.DISABLED_SABOTAGE_LINE);
        Assert.False(renderer.Enabled);
    }

    /// <summary>
    /// Negative values wrap upwards: -2.25 lies 0.75 above -3. For -1e-9 the sum with 1 rounds to
    /// exactly 1 in a float, which is outside the interval, so 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(-2.25f, 0.75f)]
    [InlineData(3.25f, 0.25f)]
    [InlineData(1f, 0f)]
    [InlineData(-1e-9f, 0f)]
    public void Scroll_offsets_stay_in_the_unit_interval(float x, float expected) =>
        Assert.Equal(expected, AnimatedLineRenderer.Fraction(x), 5);

    [Fact]
    public void The_wall_map_opens_the_screen_and_walking_out_of_its_area_closes_it()
    {
        using var game = new GameHarness(boot: false);
        var root = WorldKit.Root();
        var record = WorldKit.Record(11, ShipObjectKind.Map, Vector2.Zero, new Vector2(1.5f, 1f));
        var obj = WorldKit.Place(root, ShipPieceKind.Map, record);
        QuietDeck.WorldObjects.WorldObjects.DecorateMap(obj, record);
        var map = obj.GetComponent<Map>()!;
        var area = obj.GetComponentInChildren<MapInteraction>()!;
        // Only a tagged collider, handed straight to OnTriggerExit2D, so no walking or physics is
        // simulated.
        var player = new SceneObject("Player") { Tag = CharacterTags.PLAYER_TAG }.AddComponent<CircleCollider2D>();
        var log = new List<string>();
        EventManager.AddListener(InteractionEvents.OPEN_MAP, () => log.Add("open"));
        EventManager.AddListener(InteractionEvents.CLOSE_MAP, () => log.Add("close"));
        game.Frames(2);

        area.OnTriggerExit2D(player);
        Assert.Empty(log); // closed: walking away does nothing

        map.OnInteract(new TestInstigator(PlayerBits));
        Assert.Equal(["open"], log);
        game.Frames(1);
        area.OnTriggerExit2D(player);
        Assert.Equal(["open", "close"], log);
        // Leaving the area also switches the map off, besides sending the event.
        Assert.False(map.IsActive);
    }
}
