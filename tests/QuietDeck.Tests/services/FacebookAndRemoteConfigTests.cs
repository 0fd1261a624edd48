/*
 * Checks the Facebook start-up and the remote configuration, using doubles for the services and a
 * real JSON file in a temporary folder as the server. The code under test keeps its state in
 * statics, so both classes reset the World and add a log sink before a test and undo both in
 * Dispose. A platform service has to be set before the component that reads it is added. Results
 * come back from other threads through the main-thread queue, so a test waits with Dispatch.Until,
 * which drains that queue, and then reads the log, the counters or the static properties.
 */
using System.Globalization;
using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Services;
using QuietDeck.Services;

namespace QuietDeck.Tests.Services;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which these tests need because they
/// write statics such as PlatformServices.Facebook.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class FacebookManagerTests : IDisposable
{
    readonly MemoryLogSink m_Log = new();
    readonly FakeFacebook m_Sdk = new();

    public FacebookManagerTests()
    {
        World.Reset();
        Log.AddSink(m_Log);
        PlatformServices.Facebook = m_Sdk;
    }

    public void Dispose()
    {
        // Log is static, so a sink left in place would go on receiving the lines of later tests.
        Log.RemoveSink(m_Log);
        World.Reset();
    }

    /// <summary>
    /// Drains the main-thread queue while it waits: blocking on the task alone would keep this
    /// thread from running the callbacks the task may depend on. A task that does not end before
    /// the timeout of Dispatch.Until fails the assertion.
    /// </summary>
    static bool Await(Task<bool> task)
    {
        Assert.True(Dispatch.Until(() => task.IsCompleted));
        // The task has ended, so Result does not block; a faulted task would throw here, with its
        // error wrapped in an AggregateException.
        return task.Result;
    }

    [Fact]
    public void A_successful_init_activates_the_app_once_and_later_calls_finish_at_once()
    {
        var attempts = new List<bool>();
        FacebookManager.FacebookInitAttempted += attempts.Add;

        Assert.True(Await(FacebookManager.InitAsync()));
        Assert.Equal([true], attempts);
        Assert.True(FacebookManager.isAppActivatedOnce);
        Assert.Equal(1, m_Sdk.Activations);

        // No draining between this call and the check: the returned task must already be complete,
        // and the unchanged counts below show that the SDK was not called again.
        var again = FacebookManager.InitAsync();
        Assert.True(again.IsCompleted && again.Result);
        Assert.Equal(1, m_Sdk.InitCalls);
        Assert.Equal(1, m_Sdk.Activations);
    }

    [Fact]
    public void A_failed_init_is_logged_and_retried_at_the_next_resume_after_the_first_notice()
    {
        m_Sdk.InitSucceeds = false;
        var attempts = new List<bool>();
        FacebookManager.FacebookInitAttempted += attempts.Add;
        new SceneObject("FacebookManager").AddComponent<FacebookManager>();

        Assert.False(Await(FacebookManager.InitAsync()));
        Assert.Contains("Failed to Initialize the Facebook SDK", m_Log.Errors);
        Assert.Equal([false], attempts);

        // Changed only after the first attempt has ended. The fake reads this flag on a background
        // thread, so an earlier change could turn the failing attempt into a success.
        m_Sdk.InitSucceeds = true;
        FacebookManager.OnApplicationPause(true);    // first notice of the run: only clears the first-run flag
        Assert.False(FacebookManager.isFirstRun);
        FacebookManager.OnApplicationPause(false);   // resume: initialise again
        // The fake counts the call before it starts its background work, so the count can be read
        // at once, while the outcome needs the wait on the next line.
        Assert.Equal(2, m_Sdk.InitCalls);
        Assert.True(Dispatch.Until(() => attempts.Count == 2));
        Assert.Equal([false, true], attempts);
        Assert.Equal(1, m_Sdk.Activations);

        FacebookManager.OnApplicationPause(true);    // a pause does nothing
        FacebookManager.OnApplicationPause(false);   // a resume of an initialised SDK reports an activation
        Assert.Equal(2, m_Sdk.Activations);
        Assert.Equal(2, m_Sdk.InitCalls);
    }
}

