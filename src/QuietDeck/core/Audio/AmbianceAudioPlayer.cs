using System.Numerics;
using QuietDeck.Engine.Audio;
using QuietDeck.Engine.Physics;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Core;

/// <summary>
/// A background sound placed in the level that reacts to the player walking into and out of its trigger.
/// The player has more than one collider (its body and its reach); the range starts with the first of
/// them to come in and ends with the last to leave.
/// </summary>
public abstract class AmbianceAudioPlayer : Component, ITriggerListener2D
{
    protected readonly AudioPlayer m_AudioSource = new() { Loop = true };
    protected AudioClip? m_AudioClip;
    readonly List<Collider2D> m_PlayerCollidersInside = new(2);

    public AudioPlayer AudioSource => m_AudioSource;

    public AudioClip? AudioClip
    {
        get => m_AudioClip;
        set => m_AudioClip = value;
    }

    public virtual void OnPlayerEntersRange(SceneObject player) { }

    public virtual void OnPlayerExitsRange(SceneObject player) { }

    void ITriggerListener2D.OnTriggerEnter2D(Collider2D other)
    {
        if (HashUtils.StringToHash(other.Tag) != HashedCharacterTags.PLAYER_TAG || m_PlayerCollidersInside.Contains(other)) return;
        m_PlayerCollidersInside.Add(other);
        if (m_PlayerCollidersInside.Count == 1) OnPlayerEntersRange(PlayerRoot(other));
    }

    void ITriggerListener2D.OnTriggerExit2D(Collider2D other)
    {
        if (other.Layer != LayerIDs.PLAYER_LAYER || !m_PlayerCollidersInside.Remove(other)) return;
        if (m_PlayerCollidersInside.Count == 0) OnPlayerExitsRange(PlayerRoot(other));
    }

    /// <summary>Forgets whoever was in range without waiting for the trigger (a new level is loading).</summary>
    protected void ForgetColliders() => m_PlayerCollidersInside.Clear();

    // The reach trigger is a child of the player; the distance is measured to the player itself.
    static SceneObject PlayerRoot(Collider2D c) => c.AttachedRigidbody?.SceneObject ?? c.SceneObject;

    protected override void OnDestroy() => m_AudioSource.Release();
}

/// <summary>
/// A looping ambience whose volume follows the player's squared distance: full inside
/// <see cref="MaxVolumeAtDistance"/>, fading out towards <see cref="MinVolumeAtDistance"/>, faint beyond.
/// Both settings are squared distances.
/// </summary>
public class LoopingAmbiancePlayer : AmbianceAudioPlayer
{
    /// <summary>The volume beyond the fade, so the room is still faintly heard.</summary>
    public const float FarVolume = 0.02f;

    protected float m_MinVolumeAtDistance = 64f;
    protected float m_MaxVolumeAtDistance = 4f;
    protected float m_Volume;
    protected float m_EmitterVolume = 1f;
    protected bool m_PlayerInRange;
    protected Transform? m_PlayerTransform;
    AudioClips m_ClipName = AudioClips.COUNT;

    /// <summary>Squared distance from which on only <see cref="FarVolume"/> is left.</summary>
    public float MinVolumeAtDistance { get => m_MinVolumeAtDistance; set => m_MinVolumeAtDistance = value; }

    /// <summary>Squared distance inside which the volume is full.</summary>
    public float MaxVolumeAtDistance { get => m_MaxVolumeAtDistance; set => m_MaxVolumeAtDistance = value; }

    /// <summary>The emitter's own level (0..1) on top of the distance volume, as the ship data gives it.</summary>
    public float EmitterVolume { get => m_EmitterVolume; set => m_EmitterVolume = Math.Clamp(value, 0f, 1f); }

    /// <summary>The table clip to play; taken from the audio manager the first time the player comes in range.</summary>
    public AudioClips ClipName { get => m_ClipName; set => m_ClipName = value; }

    public float Volume => m_Volume;
    public bool PlayerInRange => m_PlayerInRange;

    static bool SoundOn => Managers.AudioManager?.SoundEnabled ?? true;

