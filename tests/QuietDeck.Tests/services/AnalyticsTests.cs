/*
 * Checks analytics from the event numbers up to the written record. The first class needs no
 * world: it pins ids and names, and validates the authored event list. The second builds the three
 * controllers over fakes and follows one LogEvent call as it fans out to Firebase, Facebook and
 * Adjust, including when a service is not up. The third boots the game with the local services and
 * reads back the file they write. Services and log sinks are static, so the tests set them before
 * building and undo their changes afterwards.
 */
using System.Text.Json;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Services;
using QuietDeck.Services;

namespace QuietDeck.Tests.Services;

public sealed class AnalyticsEventIdTests
{
    /// <summary>
    /// Rows pair an event with its number and name. A level start is the level id plus 100, and the
    /// name counts from id 20: LevelStartEvent(145) gives 245 and level126. A level end adds 230,
    /// so 31 gives 261. Claims add a zero-based index to the track's start, so (15, 8) gives 560 +
    /// 8 = 568, named claim9. The later skip rows carry a dotless i, which is part of the name and
    /// must match exactly.
    /// </summary>
    public static TheoryData<AnalyticsEvent, int, string> Ids => new()
    {
        { AnalyticsManager.LevelStartEvent(20), 120, "c_start_level1" },
        { AnalyticsManager.LevelStartEvent(145), 245, "c_start_level126" },
        { AnalyticsManager.LevelEndEvent(31), 261, "c_end_level12" },
        { AnalyticsManager.LevelEndEvent(145), 375, "c_end_level126" },
        { AnalyticsManager.SkipLevelEvent(119), 2099, "c_skip_level100" },
        { AnalyticsManager.SkipLevelEvent(120), 2100, "c_sk\u0131p_level101" },
        { AnalyticsManager.SkipLevelEvent(145), 2125, "c_sk\u0131p_level126" },
        { AnalyticsManager.SpecialTargetLevelStartEvent(20000), 20000, "c_special_target_level_start_1" },
        { AnalyticsManager.SpecialTargetLevelStartEvent(20004), 20004, "c_special_target_level_start_5" },
        { AnalyticsManager.SpecialTargetLevelCompleteEvent(20000), 30000, "c_special_target_level_complete_1" },
        { AnalyticsManager.AchievementClaimEvent(1, 0), 420, "c_achievement_kill_claim1" },
        { AnalyticsManager.AchievementClaimEvent(15, 8), 568, "c_achievement_watch_ad_count_claim9" },
        { AnalyticsManager.AchievementClaimEvent(7, 0), 0, "None" }, // hat count: no claim events
        { (AnalyticsEvent)(AnalyticsManager.ColorStart + 1 - 1), 5000, "c_customization_color_item1" },
        { (AnalyticsEvent)(AnalyticsManager.HatStart + 0), 5100, "c_customization_hat_item1" },
        { (AnalyticsEvent)(AnalyticsManager.SetStart + 7), 5507, "c_customization_impostersChoice_item8" },
        { (AnalyticsEvent)3020, 3020, "c_miniquest_kill_pink_3" },
        { (AnalyticsEvent)4000, 4000, "c_miniquest_rewarded_ad_watch" },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void Numbered_ranges_give_the_catalogue_ids_and_names(AnalyticsEvent ev, int id, string name)
    {
        Assert.Equal(id, (int)ev);
        // An undefined enum value prints as its number, so this also proves that a member exists
        // for the id.
        Assert.Equal(name, ev.ToString());
    }

    /// <summary>
    /// -1 marks a track without claim events, such as track 7, for which AchievementClaimEvent
    /// returns None. The starts do not rise with the track number: 14 begins at 590 but 15 at 560.
    /// </summary>
    [Theory]
    [InlineData(0, 400)] [InlineData(1, 420)] [InlineData(2, 440)] [InlineData(3, -1)] [InlineData(4, 480)]
    [InlineData(5, 500)] [InlineData(6, -1)] [InlineData(7, -1)] [InlineData(11, -1)] [InlineData(12, 520)]
    [InlineData(13, 540)] [InlineData(14, 590)] [InlineData(15, 560)] [InlineData(16, -1)] [InlineData(17, -1)]
    public void Claim_start_of_each_track(int track, int start) =>
        Assert.Equal(start, AnalyticsManager.GetClaimStartForAchievementType(track));

    [Fact]
    public void The_authored_list_names_every_event_once()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var list = AnalyticsEvents.Load(Path.Combine(AppContext.BaseDirectory, "data", AnalyticsEvents.DataFile), AnalyticsEvents.DataFile);
            // Faults in the list are logged, not thrown, so the sink must be empty. This is also
            // what rules out duplicates, because the set comparison below would ignore them.
            Assert.Empty(sink.Errors);
            var expected = Enum.GetValues<AnalyticsEvent>().Where(e => e != AnalyticsEvent.None).ToHashSet();
            Assert.True(expected.SetEquals(list.EventInfos.Select(e => e.analyticsEvent)));
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// Of four entries only the first survives: the second is unknown, the third repeats the first
    /// and the fourth is None. Messages carry the zero-based position in the list, so an author can
    /// find the entry.
    /// </summary>
    [Fact]
    public void Authoring_faults_in_the_list_are_named_and_skipped()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var list = AnalyticsEvents.Parse("""
                { "eventInfos": [ { "analyticsEvent": "c_start_level1" }, { "analyticsEvent": "c_nope" },
                                  { "analyticsEvent": "c_start_level1" }, { "analyticsEvent": "None" } ] }
                """, "events.json");
            Assert.Equal([AnalyticsEvent.c_start_level1], list.EventInfos.Select(e => e.analyticsEvent));
            Assert.Contains("events.json: eventInfos[1].analyticsEvent = \"c_nope\" is not an analytics event", sink.Errors);
            Assert.Contains("events.json: eventInfos[2].analyticsEvent = \"c_start_level1\" is listed twice", sink.Errors);
        }
        finally { Log.RemoveSink(sink); }
    }
}

