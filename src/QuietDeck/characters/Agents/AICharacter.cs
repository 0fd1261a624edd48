namespace QuietDeck.Characters;

/// <summary>A crew figure: walks navigation-mesh paths and may walk after another character.</summary>
public abstract class AICharacter : Character
{
    public PathBasedMovement? m_PathBasedMovement;

    public PathBasedMovement? PathBasedMovement => m_PathBasedMovement;

    /// <summary>The character a follower walks after.</summary>
    public Character? FollowTarget { get; set; }

    protected override void Awake()
    {
        base.Awake();
        m_PathBasedMovement ??= GetComponent<PathBasedMovement>();
    }
}
