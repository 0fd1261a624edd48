using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine.Input;
using QuietDeck.Engine.Physics;
using QuietDeck.Level;
using QuietDeck.Tests.Level;
using QuietDeck.UI;
using QuietDeck.WorldObjects;

namespace QuietDeck.Tests.Rules;

/// <summary>
/// A shipped level played in the booted game, with what a player does by hand: send crew members away,
/// hold one still where a test wants it, and kill with the use key from a chosen side.
/// </summary>
internal sealed class RulesPlay : IDisposable
{
    public LevelGame Game { get; }
    public readonly List<Vector3> ForbiddenPoints = new();
    public int Caught;

    public RulesPlay(int levelId)
    {
        Game = new LevelGame();
        EventManager.AddListener<Vector3, IInteractable>(InteractionEvents.ON_FORBIDDEN_INTERACTION, (p, _) => ForbiddenPoints.Add(p));
        EventManager.AddListener(MissionEvents.ON_PLAYER_CAUGHT, () => Caught++);
        Game.Play(WaveOf(levelId));
    }

    public static int WaveOf(int levelId) => LevelInfo.WaveOfLevelID(levelId) + MissionManager.StartWaveIndex;

    public GameHarness Harness => Game.Harness;
    public GameMode Mode => Game.Mode;
    public static LevelEndScreens.Built Screens => LevelEndScreens.Current!;

    /// <summary>Crew members of the level still standing in it.</summary>
    public static IEnumerable<TargetNPC> Crew =>
        Managers.ObjectManager!.Agents.Where(a => a.SceneObject.ActiveInHierarchy && a.IsInit);

    public static IEnumerable<TargetNPC> Watchers => Crew.Where(a => a.DetectsPlayer && !a.IsTarget);

    /// <summary>Takes every non-target watcher out of the level, so only the crew a test keeps can see.</summary>
    public static void SendWatchersAway()
    {
        foreach (var w in Watchers.ToList()) w.SceneObject.SetActive(false);
    }

    /// <summary>Keeps the first non-target watcher of the level and sends the others away.</summary>
    public static TargetNPC KeepOneWatcher()
    {
        var kept = Watchers.First();
        foreach (var w in Watchers.Where(w => w != kept).ToList()) w.SceneObject.SetActive(false);
        return kept;
    }

    /// <summary>Stands a crew member at a point, looking one way, and keeps it there.</summary>
    public static void Hold(TargetNPC npc, Vector3 at, Vector3 look)
    {
        // standing still means standing at the placement point, facing the placement direction
        var agent = npc.m_Agent!;
        agent.InitialPosition = at;
        agent.InitialLookDirection = Vector3.Normalize(look);
        agent.ChangeState(IdleState.Instance);
        if (npc.PathBasedMovement != null) npc.PathBasedMovement.Teleport(at);
        else npc.Transform.Position = new Vector2(at.X, at.Y);
        npc.OnActorMoved(Vector3.Normalize(look), false, true);
    }

    /// <summary>Puts the player at <paramref name="from"/>, then steps it to <paramref name="at"/>, so what is in reach there enters it.</summary>
    public void StepUpTo(Vector2 at, Vector2 from)
    {
        PlacePlayer(from);
        Harness.Frames(2);
        PlacePlayer(at);
        Harness.Frames(3);
    }

    public void PlacePlayer(Vector2 at)
    {
        var player = Game.Player;
        var body = player.GetComponent<Rigidbody2D>();
        if (body != null) body.Position = at; else player.Transform.Position = at;
    }

    /// <summary>Walks up to the target from <paramref name="side"/> (out of reach first, as a player does) and presses the use key.</summary>
    public void Kill(TargetNPC target, Vector2 side)
    {
        StepUpTo(target.Transform.Position + side, from: target.Transform.Position + Vector2.Normalize(side) * 2.5f);
        Assert.Same(target, Game.Player.GetComponentInChildren<PlayerInteraction>()!.m_TargetEnemyInteraction);
        Harness.Backend.TapKey(Key.Space);
        Harness.Frames(1);
    }

    /// <summary>Kills the target in front of the one watcher kept, three units away and looking at it.</summary>
    public TargetNPC KillInSightOfAWatcher(TargetNPC target)
    {
        var watcher = KeepOneWatcher();
        Hold(watcher, target.Transform.Position.ToVector3() - Vector3.UnitX * 3f, Vector3.UnitX);
        Harness.Frames(2);
        Kill(target, new Vector2(0.5f, 0f));
        return watcher;
    }

    public void Seconds(float s) => Harness.Frames((int)MathF.Ceiling(s * 60f));

    public void Dispose() => Game.Dispose();
}
