/*
 * Names the tags that mark characters and objects, and precomputes a hash of each so that a tag
 * check can compare two ints. The hashed classes derive every value from the string constants, so
 * an edited string carries through to its hash. Equality is exact and case-sensitive, because the
 * hash covers each character as it stands.
 */
namespace QuietDeck.Core;

public static class CharacterTags
{
    public const string PLAYER_TAG = "Player";
    /// <summary>
    /// The value is "Enemy", not the constant's own wording, so a scene object must carry exactly
    /// that text to match.
    /// </summary>
    public const string TARGET_NPC_TAG = "Enemy";
    public const string NEUTRAL_NPC_TAG = "Neutral";
    public const string PET_NPC_TAG = "Pet";
    public const string ALLY_NPC_TAG = "Ally";
}

public static class ObjectTags
{
    public const string SABOTAGABLE_OBJECT_TAG = "Sabotageable";
    public const string OBSTACLE_OBJECT_TAG = "Obstacle";
    public const string INTERACTABLE_OBJECT_TAG = "Interactable";
    public const string VENT_TAG = "Vent";
    public const string GENERAL_USABLE_OBJECT = "GeneralUsable";
    public const string LASER_DEVICE = "Laser";
    public const string PICKUPABLE_OBJECT = "Pickupable";
}

/// <summary>
/// Tag hashes; a collider's tag is matched by hashing it with <see cref="HashUtils.StringToHash"/>
/// and comparing against these.
/// </summary>
public static class HashedCharacterTags
{
    /// <summary>
    /// Computed at run time when the class is initialised, so these are not compile-time constants
    /// and cannot serve as case labels in a switch.
    /// </summary>
    public static readonly int PLAYER_TAG = HashUtils.StringToHash(CharacterTags.PLAYER_TAG);
    public static readonly int TARGET_NPC_TAG = HashUtils.StringToHash(CharacterTags.TARGET_NPC_TAG);
    public static readonly int NEUTRAL_NPC_TAG = HashUtils.StringToHash(CharacterTags.NEUTRAL_NPC_TAG);
    public static readonly int PET_NPC_TAG = HashUtils.StringToHash(CharacterTags.PET_NPC_TAG);
    public static readonly int ALLY_NPC_TAG = HashUtils.StringToHash(CharacterTags.ALLY_NPC_TAG);
}

public static class HashedObjectTags
{
    public static readonly int SABOTAGABLE_OBJECT_TAG = HashUtils.StringToHash(ObjectTags.SABOTAGABLE_OBJECT_TAG);
    public static readonly int OBSTACLE_OBJECT_TAG = HashUtils.StringToHash(ObjectTags.OBSTACLE_OBJECT_TAG);
    public static readonly int INTERACTABLE_OBJECT_TAG = HashUtils.StringToHash(ObjectTags.INTERACTABLE_OBJECT_TAG);
    public static readonly int VENT_TAG = HashUtils.StringToHash(ObjectTags.VENT_TAG);
    /// <summary>
    /// Hashes GENERAL_USABLE_OBJECT; the string constant's name has no _TAG ending, and the same
    /// goes for the two below.
    /// </summary>
    public static readonly int GENERAL_USABLE_OBJECT_TAG = HashUtils.StringToHash(ObjectTags.GENERAL_USABLE_OBJECT);
    public static readonly int LASER_DEVICE_TAG = HashUtils.StringToHash(ObjectTags.LASER_DEVICE);
    public static readonly int PICKUPABLE_OBJECT_TAG = HashUtils.StringToHash(ObjectTags.PICKUPABLE_OBJECT);
}
