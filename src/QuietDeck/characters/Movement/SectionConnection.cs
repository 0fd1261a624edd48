using System.Numerics;
using QuietDeck.Engine.Scenes;
using QuietDeck.WorldObjects;

namespace QuietDeck.Characters;

/// <summary>A door between rooms, with where to stand to use it.</summary>
public sealed class SectionConnection : Component
{
    public Section[] m_Sections = [];
    /// <summary>Where the rooms are entered; nothing reads them yet.</summary>
    public Vector3[] m_EntryPoints = [];
    public Vector3[] m_DoorHandlePositions = [];
    public InteractableActor? m_Door;

    public Section[] Sections => m_Sections;
    public Vector3[] EntryPoints => m_EntryPoints;
    public Vector3[] DoorHandlePositions => m_DoorHandlePositions;
    public InteractableActor? Door => m_Door;
}
