namespace QuietDeck.Level;

/// <summary>Access settings of one kind of configured object (a file under data/interactables/).</summary>
public sealed class InteractableInfo
{
    public string Name { get; }
    internal InteractionPrivilege[] m_Priviliges;
    internal InteractionPrivilege[] m_FixPriviliges;

    public InteractableInfo(string name, InteractionPrivilege[] priviliges, InteractionPrivilege[] fixPriviliges)
    {
        Name = name;
        m_Priviliges = priviliges;
        m_FixPriviliges = fixPriviliges;
    }

    /// <summary>Required to use.</summary>
    public IReadOnlyList<InteractionPrivilege> Priviliges => m_Priviliges;

    /// <summary>Required to repair after sabotage.</summary>
    public IReadOnlyList<InteractionPrivilege> FixPriviliges => m_FixPriviliges;

    /// <summary>Only the single-entry list [LOCKED] counts as locked (the map screen greys such rooms).</summary>
    public bool IsLocked => m_Priviliges.Length == 1 && m_Priviliges[0] == InteractionPrivilege.LOCKED;

    /// <summary>OR of (1 &lt;&lt; (value mod 32)) over a privilege list.</summary>
    public static int Combine(IEnumerable<InteractionPrivilege> privileges)
    {
        int bits = 0;
        foreach (var p in privileges) bits |= 1 << ((int)p & 31);
        return bits;
    }

    public override string ToString() => Name;
}
