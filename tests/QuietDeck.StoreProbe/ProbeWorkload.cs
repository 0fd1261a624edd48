namespace QuietDeck.StoreProbe;

/// <summary>
/// What the probe writes in step n, and what a store whose last completed flush was step N must hold.
/// Shared with the kill test (the test project references this one), so the writer and the checker cannot drift apart.
/// </summary>
public static class ProbeWorkload
{
    public const string CounterKey = "counter";
    public const int Slots = 50;
    /// <summary>Every step that is a multiple of this wipes the store first (DeleteAll in the same flush).</summary>
    public const int WipeEvery = 97;

    public static string SlotKey(int slot) => "slot" + slot;
    public static string Text(int n) => "v" + n + ":" + new string((char)('a' + n % 26), 200 + n * 37 % 3000);
    public static float Half(int n) => n * 0.5f;

    /// <summary>Step n: the writes that the following flush commits together.</summary>
    public static void Write(QuietDeck.Engine.Storage.IKeyValueStore store, int n)
    {
        if (n % WipeEvery == 0) store.DeleteAll();
        store.SetInt(CounterKey, n);
        store.SetInt(SlotKey(n % Slots), n);
        store.SetFloat("half", Half(n));
        store.SetString("text", Text(n));
        if (n % 2 == 1) store.SetInt("odd", n);
        else store.DeleteKey("odd");
    }

    /// <summary>Checks that <paramref name="store"/> holds exactly the state after step N = its counter. Returns a problem or null.</summary>
    public static string? Check(QuietDeck.Engine.Storage.IKeyValueStore store, out int n)
    {
        n = store.GetInt(CounterKey, 0);
        if (n == 0) return store.HasKey(CounterKey) ? "counter is 0" : null;
        int lastWipe = n / WipeEvery * WipeEvery; // the step that last wiped (0: none)
        for (int slot = 0; slot < Slots; slot++)
        {
            int expected = n - ((n - slot) % Slots + Slots) % Slots; // largest step <= n in this slot
            bool present = expected >= 1 && expected >= lastWipe;
            if (present != store.HasKey(SlotKey(slot)))
                return $"at counter {n}: {SlotKey(slot)} present={store.HasKey(SlotKey(slot))}, expected {present}";
            if (present && store.GetInt(SlotKey(slot), -1) != expected)
                return $"at counter {n}: {SlotKey(slot)} = {store.GetInt(SlotKey(slot), -1)}, expected {expected}";
        }
        if (store.GetFloat("half", -1f) != Half(n)) return $"at counter {n}: half = {store.GetFloat("half", -1f)}";
        if (store.GetString("text", "") != Text(n)) return $"at counter {n}: text does not match";
        bool odd = n % 2 == 1;
        if (store.HasKey("odd") != odd) return $"at counter {n}: odd present={store.HasKey("odd")}";
        if (odd && store.GetInt("odd", -1) != n) return $"at counter {n}: odd = {store.GetInt("odd", -1)}";
        return null;
    }
}
