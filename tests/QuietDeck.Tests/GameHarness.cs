using QuietDeck.Core;
using QuietDeck.Engine;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Scenes;
using QuietDeck.Engine.Storage;

namespace QuietDeck.Tests;

/// <summary>
/// A fresh game for one test: engine world, game statics and store reset, a headless loop at
/// 60 frames a second, and the main scene booted (unless the test sets something up first).
/// </summary>
public sealed class GameHarness : IDisposable
{
    public HeadlessBackend Backend { get; } = new();
    public EngineLoop Loop { get; }
    public MemoryLogSink Log { get; } = new();
    public MemoryKeyValueStore Store { get; }

    public GameHarness(bool boot = true)
    {
        World.Reset();
        Store = KeyValueStore.Reset();
        // the opening story counts as seen; its own tests put the store back to a new player's
        Store.SetInt(PlayerPrefsManager.INITIAL_STORY_MODE_INDEX_KEY, StoryScenes);
        Application.DeviceLanguage = "en";
        QuietDeck.Engine.Log.AddSink(Log);
        Loop = new EngineLoop(Backend, new FixedFrameClock(1f / 60f));
        if (boot) Boot();
    }

    /// <summary>Builds the main scene, as the host does at start.</summary>
    public void Boot() => GameBootstrap.Boot();

    /// <summary>Scenes of the opening story: a stored position this far means it was seen.</summary>
    public const int StoryScenes = 3;

    /// <summary>Makes the store a new player's, who has not seen the opening story.</summary>
    public void ForgetStory() => Store.DeleteKey(PlayerPrefsManager.INITIAL_STORY_MODE_INDEX_KEY);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame();
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Loop.Frame();
        }
        return condition();
    }

    /// <summary>Runs frames until the start-up routine has finished.</summary>
    public void RunStartup()
    {
        Assert.True(RunUntil(() => Managers.IsInit, 120), "start-up never finished");
    }

    public void Dispose()
    {
        QuietDeck.Engine.Log.RemoveSink(Log);
        World.Reset();
    }
}
