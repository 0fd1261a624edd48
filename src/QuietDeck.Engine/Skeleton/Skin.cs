namespace QuietDeck.Engine.Skeleton;

/// <summary>
/// Attachments by (slot, attachment name). Skins are composed by adding others into one:
/// an entry added later replaces the earlier one of the same slot and name.
/// </summary>
public sealed class Skin
{
    readonly record struct Key(int Slot, string Name);

    readonly Dictionary<Key, Attachment> m_Map = new();
    readonly List<(int Slot, string Name, Attachment Attachment)> m_Entries = new();

    public string Name { get; }
    public int Count => m_Entries.Count;

    public Skin(string name) { Name = name; }

    public void SetAttachment(int slotIndex, string name, Attachment attachment)
    {
        var key = new Key(slotIndex, name);
        if (m_Map.ContainsKey(key))
        {
            for (int i = 0; i < m_Entries.Count; i++)
                if (m_Entries[i].Slot == slotIndex && m_Entries[i].Name == name) { m_Entries[i] = (slotIndex, name, attachment); break; }
        }
        else
        {
            m_Entries.Add((slotIndex, name, attachment));
        }
        m_Map[key] = attachment;
    }

    public Attachment? GetAttachment(int slotIndex, string name) => m_Map.GetValueOrDefault(new Key(slotIndex, name));

    public bool RemoveAttachment(int slotIndex, string name)
    {
        if (!m_Map.Remove(new Key(slotIndex, name))) return false;
        m_Entries.RemoveAll(e => e.Slot == slotIndex && e.Name == name);
        return true;
    }

    /// <summary>Copies every entry of <paramref name="other"/> into this skin, replacing entries of the same slot and name. Null adds nothing.</summary>
    public void AddSkin(Skin? other)
    {
        if (other == null || other == this) return;
        foreach (var (slot, name, attachment) in other.m_Entries) SetAttachment(slot, name, attachment);
    }

    /// <summary>Adds the named skin of <paramref name="data"/>; false (and nothing added) when it has none of that name.</summary>
    public bool AddSkin(SkeletonData data, string skinName)
    {
        var s = data.FindSkin(skinName);
        if (s == null) return false;
        AddSkin(s);
        return true;
    }

    public void Clear() { m_Map.Clear(); m_Entries.Clear(); }

    /// <summary>Entries in the order they were first added.</summary>
    public IReadOnlyList<(int Slot, string Name, Attachment Attachment)> Entries => m_Entries;

    public override string ToString() => Name;
}