    protected override void Start()
    {
        // Ambience has its own bus, so it follows the sound volume and stays under the effects.
        if (Managers.AudioManager is { } audio) m_AudioSource.Bus = audio.Mix.Ambience;
        this.Listen<bool>(UIToggleEvents.ON_SOUND_STATE_CHANGED, OnSoundStateChanged);
        this.Listen(MissionEvents.ON_GAME_PAUSED, OnGamePaused);
        this.Listen(MissionEvents.ON_GAME_UNPAUSED, OnGameUnpaused);
        this.Listen(MissionEvents.ON_GAME_WON, OnLevelEnded);
        this.Listen(MissionEvents.ON_GAME_LOST, OnLevelEnded);
        // A continue resumes the same attempt, so the room sounds again once play resumes.
        this.Listen(MissionEvents.ON_AD_WATCHED_TO_CONTINUE, OnContinued);
        this.Listen(LoadingEvents.ON_LOADING_STARTED, OnLoadingStarted);
    }

    AudioClip? Clip()
    {
        if (m_AudioClip == null && m_ClipName != AudioClips.COUNT)
            m_AudioClip = Managers.AudioManager?.GetAudioClip(m_ClipName) ?? SoundDesign.Get(m_ClipName);
        return m_AudioClip;
    }

    public override void OnPlayerEntersRange(SceneObject player)
    {
        m_PlayerTransform = player.Transform;
        m_PlayerInRange = true;
        if (!SoundOn) return;
        // Start at the right level rather than at full volume for a frame.
        UpdateVolume();
        m_AudioSource.Clip = Clip();
        m_AudioSource.Volume = m_Volume * m_EmitterVolume;
        m_AudioSource.Play();
    }

    public override void OnPlayerExitsRange(SceneObject player)
    {
        StopAndClear();
        m_PlayerTransform = null;
        m_PlayerInRange = false;
    }

    public void OnSoundStateChanged(bool enabled)
    {
        // Switching on only arms the clip; it sounds again on the next unpause or range entry.
        if (enabled) { if (m_PlayerInRange) m_AudioSource.Clip = Clip(); }
        else StopAndClear();
    }

    /// <summary>Volume for a squared distance between the player and this ambience.</summary>
    public static float VolumeAt(float sqrDistance, float maxVolumeAtSqrDistance, float minVolumeAtSqrDistance)
    {
        if (sqrDistance < maxVolumeAtSqrDistance) return 1f;
        if (sqrDistance > minVolumeAtSqrDistance) return FarVolume;
        float span = minVolumeAtSqrDistance - maxVolumeAtSqrDistance;
        if (span <= 0f) return 1f;
        float linear = (minVolumeAtSqrDistance - sqrDistance) / span;
        // The fade ends on the far volume: fading to silence and then jumping back up would be heard.
        return MathF.Max(linear, FarVolume);
    }

    protected override void Update()
    {
        if (!m_PlayerInRange) return;
        UpdateVolume();
        if (SoundOn) m_AudioSource.Volume = m_Volume * m_EmitterVolume;
    }

    void UpdateVolume()
    {
        if (m_PlayerTransform == null || m_PlayerTransform.SceneObject.IsDestroyed) return;
        float sqr = Vector2.DistanceSquared(m_PlayerTransform.Position, Transform.Position);
        m_Volume = VolumeAt(sqr, m_MaxVolumeAtDistance, m_MinVolumeAtDistance);
    }

    void OnGamePaused()
    {
        if (m_AudioSource.IsPlaying) m_AudioSource.Pause();
    }

    void OnGameUnpaused()
    {
        if (m_AudioSource.Clip == null) return;
        if (m_AudioSource.IsPaused) m_AudioSource.UnPause();
        else if (!m_AudioSource.IsPlaying) m_AudioSource.Play();
    }

    void OnLevelEnded() => StopAndClear();

    void OnContinued()
    {
        if (m_PlayerInRange && SoundOn) m_AudioSource.Clip = Clip();
    }

    void OnLoadingStarted()
    {
        StopAndClear();
        ForgetColliders();
        m_PlayerTransform = null;
        m_PlayerInRange = false;
    }

    void StopAndClear()
    {
        if (m_AudioSource.IsPlaying || m_AudioSource.IsPaused) m_AudioSource.Stop();
        m_AudioSource.Clip = null;
    }
}
