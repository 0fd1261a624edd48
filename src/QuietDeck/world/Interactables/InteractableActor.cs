using System.Collections;
using QuietDeck.Characters;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Animation;
using QuietDeck.Engine.Audio;
using QuietDeck.Engine.Scenes;
using QuietDeck.Level;

namespace QuietDeck.WorldObjects;

/// <summary>
/// Base of every usable world object: privilege check, cool-down between uses, an optional use
/// timer with its sound, and telling the user when the use is done.
/// </summary>
public abstract class InteractableActor : Component, IInteractable
{
    public bool m_Active;
    public float m_UseInterval;
    public float m_NextUsableTime;
    public Animator? m_Animator;
    public IInstigator? m_Interactor;
    public InteractionPrivilege[] m_InteractionPrivileges = [];
    public int m_ComposedInteractionPrivilege;
    public float m_RequiredTimeToUse;
    public float m_RequiredTimeToUnuse;
    public float m_UseTimer;
    public int m_ID;
    public AudioPlayer? m_AudioSource;
    public AudioClips m_UseClip = AudioClips.COUNT;
    public AudioClips m_UnuseClip = AudioClips.COUNT;
    public Routine? m_TimerRoutine;
    public string m_FailText = string.Empty;
    /// <summary>Phrase key of the caught-using message.</summary>
    public string m_FailTextLocalizator = string.Empty;

    public bool IsActive => m_Active;
    public int ID => m_ID;

    public virtual string FailText => m_FailText;
    public virtual string FailTextKey => m_FailTextLocalizator;
    public virtual bool IsForbidden => false;
    public virtual InteractableActorType ActorType => InteractableActorType.WORLD_OBJECT;

    /// <summary>The game clock the cool-down is measured on.</summary>
    protected static float Now => Time.Elapsed;

    protected override void Start()
    {
        m_NextUsableTime = Now;
        m_ComposedInteractionPrivilege = InteractableInfo.Combine(m_InteractionPrivileges);
        this.Listen(MissionEvents.ON_GAME_WON, OnLevelFinished);
        this.Listen(MissionEvents.ON_GAME_LOST, OnLevelFinished);
        this.Listen(MissionEvents.ON_AD_WATCHED_TO_CONTINUE, OnLevelContinued);
    }

    /// <summary>The level ended: nobody is using the object and its timers stop.</summary>
    protected virtual void OnLevelFinished()
    {
        m_InterruptedUser = m_Interactor;
        m_Interactor = null;
        StopAllRoutines();
        m_TimerRoutine = null;
        m_Halted = true;
    }

    /// <summary>Who was using the object when the level ended; a continue gives the use back.</summary>
    IInstigator? m_InterruptedUser;
    /// <summary>The end of the level stopped the object's timers.</summary>
    bool m_Halted;

    /// <summary>Whether the end of the level left the object waiting for a continue.</summary>
    public bool IsHalted => m_Halted;

    /// <summary>
    /// The player continued a lost level: the object's stopped timers run again, and a crew member
    /// cut off mid-use (a repair) starts its use over. The player's own use is not replayed behind
    /// the watchers' backs: its hands are just freed.
    /// </summary>
    protected virtual void OnLevelContinued()
    {
        if (!m_Halted) return;
        m_Halted = false;
        var user = m_InterruptedUser;
        m_InterruptedUser = null;
        if (user == null) return;
        if (user is AIInteraction && CanInteract(user)) OnInteract(user);
        else user.OnInteractionCompleted(this);
    }

    /// <summary>Applies the level's record for this object.</summary>
    public virtual void Init(InteractableData data)
    {
        StopUseTimer();
        m_Interactor = null;
        m_InterruptedUser = null;
        m_Halted = false;
        m_NextUsableTime = Now;
        // A record without settings keeps the object's own requirement.
        m_ComposedInteractionPrivilege = data.info != null
            ? InteractableInfo.Combine(data.info.Priviliges)
            : InteractableInfo.Combine(m_InteractionPrivileges);
    }

    public virtual bool CanInteract(IInstigator eventInstigator) => CanInteract(eventInstigator.CombinedPrivilege);

    /// <summary>Whether <paramref name="privilege"/> holds every bit this object requires (busy or not).</summary>
    public bool Admits(int privilege) => (privilege & m_ComposedInteractionPrivilege) == m_ComposedInteractionPrivilege;

    /// <summary>Holds every required bit, nobody is using it, and the cool-down has passed.</summary>
    public virtual bool CanInteract(int privilege)
    {
        if (!Admits(privilege)) return false;
        if (m_Interactor != null) return false;
        return m_NextUsableTime < Now;
    }

    public virtual void OnInteract(IInstigator eventInstigator)
    {
        StopUseTimer();
        m_Interactor = eventInstigator;
        m_NextUsableTime = Now + m_UseInterval;

        AudioClips clip;
        if (m_Active)
        {
            m_UseTimer = m_RequiredTimeToUnuse;
            clip = m_UnuseClip;
        }
        else
        {
            m_UseTimer = m_RequiredTimeToUse;
            clip = m_UseClip;
        }

        InteractionSound.PlayOnce(m_AudioSource, clip);

        if (m_UseTimer > 0f) m_TimerRoutine = StartRoutine(UseTimerRoutine());
        else InteractImpl(m_Interactor);
    }

    IEnumerator UseTimerRoutine()
    {
        while (m_UseTimer > 0f)
        {
            m_UseTimer -= Time.DeltaTime;
            yield return null;
        }
        m_TimerRoutine = null;
        InteractImpl(m_Interactor);
    }

    public virtual void AbortInteraction(IInstigator eventInstigator)
    {
        if (m_AudioSource != null && m_AudioSource.IsPlaying) m_AudioSource.Stop();
        StopUseTimer();
        m_Interactor = null;
    }

    /// <summary>Tells the user the use is complete and frees the object. Every InteractImpl ends with it.</summary>
    protected void OnInteractionEnd()
    {
        var interactor = m_Interactor;
        if (interactor != null) interactor.OnInteractionCompleted(this);
        m_Interactor = null;
    }

    protected void StopUseTimer()
    {
        if (m_TimerRoutine != null) StopRoutine(m_TimerRoutine);
        m_TimerRoutine = null;
    }

    public abstract void Use(IInstigator? instigator);
    public abstract void Unuse(IInstigator? instigator);
    public abstract void InteractImpl(IInstigator? instigator);
}
