/*
 * Checks that KeyValueStore.Current can be replaced, that Reset installs and returns a new empty
 * memory store, and that null is refused.
 */
using QuietDeck.Engine.Storage;

namespace QuietDeck.Engine.Tests.Storage;

/// <summary>
/// Current is static; xUnit runs the classes of one collection one after another, so they cannot
/// swap it under each other.
/// </summary>
[Collection("Storage statics")]
public sealed class KeyValueStoreTests
{
    [Fact]
    public void Current_is_a_memory_store_until_the_host_sets_one_and_reset_puts_a_fresh_one()
    {
        var before = KeyValueStore.Current;
        try
        {
            var fresh = KeyValueStore.Reset();
            Assert.Same(fresh, KeyValueStore.Current);
            fresh.SetInt("a", 1);

            var other = new MemoryKeyValueStore();
            KeyValueStore.Current = other;
            Assert.Same(other, KeyValueStore.Current);
            Assert.False(KeyValueStore.Current.HasKey("a"));

            var again = KeyValueStore.Reset();
            Assert.NotSame(fresh, again);
            Assert.Equal(0, again.Count);
            Assert.Throws<ArgumentNullException>(() => KeyValueStore.Current = null!);
        }
        finally
        {
            // Restores the earlier store even when an assertion fails, so later tests are not
            // affected.
            KeyValueStore.Current = before;
        }
    }
}
