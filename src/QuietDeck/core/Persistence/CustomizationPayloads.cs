using System.Runtime.CompilerServices;

namespace QuietDeck.Core;

/// <summary>The selection IDs of a full set, as the store writes them.</summary>
public readonly record struct FullSetSelection(int HatID, int FrontArmID, int BackArmID, int ChestID, int LegID, int BackID);

/// <summary>
/// The customization events carry the catalogue's own types (its body-type enumeration and set
/// record). The store listens and publishes through this, so it needs neither type itself.
/// </summary>
public interface ICustomizationPayloads
{
    /// <summary>Subscribes the store to "ON_CUSTOMIZED_PART_CHANGED" and "ON_FULL_SET_CHANGE".</summary>
    void AddListeners(Action<int, int> onPartChanged, Action<FullSetSelection> onFullSetChanged);

    /// <summary>Publishes "ON_CUSTOMIZED_PART_CHANGED" with the body type as the catalogue's enumeration.</summary>
    void NotifyPartChanged(int bodyType, int selectionID);
}

/// <summary>The catalogue's payload types, named once where both are known.</summary>
public sealed class CustomizationPayloads<TBodyType, TSet> : ICustomizationPayloads
    where TBodyType : struct, Enum
    where TSet : class
{
    readonly Func<TSet, FullSetSelection> m_ReadSet;

    public CustomizationPayloads(Func<TSet, FullSetSelection> readSet)
    {
        if (Unsafe.SizeOf<TBodyType>() != sizeof(int))
            throw new ArgumentException($"{typeof(TBodyType).Name} must be a 32-bit enumeration");
        m_ReadSet = readSet ?? throw new ArgumentNullException(nameof(readSet));
    }

    public void AddListeners(Action<int, int> onPartChanged, Action<FullSetSelection> onFullSetChanged)
    {
        EventManager.AddListener<TBodyType, int>(CustomizationEvents.ON_CUSTOMIZED_PART_CHANGED,
            (bodyType, selectionID) => onPartChanged(Unsafe.As<TBodyType, int>(ref bodyType), selectionID));
        EventManager.AddListener<TSet>(CustomizationEvents.ON_FULL_SET_CHANGE,
            set => { if (set != null) onFullSetChanged(m_ReadSet(set)); });
    }

    public void NotifyPartChanged(int bodyType, int selectionID) =>
        EventManager.NotifyEvent(CustomizationEvents.ON_CUSTOMIZED_PART_CHANGED, Unsafe.As<int, TBodyType>(ref bodyType), selectionID);
}
