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
        var r = new System.Numerics.Vector3(k_HalfWidth, 0f, 0f);
        var u = System.Numerics.Vector3.UnitY;
        if (m_AgentVision.IsInRange(p + r) || m_AgentVision.IsInRange(p - r)
            || m_AgentVision.IsInRange(p + u + r) || m_AgentVision.IsInRange(p + u - r))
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
