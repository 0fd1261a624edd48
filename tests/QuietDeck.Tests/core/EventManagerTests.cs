/*
 * Pins down how EventManager registers, removes and calls listeners. Parameterless listeners and
 * typed ones are kept in separate chains under the same name, and a typed chain accepts a single
 * delegate type at a time. The manager is static, so the constructor and Dispose reset it around
 * each test. Most tests register the small recording methods, publish, and compare the order in
 * m_Calls; refusals and exceptions are read from m_Log, which captures the log while a test runs.
 */
using QuietDeck.Core;
using QuietDeck.Engine;

namespace QuietDeck.Tests.core;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because all of them
/// work on the same static manager.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class EventManagerTests : IDisposable
{
    const string Name = "TEST_EVENT";
    readonly MemoryLogSink m_Log = new();
    readonly List<string> m_Calls = new();

    public EventManagerTests()
    {
        EventManager.ResetForTests();
        Log.AddSink(m_Log);
    }

    public void Dispose()
    {
        Log.RemoveSink(m_Log);
        EventManager.ResetForTests();
    }

    // Bound to this instance so that identity is target plus method, as game code has it.
    void A() => m_Calls.Add("A");
    void B() => m_Calls.Add("B");
    void OnInt(int v) => m_Calls.Add("int " + v);
    void OnString(string v) => m_Calls.Add("string " + v);
    void OnIntInt(int a, int b) => m_Calls.Add($"int,int {a} {b}");

    [Fact]
    public void Parameterless_and_typed_chains_of_one_name_are_separate()
    {
        EventManager.AddListener(Name, A);
        // WasRegistered looks only at typed chains, so a parameterless listener alone leaves it
        // false.
        Assert.False(EventManager.WasRegistered(Name));
        EventManager.AddListener<int>(Name, OnInt);
        Assert.True(EventManager.WasRegistered(Name));

        EventManager.NotifyEvent(Name);
        Assert.Equal(["A"], m_Calls);

        m_Calls.Clear();
        EventManager.NotifyEvent(Name, 7);
        Assert.Equal(["int 7"], m_Calls);
    }

    /// <summary>
    /// Each row pairs the adding and the removal of one wrong signature. The delegates take the
    /// test instance as an argument because the rows are built in a static member, before any
    /// instance is at hand.
    /// </summary>
    public static TheoryData<string, Action<EventManagerTests>, Action<EventManagerTests>> Mismatches => new()
    {
        { "one value of another type", t => EventManager.AddListener<string>(Name, t.OnString), t => EventManager.RemoveListener<string>(Name, t.OnString) },
        { "two values", t => EventManager.AddListener<int, int>(Name, t.OnIntInt), t => EventManager.RemoveListener<int, int>(Name, t.OnIntInt) },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_signature_mismatch_is_refused_with_its_log_text(string _, Action<EventManagerTests> add, Action<EventManagerTests> remove)
    {
        EventManager.AddListener<int>(Name, OnInt);

        add(this);
        Assert.Equal(["Incompatible delegate types to combine"], m_Log.Errors);

        remove(this);
        Assert.Equal(["Incompatible delegate types to combine", "Incompatible delegate types to remove"], m_Log.Errors);

        // After both refusals the original int listener must still be called exactly once, so a
        // refused call leaves the chain untouched.
        EventManager.NotifyEvent(Name, 1);
        Assert.Equal(["int 1"], m_Calls);
    }

    [Fact]
    public void An_emptied_chain_keeps_its_entry_but_forgets_its_signature()
    {
        EventManager.AddListener<int>(Name, OnInt);
        EventManager.RemoveListener<int>(Name, OnInt);
        Assert.True(EventManager.WasRegistered(Name));

        // With the last int listener gone, the name accepts a string listener without a logged
        // mismatch, although its entry still exists.
        EventManager.AddListener<string>(Name, OnString);
        EventManager.NotifyEvent(Name, "x");

        Assert.Equal(["string x"], m_Calls);
        Assert.Empty(m_Log.Errors);
    }

    [Fact]
    public void A_callback_added_twice_is_called_twice_and_one_removal_leaves_one_call()
    {
        EventManager.AddListener(Name, A);
        EventManager.AddListener(Name, A);
        EventManager.AddListener<int>(Name, OnInt);
        EventManager.AddListener<int>(Name, OnInt);

        EventManager.NotifyEvent(Name);
        EventManager.NotifyEvent(Name, 1);
        Assert.Equal(["A", "A", "int 1", "int 1"], m_Calls);

        m_Calls.Clear();
        EventManager.RemoveListener(Name, A);
        EventManager.RemoveListener<int>(Name, OnInt);
        EventManager.NotifyEvent(Name);
        EventManager.NotifyEvent(Name, 2);
        Assert.Equal(["A", "int 2"], m_Calls);
    }

    [Fact]
    public void Removal_takes_the_most_recent_occurrence()
    {
        EventManager.AddListener(Name, A);
        EventManager.AddListener(Name, B);
        EventManager.AddListener(Name, A);

        // The chain A, B, A loses its last A and becomes A, B, as with the removal of .NET
        // delegates.
        EventManager.RemoveListener(Name, A);
        EventManager.NotifyEvent(Name);

        // Removing the first occurrence instead would give B, A.
        Assert.Equal(["A", "B"], m_Calls);
    }

    [Fact]
    public void Delivery_uses_the_chain_in_force_when_publishing_started()
    {
        // Declared before it is assigned because the lambda has to refer to its own delegate in
        // order to remove itself.
        Action? self = null;
        self = () => { m_Calls.Add("self"); EventManager.RemoveListener(Name, self!); };
        Action removesB = () => { m_Calls.Add("removesB"); EventManager.RemoveListener(Name, B); };
        Action addsA = () => { m_Calls.Add("addsA"); EventManager.AddListener(Name, A); };

        EventManager.AddListener(Name, self);
        EventManager.AddListener(Name, removesB);
        EventManager.AddListener(Name, addsA);
        EventManager.AddListener(Name, B);

        EventManager.NotifyEvent(Name);
        // B is still called although removesB has just removed it, and the A added meanwhile is
        // not. Changes made while publishing apply from the next publication.
        Assert.Equal(["self", "removesB", "addsA", "B"], m_Calls);

        m_Calls.Clear();
        EventManager.NotifyEvent(Name);
        // The second round starts with removesB, addsA, A. addsA adds another A here, but that one
        // would first be heard in a third round.
        Assert.Equal(["removesB", "addsA", "A"], m_Calls);
    }

    [Fact]
    public void Typed_delivery_also_uses_the_chain_in_force_when_publishing_started()
    {
        Action<int>? self = null;
        // Swaps itself for OnInt while handling 1, so OnInt must hear only the 2.
        self = v => { m_Calls.Add("self " + v); EventManager.RemoveListener(Name, self!); EventManager.AddListener<int>(Name, OnInt); };
        EventManager.AddListener(Name, self);

        EventManager.NotifyEvent(Name, 1);
        EventManager.NotifyEvent(Name, 2);

        Assert.Equal(["self 1", "int 2"], m_Calls);
    }

    [Fact]
    public void Unheard_names_and_stray_removals_are_silent()
    {
        EventManager.NotifyEvent(MissionEvents.ON_GAME_CONTINUE);
        EventManager.NotifyEvent(Name, 1);
        EventManager.NotifyEvent(Name, 1, 2);
        EventManager.RemoveListener(Name, A);
        EventManager.RemoveListener<int>(Name, OnInt);

        EventManager.AddListener(Name, A);
        EventManager.RemoveListener(Name, A);
        // Removing a listener a second time, or one that was never added, must leave no log line.
        EventManager.RemoveListener(Name, A);
        EventManager.RemoveListener(Name, B);
        EventManager.NotifyEvent(Name);

        Assert.Empty(m_Calls);
        Assert.Empty(m_Log.Lines);
        Assert.False(EventManager.WasRegistered(Name));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_rest_still_hear_the_event()
    {
        // The throwing listeners are registered first, so the others are reached only if the
        // exception is caught per listener and not around the whole chain.
        EventManager.AddListener(Name, () => throw new InvalidOperationException("boom"));
        EventManager.AddListener(Name, A);
        EventManager.AddListener<int, int>(Name, (_, _) => throw new InvalidOperationException("bang"));
        EventManager.AddListener<int, int>(Name, OnIntInt);

        EventManager.NotifyEvent(Name);
        EventManager.NotifyEvent(Name, 1, 2);

        Assert.Equal(["A", "int,int 1 2"], m_Calls);
        var errors = m_Log.Errors.ToArray();
        Assert.Equal(2, errors.Length);
        Assert.All(errors, e => Assert.Contains(Name, e));
        Assert.Contains("boom", errors[0]);
        Assert.Contains("bang", errors[1]);
    }

    sealed class SpecialTarget : QuietDeck.Characters.TargetNPC;

    [Fact]
    public void A_derived_payload_reaches_listeners_of_its_base_type()
    {
        var heard = new List<QuietDeck.Characters.TargetNPC>();
        EventManager.AddListener<QuietDeck.Characters.TargetNPC>(MissionEvents.ON_TARGET_KILLED, heard.Add);
        var special = new SpecialTarget();

        // The listener is registered for the base type and the object is a SpecialTarget, so the
        // payload type must be TargetNPC and not the object's run-time type.
        EventManager.NotifyTargetKilled(special);

        Assert.Equal([special], heard);
    }

    [Fact]
    public void A_payload_of_the_wrong_type_is_refused_with_an_error()
    {
        EventManager.AddListener<string>(Name, OnString);

        // An int and then a pair of ints are sent to a string listener. Each publication is
        // refused with its own error, and neither throws.
        EventManager.NotifyEvent(Name, 5);
        EventManager.NotifyEvent(Name, 5, 6);

        Assert.Empty(m_Calls);
        Assert.Equal(2, m_Log.Errors.Count());
    }

    [Fact]
    public void IsCompatible_compares_exact_delegate_types()
    {
        Assert.True(EventManager.IsCompatible((Action<int>)OnInt, (Action<int>)(_ => { })));
        Assert.False(EventManager.IsCompatible((Action<int>)OnInt, (Action<string>)OnString));
        // C# contravariance would let an Action<object> be used as an Action<string>, but the
        // check wants identical types and so says no.
        Assert.False(EventManager.IsCompatible((Action<object>)(_ => { }), (Action<string>)OnString));
        Assert.False(EventManager.IsCompatible(null, (Action)A));
    }

    /// <summary>
    /// The handlers only raise a static counter, so they add no allocations of their own to the
    /// measurement.
    /// </summary>
    static int s_Heard;
    static void Count() => s_Heard++;
    static void Count1(int _) => s_Heard++;
    static void Count2(int _, string __) => s_Heard++;

    [Fact]
    public void Publishing_does_not_allocate()
    {
        // The delegates are created once, up front, because creating them inside the measured part
        // would itself allocate.
        Action c0 = Count;
        Action<int> c1 = Count1;
        Action<int, string> c2 = Count2;
        for (int i = 0; i < 3; i++)
        {
            EventManager.AddListener(Name, c0);
            EventManager.AddListener(Name, c1);
            // The two-value listeners need their own name: under Name the typed chain already
            // holds Action<int>, and this signature would be refused.
            EventManager.AddListener(k_Two, c2);
        }
        void Publish()
        {
            EventManager.NotifyEvent(Name);
            EventManager.NotifyEvent(Name, 1);
            EventManager.NotifyEvent(k_Unheard, 1);
            EventManager.NotifyEvent(k_Two, 1, "x");
        }
        // One unmeasured round lets first-call costs, such as compilation and static set-up,
        // happen before the counter is read.
        Publish();

        // Counts only this thread's allocations, so work on other threads cannot disturb the
        // result. Over 1000 rounds even one small allocation per publication would show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Publish();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
    const string k_Two = "TEST_EVENT_TWO";
    const string k_Unheard = "TEST_EVENT_UNHEARD";
}
