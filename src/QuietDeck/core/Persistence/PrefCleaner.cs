using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Storage;

namespace QuietDeck.Core;

/// <summary>Development only: erases every saved value before its first frame. Never in a shipped scene.</summary>
public sealed class PrefCleaner : Component
{
    protected override void Start()
    {
        KeyValueStore.Current.DeleteAll();
        KeyValueStore.Current.Flush();
    }
}