/// <summary>
/// xUnit creates a new instance for each test, so the constructor and Dispose surround every one
/// with a world reset and a fresh set of fakes.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AnalyticsFlowTests : IDisposable
{
    readonly MemoryLogSink m_Log = new();
    readonly FakeFirebase m_Firebase;
    /// <summary>
    /// Facebook starts out initialised, so a test has only Firebase to bring up, or turns this off
    /// to see events dropped.
    /// </summary>
    readonly FakeFacebook m_Facebook = new() { IsInitialized = true };
    readonly FakeAttribution m_Adjust = new();

    public AnalyticsFlowTests()
    {
        World.Reset();
        Log.AddSink(m_Log);
        m_Firebase = new FakeFirebase(new LocalRemoteConfig(Path.Combine(Path.GetTempPath(), "qd-none", "x.json")));
        PlatformServices.Firebase = m_Firebase;
        PlatformServices.Facebook = m_Facebook;
        PlatformServices.Attribution = m_Adjust;
    }

    public void Dispose()
    {
        Log.RemoveSink(m_Log);
        World.Reset();
    }

    /// <summary>
    /// Must run after the fakes are installed. Building fills the static controller list, and Init
    /// is then called by hand because no game is booted here to do it.
    /// </summary>
    AnalyticsManager Build(AnalyticsEvents events)
    {
        var manager = ServiceObjects.BuildAnalytics(null, events, new ServiceSettings { Adjust = new AdjustSettings("tok123456789", logLevel: 7, environment: 1) });
        foreach (var c in AnalyticsManager.analyticsControllers) c.Init();
        return manager;
    }

    [Fact]
    public void Controllers_are_collected_in_hierarchy_order_and_adjust_starts_with_the_settings()
    {
        Build(AnalyticsEvents.Default);
        // Assert.Collection checks the count as well as the order, so a fourth controller would
        // fail here too.
        Assert.Collection(AnalyticsManager.analyticsControllers,
            c => Assert.IsType<FirebaseAnalyticsController>(c),
            c => Assert.IsType<FacebookAnalyticsController>(c),
            c => Assert.IsType<AdjustController>(c));
        var config = m_Adjust.Config!;
        Assert.Equal("tok123456789", config.AppToken);
        // Environment 1 from Build becomes Production, and log level 7 becomes Suppress, which
        // comes with the flag that allows it.
        Assert.Equal(AttributionEnvironment.Production, config.Environment);
        Assert.True(config.AllowSuppressLogLevel);
        Assert.Equal(AttributionLogLevel.Suppress, config.LogLevel);
        Assert.True(config.LaunchDeferredDeeplink);
    }

    [Fact]
    public void An_event_before_firebase_is_up_reaches_the_others_only()
    {
        Build(AnalyticsEvents.Default);
        var so = new SceneObject("FirebaseManager");
        // Adding the component does not bring Firebase up; the test decides when by calling
        // InvokeStart later.
        var fm = so.AddComponent<FirebaseManager>();

        AnalyticsManager.LogEvent(AnalyticsEvent.c_end_level12);
        Assert.Empty(m_Firebase.Events);
        Assert.Equal([("c_end_level12", 261)], m_Facebook.Events);
        Assert.Equal("c_end_level12", Assert.Single(m_Adjust.Events).EventToken);

        // Facebook not initialised: its events are dropped too
        m_Facebook.IsInitialized = false;
        AnalyticsManager.LogEvent(AnalyticsEvent.c_levelFailed_restart);
        Assert.Single(m_Facebook.Events);
        Assert.Equal(2, m_Adjust.Events.Count);

        int raised = 0;
        // Subscribed before Start, so that the single raise cannot be missed.
        FirebaseManager.Initialized += () => raised++;
        InvokeStart(fm);
        // Start only sets the check going, and the app appears later, hence the wait.
        Assert.True(Dispatch.Until(() => FirebaseManager.FirebaseApp != null));
        Assert.Equal(1, raised);

        AnalyticsManager.LogEvent(AnalyticsEvent.c_sk\u0131p_level101);
        // The exact list shows that the two earlier events were dropped for Firebase, not queued
        // and sent once it came up.
        Assert.Equal([("c_sk\u0131p_level101", 2100)], m_Firebase.Events);
    }

    [Fact]
    public void A_failed_dependency_check_keeps_firebase_off_for_the_run()
    {
        // The failing fake replaces the one from the constructor before Build, so that the
        // controllers and the manager meet the same service.
        PlatformServices.Firebase = new FakeFirebase(m_Firebase.RemoteConfig, DependencyStatus.UnavailableUpdaterequired);
        Build(AnalyticsEvents.Default);
        InvokeStart(new SceneObject("FirebaseManager").AddComponent<FirebaseManager>());

        // The logged error is the signal to wait for, since an app that stays null gives no sign
        // that the check has finished.
        Assert.True(Dispatch.Until(() => m_Log.Errors.Any()));
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableUpdaterequired", m_Log.Errors);
        Assert.Null(FirebaseManager.FirebaseApp);
    }

    /// <summary>
    /// The table holds a single entry. Firebase is started first so that all three services are
    /// able to receive events, and the missing entry is the only reason for a drop.
    /// </summary>
    [Fact]
    public void An_id_without_a_table_entry_is_logged_and_the_others_still_go_out()
    {
        Build(new AnalyticsEvents([new EventInfo(AnalyticsEvent.c_start_level1)]));
        InvokeStart(new SceneObject("FirebaseManager").AddComponent<FirebaseManager>());
        Assert.True(Dispatch.Until(() => FirebaseManager.FirebaseApp != null));

        // The last level end is 375, for level id 145, so 376 has no name and no entry.
        AnalyticsManager.LogEvent((AnalyticsEvent)376); // a level beyond the last
        AnalyticsManager.LogEvent(AnalyticsEvent.c_start_level1);

        // Three errors match the three controllers, each of which meets the missing entry by
        // itself. The lists below then hold only the known event.
        Assert.Equal(3, m_Log.Errors.Count(e => e.StartsWith("Analytics event 376 has no entry in the ")));
        Assert.Equal([("c_start_level1", 120)], m_Firebase.Events);
        Assert.Equal([("c_start_level1", 120)], m_Facebook.Events);
        Assert.Equal("c_start_level1", Assert.Single(m_Adjust.Events).EventToken);
    }

    /// <summary>
    /// Start is not public, so it is found on Component by reflection, and the call runs the
    /// override of the actual type. Renaming Start would still compile but fail here at run time.
    /// </summary>
    static void InvokeStart(Component c) =>
        typeof(Component).GetMethod("Start", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(c, null);
}

/// <summary>The desktop stand-ins end to end: boot, wait for the services, and read the record file.</summary>
[Collection(GameCollection.Name)]
public sealed class LocalAnalyticsRecordTests : IDisposable
{
    /// <summary>
    /// Each test instance gets its own directory for the record and the configuration, removed with
    /// its contents in Dispose.
    /// </summary>
    readonly string m_Dir = Directory.CreateTempSubdirectory("qd-analytics-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, true);

    [Fact]
    public void Events_and_level_reports_land_in_the_record_file_once_the_services_are_up()
    {
        // Booting is put off so that the event log, the remote configuration and the start delay
        // can be set before Boot builds the services.
        using var game = new GameHarness(boot: false);
        string file = Path.Combine(m_Dir, ServiceEventLog.FileName);
        PlatformServices.EventLog = new ServiceEventLog(file);
        PlatformServices.RemoteConfig = new LocalRemoteConfig(Path.Combine(m_Dir, LocalRemoteConfig.FileName));
        var delay = LocalServiceBase.DefaultStartDelay;
        // The delay keeps the services down long enough for the early calls below to find none
        // ready. It is static, so the old value is put back in the finally block even if the wait
        // fails.
        LocalServiceBase.DefaultStartDelay = TimeSpan.FromMilliseconds(250);
        try
        {
            game.Boot(); // builds the services
            _ = FacebookManager.InitAsync(); // as the start-up does

            // before anything is up: nothing is kept
            AnalyticsManager.LogEvent(AnalyticsEvent.c_start_level1);
            LevelAnalyticsReport.Start(1);

            // The condition also does the work: each try runs one frame on this thread, then looks
            // at the services. The fetch message is part of it because remote configuration
            // finishes separately. After 10 seconds SpinUntil returns false and the test fails.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                game.Frames(1);
                return FirebaseManager.FirebaseApp != null && PlatformServices.Facebook.IsInitialized
                       && ((LocalServiceBase)PlatformServices.Attribution).IsReady
                       && ((LocalServiceBase)PlatformServices.LevelAnalytics).IsReady
                       && game.Log.Contains("Fetch completed successfully!");
            }, 10_000));
        }
        finally { LocalServiceBase.DefaultStartDelay = delay; }
        AnalyticsManager.LogEvent(AnalyticsEvent.c_end_level12);
        LevelAnalyticsReport.Fail(12);

        // One JSON object per line, read straight after the calls with no wait, so a record must
        // be on disk by the time the call returns.
        var records = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The activation event is set aside here and checked by itself below, which leaves only
        // what the test sent.
        var events = records.Where(r => r.GetProperty("name").GetString() != LocalFacebookSdk.ActivateAppEventName).ToList();
        // A record without an id shows its detail instead, as the level report does with "fail".
        // Ordinal sorting makes the result independent of which service wrote first. The exact
        // list also proves that the two calls made before the services were up left nothing
        // behind.
        Assert.Equal(
            ["adjust c_end_level12 261", "facebook c_end_level12 261", "firebase c_end_level12 261", "level Level_12 fail"],
            events.Select(r => $"{r.GetProperty("service").GetString()} {r.GetProperty("name").GetString()} " +
                               (r.GetProperty("id").ValueKind == JsonValueKind.Null ? r.GetProperty("detail").GetString() : r.GetProperty("id").GetInt32().ToString()))
                  .Order(StringComparer.Ordinal));
        // the start-up activation reached the social service
        Assert.Contains(records, r => r.GetProperty("name").GetString() == LocalFacebookSdk.ActivateAppEventName);
        Assert.False(game.Log.Contains("Fetch failed for unknown reason")); // no server file: no server values, no failure
    }
}
