/*
 * Gives crew tests a small unbooted game, plus doubles for the things crew react to. Constructing
 * CrewWorld publishes a walkable area and subscribes counters to mission events; a test then
 * spawns crew, advances frames, broadcasts forbidden actions and reads the counters.
 * NavWorld.Current, EventManager and Character.Main are static, so tests using this world must not
 * overlap, and each must dispose its world.
 */
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Navigation;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.Characters;

/// <summary>A headless game with an open walkable deck, crew members built from the real template, and event counters.</summary>
public sealed class CrewWorld : IDisposable
{
    public GameHarness Game { get; } = new(boot: false);
    public int Caught, EndConditions, Paused, Killed;
    public readonly List<string> FailTexts = new();

    public CrewWorld()
    {
        // Game is set by a property initialiser, which runs before this body, so the listeners are
        // added after the harness exists. The deck spans -30 to 30 on both axes, and test
        // positions have to stay inside it.
        NavWorld.Current = new NavWorldBuilder().AddWalkableRect(new Vector2(-30f, -30f), new Vector2(30f, 30f)).Build();
        EventManager.AddListener(MissionEvents.ON_PLAYER_CAUGHT, () => Caught++);
        EventManager.AddListener(MissionEvents.ON_GAME_END_CONDITION, () => EndConditions++);
        EventManager.AddListener(MissionEvents.ON_GAME_PAUSED, () => Paused++);
        EventManager.AddListener<TargetNPC>(MissionEvents.ON_TARGET_KILLED, _ => Killed++);
        EventManager.AddListener<string>(MissionEvents.ON_LEVEL_FAIL_REASON_TEXT_CHANGE, FailTexts.Add);
    }

    public void Dispose()
    {
        // The navigation world is static and would outlive this instance, so it is cleared here
        // and not left to the harness.
        NavWorld.Current = null;
        Game.Dispose();
    }

    /// <summary>
    /// Killable fills two arguments of the record, and detects also picks the vision material, so a
    /// caller cannot set those pairs apart.
    /// </summary>
    public static NPCStateInfo Kind(ColorType color = ColorType.RED, bool killable = true, bool detects = false,
        float fov = 90f, float size = 5f, float walkSpeed = 4f, float wait = 1f, float rotate = 5f) =>
        new("test", color, killable, detects, detects ? VisionMaterials.NEUTRAL : VisionMaterials.TARGET,
            40f, rotate, wait, walkSpeed, fov, size, killable);

    public TargetNPC Spawn(NPCStateInfo kind, Vector3 at, Vector3 look, AgentState state = AgentState.IDLE,
        Vector3[]? route = null, int id = 0, int fixId = -1)
    {
        var npc = CrewTemplate.Build(CrewTemplateData.Default).GetComponent<TargetNPC>()!;
        // A missing route becomes an empty array, so Init receives a real array even for crew that
        // stand still.
        npc.Init(new AgentData(id, -1, kind, at, route ?? [], state, look, fixId));
        return npc;
    }

    /// <summary>A stand-in for the player: only its position and the class-wide flags matter to crew.</summary>
    public Character Player(Vector3 at)
    {
        var obj = new SceneObject("Player") { Layer = LayerIDs.PLAYER_LAYER };
        obj.Transform.Position = new Vector2(at.X, at.Y);
        var c = obj.AddComponent<Character>();
        // Main is static: a second call replaces the player that crew see.
        Character.Main = c;
        return c;
    }

    /// <summary>The five points the player's hands broadcast for a forbidden use.</summary>
    public static void BroadcastForbidden(Vector3 player, IInteractable used, Vector3 usedAt)
    {
        // For a player at the origin the first four points are (0.4, 0), (-0.4, 0), (0.4, -1) and
        // (-0.4, -1). A watcher may therefore see some of them and miss others.
        var r = new Vector3(0.4f, 0f, 0f);
        var down = new Vector3(0f, 1f, 0f);
        EventManager.NotifyForbiddenActionEvent(player + r, used);
        EventManager.NotifyForbiddenActionEvent(player - r, used);
        EventManager.NotifyForbiddenActionEvent(player - down + r, used);
        EventManager.NotifyForbiddenActionEvent(player - down - r, used);
        EventManager.NotifyForbiddenActionEvent(usedAt, used);
    }

    public void Frames(int n) => Game.Frames(n);

    /// <summary>
    /// Rounds up, so a short positive time still advances: 0.01 s is 0.6 of a frame and runs one.
    /// </summary>
    public void Seconds(float s) => Game.Frames((int)MathF.Ceiling(s * 60f));
}

/// <summary>Hands that only count completions.</summary>
public sealed class FakeHands : IInstigator
{
    public int Completed;
    /// <summary>
    /// All bits are set, so a mask test against any privilege finds its bits here.
    /// </summary>
    public int CombinedPrivilege => ~0;
    public void Interact(IInteractable interactable) { }
    public void OnInteractionCompleted(IInteractable interactable) => Completed++;
}

/// <summary>A console whose repair lasts until the test says it is done.</summary>
public sealed class StubConsole : InteractableActor
{
    public int Uses;
    public override bool IsForbidden => true;
    /// <summary>
    /// Refuses a second user while the first still holds the console.
    /// </summary>
    public override bool CanInteract(IInstigator eventInstigator) => m_Interactor == null;
    public override void Use(IInstigator? instigator) { }
    public override void Unuse(IInstigator? instigator) { }
    public override void InteractImpl(IInstigator? instigator) => Uses++;
    public void Finish() => OnInteractionEnd();
}
