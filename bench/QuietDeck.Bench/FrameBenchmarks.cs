/*
 * Times one engine frame over a scene of rotating components: setup fills a freshly reset world,
 * and the benchmark keeps stepping that same loop, so angles carry over between calls.
 */
using BenchmarkDotNet.Attributes;
using QuietDeck.Engine;
using QuietDeck.Engine.Hosting;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Bench;

/// <summary>One frame of the loop over a scene of 1,000 small components.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    sealed class Spinner : Component
    {
        float m_Angle;
        protected internal override void Update()
        {
            // With the clock fixed at 1/60 s this adds about 1.5 a frame, and the sum is not
            // wrapped.
            m_Angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = m_Angle;
        }
    }

    EngineLoop m_Loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        m_Loop = new EngineLoop(new HeadlessBackend(), new FixedFrameClock(1f / 60f));
        for (int i = 0; i < 100; i++)
        {
            var parent = new SceneObject($"group{i}");
            for (int j = 0; j < 10; j++) new SceneObject($"item{j}", parent.Transform).AddComponent<Spinner>();
        }
        // Ten untimed frames keep first-frame work out of the figures.
        for (int i = 0; i < 10; i++) m_Loop.Frame();
    }

    [Benchmark]
    public void Frame_1000_components() => m_Loop.Frame();
}