/// <summary>
/// xUnit builds a new instance for each test, so each gets its own empty folder and no server file
/// passes from one test to the next.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RemoteConfigControllerTests : IDisposable
{
    readonly MemoryLogSink m_Log = new();
    readonly string m_Dir = Directory.CreateTempSubdirectory("qd-remote-").FullName;

    public RemoteConfigControllerTests()
    {
        World.Reset();
        Log.AddSink(m_Log);
    }

    public void Dispose()
    {
        Log.RemoveSink(m_Log);
        World.Reset();
        // The delete is recursive because a test may leave a file in the folder, or a subfolder
        // with the server file's name.
        Directory.Delete(m_Dir, true);
    }

    /// <summary>
    /// This is only a path. A test that writes nothing there exercises the case of a missing file.
    /// </summary>
    string ServerFile => Path.Combine(m_Dir, LocalRemoteConfig.FileName);

    /// <summary>
    /// Starts a fetch the way the game does: the service first, then the controller that reads it,
    /// then the manager. It returns before the fetch has ended, so a caller must wait for a log
    /// line or for IsAvailable.
    /// </summary>
    void BootFirebase(IRemoteConfigService config)
    {
        PlatformServices.Firebase = new FakeFirebase(config);
        new SceneObject("RemoteConfig").AddComponent<FirebaseRemoteConfigController>();
        var fm = new SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
        // Start is not public and no frame runs here to call it, so it is invoked by reflection.
        // The method is looked up on Component, but invoking it on the instance still reaches an
        // override in FirebaseManager.
        typeof(Component).GetMethod("Start", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(fm, null);
    }

    [Fact]
    public void Server_values_replace_the_defaults_after_activation()
    {
        // The two cap keys differ so that the expected 45 proves the Android key is the one read.
        // The camera size is given as text, which must still be read as the number 9.
        File.WriteAllText(ServerFile, """
            { "interstitial_cap_android": 45, "interstitial_cap_ios": 99, "rate_screen_show_2_level_finish_android": 12,
              "camera_orthographic_size": "9" }
            """);
        var config = new LocalRemoteConfig(ServerFile);
        // The steps of BootFirebase are written out here because the defaults have to be checked
        // after the controller is added and before the manager starts the fetch.
        PlatformServices.Firebase = new FakeFirebase(config);
        new SceneObject("RemoteConfig").AddComponent<FirebaseRemoteConfigController>();

        // defaults before any fetch
        Assert.Equal(30f, FirebaseRemoteConfigController.InterstitialCap);
        Assert.Equal(3, FirebaseRemoteConfigController.RequiredLevelFinishCountToRateScreenForFirstTime);
        Assert.Equal(10, FirebaseRemoteConfigController.RequiredLevelFinishCountToRateScreenForSecondTime);
        Assert.Equal(25, FirebaseRemoteConfigController.RequiredLevelFinishCountToRateScreenForThirdTime);
        Assert.Equal(2, FirebaseRemoteConfigController.RequiredMoveCountToRateScreenForFirstTime);
        Assert.Equal(7.5f, FirebaseRemoteConfigController.CameraOrthographicSize);
        // Availability follows the server values and not the defaults: it is false here although
        // the defaults can be read, and true once the fetch has been activated.
        Assert.False(FirebaseRemoteConfigController.IsAvailable);
        // the iOS level-finish keys get no default
        Assert.Equal(ConfigValueSource.StaticValue, config.GetValue(FirebaseRemoteConfigController.RATE_SCREEN_SHOW_1_LEVEL_FINISH_IOS).Source);

        var fm = new SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
        typeof(Component).GetMethod("Start", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(fm, null);
        // This line is logged when the fetched values are in force, so the checks below need no
        // further wait.
        Assert.True(Dispatch.Until(() => m_Log.Lines.Any(l => l.Message.StartsWith("Remote data loaded and ready, last fetch time: "))));

        Assert.True(m_Log.Contains("Fetching data..."));
        Assert.True(m_Log.Contains("Fetch completed successfully!"));
        Assert.True(FirebaseRemoteConfigController.IsAvailable);
        Assert.Equal(45f, FirebaseRemoteConfigController.InterstitialCap);
        Assert.Equal(12, FirebaseRemoteConfigController.RequiredLevelFinishCountToRateScreenForSecondTime);
        Assert.Equal(9f, FirebaseRemoteConfigController.CameraOrthographicSize);
    }

    [Fact]
    public void The_camera_size_text_reads_the_same_in_a_comma_locale()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // Turkish uses a decimal comma and a dot between thousands, so parsing "7.5" with the
            // current culture would give 75. No server file is written, so the value read is the
            // default.
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            PlatformServices.Firebase = new FakeFirebase(new LocalRemoteConfig(ServerFile));
            new SceneObject("RemoteConfig").AddComponent<FirebaseRemoteConfigController>();
            Assert.Equal(7.5f, FirebaseRemoteConfigController.CameraOrthographicSize);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// Each row puts one bad value under three keys: json is the raw token in the file, text is how
    /// the log must quote it. NaN is the row that a plain float parse would accept, and true must
    /// not be taken as 1.
    /// </summary>
    [Theory]
    [InlineData("\"lots\"", "lots")]
    [InlineData("true", "true")]
    [InlineData("\"\"", "")]
    [InlineData("\"NaN\"", "NaN")]
    public void A_value_of_the_wrong_type_keeps_the_default_and_names_key_and_value(string json, string text)
    {
        // With two dollar signs only doubled braces are holes, so the single braces stay part of
        // the JSON.
        File.WriteAllText(ServerFile, $$"""
            { "interstitial_cap_android": {{json}}, "rate_screen_show_1_moves_android": {{json}}, "camera_orthographic_size": {{json}} }
            """);
        BootFirebase(new LocalRemoteConfig(ServerFile));
        Assert.True(Dispatch.Until(() => FirebaseRemoteConfigController.IsAvailable && m_Log.Lines.Any(l => l.Message.StartsWith("Remote data loaded and ready"))));

        Assert.Equal(30f, FirebaseRemoteConfigController.InterstitialCap);
        // Read a second time on purpose: if each read logged its refusal, the count below would be
        // 4 and not 3.
        Assert.Equal(30f, FirebaseRemoteConfigController.InterstitialCap);
        Assert.Equal(2, FirebaseRemoteConfigController.RequiredMoveCountToRateScreenForFirstTime);
        Assert.Equal(7.5f, FirebaseRemoteConfigController.CameraOrthographicSize);
        var refused = m_Log.Errors.Where(e => e.StartsWith("Remote configuration: ")).ToList();
        Assert.Contains($"Remote configuration: interstitial_cap_android = \"{text}\" is not a number; keeping the default 30", refused);
        Assert.Contains(refused, e => e.Contains("rate_screen_show_1_moves_android") && e.EndsWith("default 2"));
        Assert.Equal(3, refused.Count);   // once per key, however often it is read
        Assert.True(SystemNotices.Contains(QuietDeck.Localization.LocalizationKey.UI_NOTICE_REMOTE_CONFIG_IGNORED));
    }

    /// <summary>
    /// No file is written, and that counts as a successful fetch that brought nothing, so the
    /// readers fall back to 30 and 7.5.
    /// </summary>
    [Fact]
    public void A_missing_server_file_is_a_fetch_without_server_values()
    {
        BootFirebase(new LocalRemoteConfig(ServerFile));
        Assert.True(Dispatch.Until(() => m_Log.Lines.Any(l => l.Message.StartsWith("Remote data loaded and ready, last fetch time: "))));
        Assert.True(m_Log.Contains("Fetch completed successfully!"));
        Assert.DoesNotContain(m_Log.Lines, l => l.Message.StartsWith("Fetch encountered an error") || l.Message.StartsWith("Fetch failed"));
        Assert.Equal(30f, FirebaseRemoteConfigController.InterstitialCap);
        Assert.Equal(7.5f, FirebaseRemoteConfigController.CameraOrthographicSize);
    }

    [Theory]
    [InlineData("malformed")]
    [InlineData("unreadable")]
    public void A_server_file_that_cannot_be_read_logs_the_failure_with_its_reason(string kind)
    {
        // a folder where the file should be cannot be read as one
        if (kind == "malformed") File.WriteAllText(ServerFile, "{ \"interstitial_cap_android\": ");
        else Directory.CreateDirectory(ServerFile);
        BootFirebase(new LocalRemoteConfig(ServerFile));
        Assert.True(Dispatch.Until(() => m_Log.Contains("Fetch failed for unknown reason")));
        // Assert.Single also proves that the failure is logged once, and it returns the line for
        // the next check.
        var line = Assert.Single(m_Log.Lines, l => l.Message.StartsWith("Fetch encountered an error.")).Message;
        Assert.True(line.Length > "Fetch encountered an error. ".Length, "no reason given: " + line);
        if (kind == "malformed") Assert.Contains(m_Log.Errors, e => e.Contains(ServerFile));
        Assert.Equal(30f, FirebaseRemoteConfigController.InterstitialCap);
    }

    [Theory]
    [InlineData(LastFetchStatus.Failure, FetchFailureReason.Throttled, "Fetch throttled until 03/04/2025 10:00:00")]
    [InlineData(LastFetchStatus.Pending, FetchFailureReason.Invalid, "Latest Fetch call still pending.")]
    public void Throttled_and_pending_fetches_log_and_keep_the_values(LastFetchStatus status, FetchFailureReason reason, string line)
    {
        var config = new StatusConfig(new ConfigInfo(status, reason, new DateTime(2025, 3, 4, 10, 0, 0), DateTime.MinValue));
        // The completion handler is called directly with a faulted task, so no manager, queue or
        // wait is involved. The exception's message must end up in the log line.
        FirebaseRemoteConfigController.OnFetchComplete(Task.FromException(new Exception("throttled")), config);
        Assert.True(m_Log.Contains("Fetch encountered an error. throttled"));
        Assert.True(m_Log.Contains(line));
        // Without an activation no fetched value comes into force, which is how the current values
        // are kept.
        Assert.Equal(0, config.Activations);
    }

    [Fact]
    public void A_second_controller_removes_itself()
    {
        PlatformServices.Firebase = new FakeFirebase(new LocalRemoteConfig(ServerFile));
        var first = new SceneObject("RemoteConfig").AddComponent<FirebaseRemoteConfigController>();
        var second = new SceneObject("RemoteConfig2");
        // No frame runs before the checks, so the second object must already be destroyed when
        // AddComponent returns. The first controller keeps Instance.
        second.AddComponent<FirebaseRemoteConfigController>();
        Assert.Same(first, FirebaseRemoteConfigController.Instance);
        Assert.True(second.IsDestroyed);
    }

    /// <summary>
    /// Reports one fixed fetch result and counts activations, so a test can tell whether
    /// OnFetchComplete went on to activate.
    /// </summary>
    sealed class StatusConfig(ConfigInfo info) : IRemoteConfigService
    {
        public int Activations;
        public ConfigInfo Info => info;
        public Task SetDefaultsAsync(IDictionary<string, object> defaults) => Task.CompletedTask;
        public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;
        public Task<bool> ActivateAsync() { Activations++; return Task.FromResult(true); }
        public ConfigValue GetValue(string key) => new(string.Empty, ConfigValueSource.StaticValue);
    }
}
