using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Tests.Core;

/// <summary>A fresh world driven at a fixed 60 frames a second.</summary>
public sealed class EngineFixture
{
    public HeadlessBackend Backend { get; } = new();
    public EngineLoop Loop { get; }

    public EngineFixture(float delta = 1f / 60f)
    {
        World.Reset();
        Loop = new EngineLoop(Backend, new FixedFrameClock(delta));
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Loop.Frame(); }
}
