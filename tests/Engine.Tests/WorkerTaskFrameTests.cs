namespace Hollowmere.Engine.Tests;

/// <summary>
/// A world on a manual clock waits for the worker tasks its frames started before it runs the
/// next frame, so a bare test world plays the same on any machine; a real clock never waits.
/// </summary>
public class WorkerTaskFrameTests
{
    [Fact]
    public void OnAManualClockTheFrameAfterAReadBeganSeesItDone()
    {
        var world = new World(new ManualClock(1f / 30f));
        using var gate = new ManualResetEventSlim();
        var reader = new GameObject("reader").AddComponent<Reader>();
        reader.work = () => { gate.Wait(); return 42; };
        world.RunFrame();   // Update starts the read; it cannot finish before the gate opens
        Assert.NotNull(reader.read);
        Assert.False(reader.read!.IsCompleted);

        // The gate opens from another thread a little later: a frame that did not wait runs first.
        using var opener = new Timer(_ => gate.Set(), null, 200, Timeout.Infinite);
        world.RunFrame();
        Assert.Equal(42, reader.seen);
        world.DestroyAll();
    }

    [Fact]
    public async Task OnARealClockAFrameGoesOnWhileTheReadIsStillRunning()
    {
        var world = new World(new RealClock());
        using var gate = new ManualResetEventSlim();
        var read = WorkerTasks.Run(() => gate.Wait());
        try
        {
            var frame = Task.Run(world.RunFrame);
            var first = await Task.WhenAny(frame, Task.Delay(TimeSpan.FromSeconds(10)));
            Assert.True(first == frame, "a frame on the real clock waited for a worker task");
            Assert.False(read.IsCompleted);
        }
        finally { gate.Set(); }
        await read.WaitAsync(TimeSpan.FromSeconds(10));
    }

    private sealed class Reader : Component
    {
        public Func<int> work = () => 0;
        public Task<int>? read;
        public int seen;

        public override void Update()
        {
            if (read is null) read = WorkerTasks.Run(work);
            else if (read.IsCompleted) seen = read.ResultOr(-1);
        }
    }
}
