using System.Collections;
using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Rendering;
using QuietDeck.Level;

namespace QuietDeck.WorldObjects;

public enum SabotageableActorType
{
    TYPE1 = 0,
    TYPE2 = 1,
    TYPE3 = 2,
    COUNT = 3,
}

/// <summary>
/// A console the player sabotages and its assigned crew member repairs. Left unrepaired for
/// <see cref="m_MeltdownTime"/> it melts down and stays broken until the next level set-up.
/// </summary>
public class SabotageableActor : InteractableActor
{
    public float m_MeltdownTime = 30f;
    public SabotageableActorType m_Type;
    public float m_MeltdownTimer;
    public InteractionPrivilege[] m_FixPrivilege = [];
    public int m_RequiredPrivilegeToFix;
    public bool m_Sabotaged;
    public bool m_Meltdowned;
    /// <summary>The console's screen; red while sabotaged.</summary>
    public Renderer? m_Sprite;
    /// <summary>The highlight outline; red while sabotaged, hidden on locked consoles.</summary>
    public ShapeRenderer? m_Outline;
    public Routine? m_MeltdownRoutine;

    public override bool IsForbidden => true;
    public override InteractableActorType ActorType => InteractableActorType.SABOTAGEABLE;

    public bool IsSabotaged => m_Sabotaged;
    public bool IsMeltdowned => m_Meltdowned;

    public Vector3 Position => Transform.Position.ToVector3();

    protected override void Start()
    {
        base.Start();
        m_RequiredPrivilegeToFix = InteractableInfo.Combine(m_FixPrivilege);
        m_FailText = "You were caught while you were trying to sabotage a console";
        // the level-lost screen translates this key; an empty one is refused with an error
        if (string.IsNullOrEmpty(m_FailTextLocalizator)) m_FailTextLocalizator = QuietDeck.Localization.LocalizationKey.UI_FAIL_TEXT_SABOTAGE;
    }

    public override void Init(InteractableData data)
    {
        base.Init(data);
        m_RequiredPrivilegeToFix = data.info != null
            ? InteractableInfo.Combine(data.info.FixPriviliges)
            : InteractableInfo.Combine(m_FixPrivilege);
        bool locked = data.info != null ? data.info.IsLocked : IsLockedList(m_InteractionPrivileges);
        if (m_Outline != null) m_Outline.Enabled = !locked;
        StopMeltdown();
        m_Active = m_Sabotaged = m_Meltdowned = false;
        // Back to normal without announcing a repair.
        Unuse(null);
    }

    static bool IsLockedList(InteractionPrivilege[] list) => list.Length == 1 && list[0] == InteractionPrivilege.LOCKED;

    public override bool CanInteract(int privilege)
    {
        if (m_Interactor != null || m_Meltdowned) return false;
        // A repair ignores the use requirement and the cool-down.
        if (m_Sabotaged && (privilege & m_RequiredPrivilegeToFix) == m_RequiredPrivilegeToFix) return true;
        return base.CanInteract(privilege) && !m_Sabotaged;
    }

    public override void InteractImpl(IInstigator? instigator)
    {
        if (m_Active) Unuse(instigator);
        else Use(instigator);
    }

    public override void Use(IInstigator? instigator)
    {
        m_Animator?.SetTrigger(AnimationParameters.OPEN_KEY);
        PlayAlarm();
        EventManager.NotifyEvent(InteractionEvents.DISABLE_INTERACT_BUTTON);
        SetSpriteSabotaged(true);
        SetOutlineSabotaged(true);
        m_Sabotaged = m_Active = true;
        StopMeltdown();
        m_MeltdownTimer = m_MeltdownTime;
        m_MeltdownRoutine = StartRoutine(MeltdownRoutine());
        EventManager.NotifyConsoleSabotagedEvent(this);
        OnInteractionEnd();
    }

    public override void Unuse(IInstigator? instigator)
    {
        m_Animator?.SetTrigger(AnimationParameters.CLOSE_KEY);
        OnInteractionEnd();
        SetOutlineSabotaged(false);
        if (m_Meltdowned) return;
        SetSpriteSabotaged(false);
        StopMeltdown();
        m_Active = m_Sabotaged = false;
        m_MeltdownTimer = m_MeltdownTime;
        if (instigator != null) EventManager.NotifyConsoleFixedEvent(this);
    }

    public virtual void MeltdownFinished()
    {
        Log.Info("Meltdown Finished");
        m_Meltdowned = true;
    }

    IEnumerator MeltdownRoutine()
    {
        while (m_MeltdownTimer >= 0f)
        {
            m_MeltdownTimer -= Time.DeltaTime;
            yield return null;
        }
        m_MeltdownRoutine = null;
        MeltdownFinished();
    }

    void StopMeltdown()
    {
        if (m_MeltdownRoutine != null) StopRoutine(m_MeltdownRoutine);
        m_MeltdownRoutine = null;
    }

    protected override void OnLevelFinished()
    {
        base.OnLevelFinished();
        m_MeltdownRoutine = null;
    }

    /// <summary>After a continue a sabotaged console counts down again from where it stopped.</summary>
    protected override void OnLevelContinued()
    {
        bool halted = IsHalted;
        base.OnLevelContinued();
        if (halted && m_Sabotaged && !m_Meltdowned && m_MeltdownRoutine == null)
            m_MeltdownRoutine = StartRoutine(MeltdownRoutine());
    }

    static void PlayAlarm()
    {
        var audio = Managers.AudioManager;
        if (audio != null) audio.PlaySabotageSound();
        else InteractionSound.Play2D(AudioClips.SABOTAGE);
    }

    /// <summary>The screen's colour while sabotaged.</summary>
    protected virtual Color SabotagedScreenColor => ConsoleGlowArt.ScreenSabotaged;

    void SetSpriteSabotaged(bool sabotaged)
    {
        WorldTint.Set(m_Sprite, sabotaged ? SabotagedScreenColor : ConsoleGlowArt.ScreenNormal);
    }

    void SetOutlineSabotaged(bool sabotaged)
    {
        if (m_Outline != null) m_Outline.OutlineColor = sabotaged ? ConsoleGlowArt.OutlineSabotaged : ConsoleGlowArt.OutlineNormal;
    }
}

/// <summary>The reactor: a console whose housing also opens or closes with the level's set-up.</summary>
public class Reactor : SabotageableActor
{
    protected override Color SabotagedScreenColor => ConsoleGlowArt.ReactorCoreSabotaged;

    public override void Init(InteractableData data)
    {
        base.Init(data);
        if (m_Animator == null) return;
        // Snap the housing to its state without leaving a trigger pending.
        int key = data.isClosed ? AnimationParameters.CLOSE_KEY : AnimationParameters.OPEN_KEY;
        m_Animator.SetTrigger(key);
        m_Animator.ResetTrigger(key);
    }
}
