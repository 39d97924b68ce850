using BenchmarkDotNet.Attributes;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;

namespace Shardfall.Bench.Core;

/// <summary>
/// Cost of the frame loop itself: 2000 idle components (a frame method that does almost nothing), with a
/// fixed step in most frames and a handful of routines waiting. Measures the per-component dispatch and
/// checks that a warmed-up frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessHost _host = null!;

    private sealed class Idle : Component
    {
        public int Ticks;
        protected internal override void OnFrame() => Ticks++;
        protected internal override void OnFixedStep() => Ticks++;
    }

    private sealed class Waiter : Component
    {
        protected internal override void OnFirstFrame() => StartRoutine(Loop());

        private static IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                yield return Wait.NextFrame;
            }
        }
    }

    [Params(2000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        _host.Runtime.Logger.Sink = null;
        for (int i = 0; i < Components; i++)
        {
            var go = new GameObject("idle");
            go.AddComponent<Idle>();
            if (i % 100 == 0) go.AddComponent<Waiter>();
        }
        _host.Run(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
