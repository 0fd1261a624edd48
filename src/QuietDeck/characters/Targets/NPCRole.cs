using QuietDeck.Core;
using QuietDeck.Level;
using QuietDeck.Localization;

namespace QuietDeck.Characters;

/// <summary>Special behaviour a crew member kind adds on top of the usual ones.</summary>
public abstract class NPCRole
{
    public virtual void Init(TargetNPC owner) { }
    public virtual void Tick(float deltaTime) { }
}

/// <summary>A black agent: catches the player merely by seeing them.</summary>
public sealed class BlackNPC : NPCRole
{
    public const string LevelFailTextKey = "UI_FAIL_TEXT_BLACK_AGENT";
    const float k_HalfWidth = 0.4f;

    VisionComponent? m_AgentVision;
    TargetNPC? m_Owner;

    /// <summary>How many points of the player it looks for.</summary>
    public const int CatchPointCount = 4;

    /// <summary>The points of the player it looks for: both sides of the feet, and both sides one unit up.</summary>
    public static System.Numerics.Vector3 CatchPoint(System.Numerics.Vector3 player, int index) =>
        player + new System.Numerics.Vector3((index & 1) == 0 ? k_HalfWidth : -k_HalfWidth, index < 2 ? 0f : 1f, 0f);

    public override void Init(TargetNPC owner)
    {
        m_Owner = owner;
        m_AgentVision = owner.Vision;
    }

    public override void Tick(float deltaTime)
    {
        var player = Character.Main;
        if (player == null || m_Owner == null || m_AgentVision == null) return;
        if (Player.IsInvulnerable || Player.IsInVent || Player.IsExitingVent) return;

        var p = player.Position;
        if (m_AgentVision.IsInRange(CatchPoint(p, 0)) || m_AgentVision.IsInRange(CatchPoint(p, 1))
            || m_AgentVision.IsInRange(CatchPoint(p, 2)) || m_AgentVision.IsInRange(CatchPoint(p, 3)))
        {
            // Only the catch that ends the game names the reason; a paused game is not caught again.
            if (!m_Owner.FailRoutine()) return;
            EventManager.NotifyEvent(MissionEvents.ON_LEVEL_FAIL_REASON_TEXT_CHANGE,
                LocalizationManager.GetTranslation(LevelFailTextKey) ?? LevelFailTextKey);
        }
    }
}

public static class SpecificNPCCreator
{
    public static NPCRole? CreateSpecificNPC(NPCStateInfo info) =>
        info.TargetColor == ColorType.BLACK ? new BlackNPC() : null;
}

/// <summary>Declared for level tooling; no behaviour depends on it.</summary>
public enum TargetModelType
{
    RED = 0,
    GREEN = 1,
    BLUE = 2,
    PINK = 3,
    COUNT = 4,
}
