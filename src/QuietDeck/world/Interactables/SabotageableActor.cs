using QuietDeck.Level;

namespace QuietDeck.WorldObjects;

/// <summary>
/// A console or reactor the player can sabotage and a crew member repairs. This is the part the
/// characters talk to; the meltdown and repair rules grow on it with the sabotage feature.
/// </summary>
public abstract class SabotageableActor : InteractableActor
{
    public bool m_Sabotaged;
    public bool m_Meltdowned;

    public override bool IsForbidden => true;
    public override InteractableActorType ActorType => InteractableActorType.SABOTAGEABLE;

    public bool IsSabotaged => m_Sabotaged;

    protected override void Start()
    {
        base.Start();
        m_FailText = "You were caught while you were trying to sabotage a console";
    }
}
