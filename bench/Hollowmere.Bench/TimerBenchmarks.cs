/*
 * Measures the time and allocation of one UpdateTimers call over steps that Setup registers once,
 * followed by a single world step before measuring begins.
 */
using BenchmarkDotNet.Attributes;

namespace Hollowmere.Bench;

/// <summary>One countdown pass over a thousand pending steps: it must make no garbage.</summary>
[MemoryDiagnoser]
public class TimerBenchmarks
{
    private sealed class Step
    {
        public int count;
        public void Run() => count++;
    }

    private World world = null!;
    private Util.Timer timer = null!;

    [Params(1000)]
    public int pending;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new ManualClock(1f / 60f));
        timer = new GameObject("Timer").AddComponent<Util.Timer>();
        // The delay is huge, so the steps stay pending from one call to the next.
        for (int i = 0; i < pending; i++) timer.AddTimer(1e9f, new Step().Run);
        world.Step(1f / 60f);
    }

    [Benchmark]
    public void UpdateTimers() => timer.UpdateTimers();
}
