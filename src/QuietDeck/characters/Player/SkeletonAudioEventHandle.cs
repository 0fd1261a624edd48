/*
 * Links the events of a skeleton animation to gameplay and sound. Start finds the skeleton on its
 * own object and the player above it, then subscribes one handler, which picks a public method by
 * the event's name. OnDestroy removes that handler and releases both audio players.
 */
using QuietDeck.Core;
using QuietDeck.Engine.Audio;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Skeleton;
using QuietDeck.WorldObjects;

namespace QuietDeck.Characters;

/// <summary>
/// Sits on the player's model and answers the events placed in its skeleton animations: the
/// kill's start and end (which freeze and free the player) and the footstep and kill sounds.
/// </summary>
public sealed class SkeletonAudioEventHandle : Component
{
    public AudioPlayer m_FootstepSource = new();
    public AudioPlayer m_KillSource = new();

    AnimatedSkeleton? m_Skeleton;
    PlayerInteraction? m_Hands;
    Action<TrackEntry, SkeletonEvent>? m_OnEvent;

    protected override void Start()
    {
        m_Skeleton = GetComponent<AnimatedSkeleton>();
        var player = SceneObject.GetComponentInParent<Player>();
        // The cast gives null when no player sits above or its hands are of another type; the kill
        // events then do nothing, while the sounds still play.
        m_Hands = player?.m_Interaction as PlayerInteraction;
        // The delegate is kept in a field so that OnDestroy removes the very one added here;
        // without a skeleton state the field stays null.
        if (m_Skeleton?.State != null) m_Skeleton.State.Event += m_OnEvent = OnSkeletonEvent;
    }

    protected override void OnDestroy()
    {
        if (m_Skeleton?.State != null && m_OnEvent != null) m_Skeleton.State.Event -= m_OnEvent;
        m_FootstepSource.Release();
        m_KillSource.Release();
    }

    void OnSkeletonEvent(TrackEntry entry, SkeletonEvent e)
    {
        // A name that matches no case is ignored.
        switch (e.Data.Name)
        {
            case CrewSkeletonFactory.Events.KillStart: OnKillAnimationStarted(); break;
            case CrewSkeletonFactory.Events.KillEnd: OnKillAnimationEnded(); break;
            case CrewSkeletonFactory.Events.Footstep: PlayFootstepSound(); break;
            case CrewSkeletonFactory.Events.KillSound: PlayKillSound(); break;
        }
    }

    public void OnKillAnimationStarted() => m_Hands?.StartKilling();
    public void OnKillAnimationEnded() => m_Hands?.EndKilling();
    public void PlayFootstepSound() => InteractionSound.PlayOnce(m_FootstepSource, AudioClips.FOOTSTEP);
    public void PlayKillSound() => InteractionSound.PlayOnce(m_KillSource, AudioClips.KILL);
}
