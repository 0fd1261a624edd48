/*
 * Runs one set of rules for key-value stores against the in-memory and the SQLite implementation,
 * so that code written for IKeyValueStore behaves the same on either. Each theory receives a kind
 * from Kinds, and Create turns it into an empty store; SQLite stores are also remembered in m_Open
 * so that Dispose can close them. The two facts at the end cover the memory store alone, including
 * its simulated crash through DiscardUnflushed.
 */
using QuietDeck.Engine.Storage;

namespace QuietDeck.Engine.Tests.Storage;

/// <summary>The in-memory semantics every store shares, run against both implementations.</summary>
public sealed class KeyValueSemanticsTests : IDisposable
{
    readonly TempDir m_Dir = new();
    readonly List<IDisposable> m_Open = new();

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    /// <summary>
    /// A new kind needs a name in Kinds and a branch here; any name other than "memory" gives a
    /// SQLite store. The Guid in the file name means that each call starts from a database that
    /// does not exist yet.
    /// </summary>
    IKeyValueStore Create(string kind)
    {
        if (kind == "memory") return new MemoryKeyValueStore();
        var store = SqliteKeyValueStore.Open(m_Dir.File(kind + Guid.NewGuid().ToString("N") + ".db"));
        m_Open.Add(store);
        return store;
    }

    public void Dispose()
    {
        // The stores go first: an open database file blocks deletion of its folder on Windows, and
        // disposing a store may still write to it.
        foreach (var d in m_Open) d.Dispose();
        m_Dir.Dispose();
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Missing_keys_return_the_defaults(string kind)
    {
        var s = Create(kind);
        Assert.Equal(0, s.GetInt("a"));
        Assert.Equal(-1, s.GetInt("a", -1));
        Assert.Equal(0f, s.GetFloat("a"));
        Assert.Equal(7.5f, s.GetFloat("a", 7.5f));
        Assert.Equal("", s.GetString("a"));
        Assert.Equal("x", s.GetString("a", "x"));
        Assert.False(s.HasKey("a"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Values_read_back_from_memory_before_any_flush(string kind)
    {
        var s = Create(kind);
        s.SetInt("i", int.MinValue);
        s.SetFloat("f", 7.25f);
        s.SetString("s", "Güneş кот 🚀");
        Assert.Equal(int.MinValue, s.GetInt("i"));
        Assert.Equal(7.25f, s.GetFloat("f"));
        Assert.Equal("Güneş кот 🚀", s.GetString("s"));
        Assert.True(s.HasKey("i") && s.HasKey("f") && s.HasKey("s"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void A_key_holds_one_type_and_other_getters_return_their_default(string kind)
    {
        var s = Create(kind);
        s.SetFloat("k", 2.5f);
        Assert.Equal(-3, s.GetInt("k", -3));       // float-typed key: GetInt gives the default
        Assert.Equal("d", s.GetString("k", "d"));
        Assert.Equal(2.5f, s.GetFloat("k"));
        Assert.True(s.HasKey("k"));

        s.SetInt("k", 4);                          // another type replaces the value
        Assert.Equal(4, s.GetInt("k"));
        Assert.Equal(-1f, s.GetFloat("k", -1f));   // no conversion from int either

        s.SetString("k", "four");
        Assert.Equal("four", s.GetString("k"));
        Assert.Equal(0, s.GetInt("k"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Delete_key_and_delete_all(string kind)
    {
        var s = Create(kind);
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.DeleteKey("a");
        // Deleting a key that was never set must pass quietly.
        s.DeleteKey("never-there");
        Assert.False(s.HasKey("a"));
        Assert.Equal(2, s.GetInt("b"));
        s.DeleteAll();
        Assert.False(s.HasKey("b"));
        // DeleteAll empties the store but leaves it usable for new writes.
        s.SetInt("c", 3);
        Assert.Equal(3, s.GetInt("c"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Keys_are_case_sensitive_and_the_empty_key_works(string kind)
    {
        var s = Create(kind);
        s.SetInt("Key", 1);
        s.SetInt("key", 2);
        s.SetInt("", 3);
        Assert.Equal(1, s.GetInt("Key"));
        Assert.Equal(2, s.GetInt("key"));
        Assert.Equal(3, s.GetInt(""));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Null_string_value_is_stored_as_empty_and_null_key_throws(string kind)
    {
        var s = Create(kind);
        // Null becomes an empty string under a key that exists, so the read below gives "" and not
        // the caller's default.
        s.SetString("s", null!);
        Assert.True(s.HasKey("s"));
        Assert.Equal("", s.GetString("s", "default"));
        Assert.Throws<ArgumentNullException>(() => s.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => s.SetInt(null!, 1));
    }

    [Fact]
    public void Memory_store_counts_every_flush_and_keeps_a_flushed_copy()
    {
        var s = new MemoryKeyValueStore();
        // Nothing has changed yet, but the call still counts: FlushCount counts calls, not saves.
        s.Flush();
        Assert.Equal(1, s.FlushCount);

        s.SetInt("kept", 1);
        Assert.True(s.HasUnflushedChanges);
        Assert.False(s.IsFlushed("kept"));
        s.Flush();
        Assert.Equal(2, s.FlushCount);
        Assert.False(s.HasUnflushedChanges);
        Assert.True(s.IsFlushed("kept"));

        // The flushed copy holds kept = 1. These two writes exist only in memory, so discarding
        // them removes lost and turns kept from 9 back to 1.
        s.SetInt("lost", 2);
        s.SetInt("kept", 9);
        s.DiscardUnflushed();   // a crash: only what was flushed survives
        Assert.False(s.HasKey("lost"));
        Assert.Equal(1, s.GetInt("kept"));

        // Deletions follow the same rule: once flushed, the discard has no older copy to bring the
        // keys back from.
        s.DeleteAll();
        s.Flush();
        s.DiscardUnflushed();
        Assert.Equal(0, s.Count);
    }

    [Fact]
    public void Writing_the_value_a_key_already_holds_leaves_nothing_to_flush()
    {
        var s = new MemoryKeyValueStore();
        s.SetInt("a", 1);
        s.SetFloat("z", 0f);
        s.Flush();
        s.SetInt("a", 1);
        Assert.False(s.HasUnflushedChanges);
        // 0f == -0f is true in C#, so the store has to compare bits to notice this change.
        s.SetFloat("z", -0f);   // bit-different: a real change
        Assert.True(s.HasUnflushedChanges);
    }
}
