/*
 * Checks the file-backed remote configuration, where a JSON file in a temporary folder plays the
 * server. Values pass through three stages: defaults are set, FetchAsync reads the file, and
 * ActivateAsync makes the fetched values visible to GetValue. The tests pin down what is readable
 * at each stage, and how a missing file differs from a malformed one. Two further tests switch the
 * current culture to German to show that numbers are read and written the same way everywhere.
 */
using System.Globalization;
using QuietDeck.Engine;
using QuietDeck.Engine.Services;

namespace QuietDeck.Engine.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("qd-rc-").FullName;
    readonly MemoryLogSink m_Log = new();

    public RemoteConfigTests() => Log.AddSink(m_Log);

    public void Dispose()
    {
        Log.RemoveSink(m_Log);
        Directory.Delete(m_Dir, true);
    }

    string ServerFile => Path.Combine(m_Dir, LocalRemoteConfig.FileName);

    /// <summary>
    /// One default is an int and the other a string, yet both are later read as numbers. Waiting
    /// here guarantees they are in place before a test reads or fetches.
    /// </summary>
    LocalRemoteConfig WithDefaults()
    {
        var rc = new LocalRemoteConfig(ServerFile);
        rc.SetDefaultsAsync(new Dictionary<string, object>
        {
            ["interstitial_cap_android"] = 30,
            ["camera_orthographic_size"] = "7.5",
        }).Wait();
        return rc;
    }

    /// <summary>
    /// LongValue drops the fraction, so "7.5" gives 7, and "10.0" still counts as a whole number.
    /// Text that is no number gives 0 from both reads instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("7.5", 7.5, 7L)]
    [InlineData("30", 30.0, 30L)]
    [InlineData("10.0", 10.0, 10L)]
    [InlineData("-2", -2.0, -2L)]
    [InlineData("seven", 0.0, 0L)]
    [InlineData("", 0.0, 0L)]
    public void Typed_reads_use_the_invariant_culture_whatever_the_locale(string text, double asDouble, long asLong)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // a comma-decimal locale would read "7.5" as 75 or fail with the current culture
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var value = new ConfigValue(text, ConfigValueSource.RemoteValue);
            Assert.Equal(asDouble, value.DoubleValue);
            Assert.Equal(asLong, value.LongValue);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public async Task Defaults_answer_until_a_fetched_value_is_activated()
    {
        // The size is a JSON string and the cap a JSON number; both must read as numbers once
        // active.
        File.WriteAllText(ServerFile, """{ "interstitial_cap_android": 45, "camera_orthographic_size": "9.25", "flag": true }""");
        var rc = WithDefaults();

        Assert.Equal(30, rc.GetValue("interstitial_cap_android").LongValue);
        Assert.Equal(ConfigValueSource.DefaultValue, rc.GetValue("interstitial_cap_android").Source);
        // A key with neither a fetched value nor a default still returns a value, marked
        // StaticValue, rather than null or an exception.
        Assert.Equal(ConfigValueSource.StaticValue, rc.GetValue("unknown").Source);

        await rc.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Success, rc.Info.LastFetchStatus);
        Assert.Equal(30, rc.GetValue("interstitial_cap_android").LongValue); // fetched, not yet active

        Assert.True(await rc.ActivateAsync());
        Assert.False(await rc.ActivateAsync()); // nothing new the second time
        Assert.Equal(45.0, rc.GetValue("interstitial_cap_android").DoubleValue);
        Assert.Equal(9.25f, (float)rc.GetValue("camera_orthographic_size").DoubleValue);
        Assert.True(rc.GetValue("flag").BooleanValue);
        Assert.Equal(ConfigValueSource.RemoteValue, rc.GetValue("flag").Source);
    }

    [Fact]
    public async Task A_missing_server_file_is_a_fetch_with_no_server_values()
    {
        var rc = WithDefaults();
        await rc.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Success, rc.Info.LastFetchStatus);
        // The empty fetch still counts as something new to activate, in contrast to a failed one.
        // Activating it leaves the defaults in force.
        Assert.True(await rc.ActivateAsync());
        Assert.Equal(7.5, rc.GetValue("camera_orthographic_size").DoubleValue);
        Assert.Equal(ConfigValueSource.DefaultValue, rc.GetValue("camera_orthographic_size").Source);
        Assert.DoesNotContain(m_Log.Errors, e => e.Contains(ServerFile));
    }

    /// <summary>
    /// Three ways to be malformed: broken syntax, a root that is not an object, and a nested object
    /// where a plain value belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "interstitial_cap_android": { "nested": 1 } }""")]
    public async Task A_malformed_server_file_is_a_failed_fetch_that_keeps_the_values(string? content)
    {
        if (content != null) File.WriteAllText(ServerFile, content);
        var rc = WithDefaults();

        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => rc.FetchAsync(TimeSpan.Zero));

        Assert.Equal(LastFetchStatus.Failure, rc.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, rc.Info.LastFetchFailureReason);
        // A failed fetch leaves nothing to activate, so the defaults keep answering.
        Assert.False(await rc.ActivateAsync());
        Assert.Equal(7.5, rc.GetValue("camera_orthographic_size").DoubleValue);
        bool namesFile = m_Log.Errors.Any(e => e.Contains(ServerFile) && e.Contains("malformed"));
        Assert.Equal(content != null, namesFile);
    }

    [Fact]
    public void Default_text_of_numbers_is_culture_free()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("7.5", ConfigValue.TextOf(7.5));
            Assert.Equal("30", ConfigValue.TextOf(30));
            // Lower case matters here: bool.ToString() would give "True".
            Assert.Equal("true", ConfigValue.TextOf(true));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }
}
