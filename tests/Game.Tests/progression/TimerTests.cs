namespace Hollowmere.Game.Tests.progression;

/// <summary>A target whose operations the timer can be handed, counting calls.</summary>
public sealed class Ticker : Component
{
    public readonly List<string> fired = new();
    public Action? whenFired;
    public void A() { fired.Add($"{name}.A@{Time.time:0.00}"); whenFired?.Invoke(); }
    public void B() => fired.Add($"{name}.B@{Time.time:0.00}");
}

public class TimerTests : IDisposable
{
    private readonly World world = new();
    private readonly Util.Timer timer;
    private readonly List<string> fired = new();

    public TimerTests()
    {
        timer = new GameObject("Timer").AddService<Util.Timer>();
    }

    public void Dispose() => world.DestroyAll();

    private Ticker MakeTicker(string name)
    {
        var t = new GameObject(name).AddComponent<Ticker>();
        return t;
    }

    private void Frames(int n, float dt = 0.5f) { for (int i = 0; i < n; i++) world.Step(dt); }

    [Fact]
    public void ZeroDelayFiresInTheNextPassAndReArmingKeepsOneItemInItsPlace()
    {
        var t = MakeTicker("t");
        timer.AddTimer(0, t.A);
        Assert.Empty(t.fired);
        world.Step(0.5f);
        Assert.Single(t.fired);

        timer.AddTimer(5, t.B);
        timer.AddTimer(2, t.B);       // a new delegate of the same target and operation re-arms
        Assert.Equal(1, timer.pendingCount);
        Frames(6);
        Assert.Equal(new[] { "t.A@0.50", "t.B@2.50" }, t.fired);

        // The re-armed item keeps its place: it still fires before one scheduled after it first.
        var order = new List<string>();
        var p = MakeTicker("p");
        var q = MakeTicker("q");
        p.whenFired = () => order.Add("p");
        q.whenFired = () => order.Add("q");
        timer.AddTimer(3, p.A);
        timer.AddTimer(1, q.A);
        timer.AddTimer(1, p.A);
        world.Step(1f);
        Assert.Equal(new[] { "p", "q" }, order);
    }

    [Fact]
    public void CallbackThatSchedulesItselfRunsPeriodicallyAndZeroFromAPassWaitsAFrame()
    {
        var t = MakeTicker("t");
        t.whenFired = () => timer.AddTimer(1, t.A);
        timer.AddTimer(1, t.A);
        Frames(6);
        Assert.Equal(new[] { "t.A@1.00", "t.A@2.00", "t.A@3.00" }, t.fired);

        var u = MakeTicker("u");
        u.whenFired = () => timer.AddTimer(0, u.B);
        timer.AddTimer(0.5f, u.A);
        world.Step(0.5f);
        Assert.Equal(new[] { "u.A@3.50" }, u.fired);
        world.Step(0.5f);
        Assert.Equal(new[] { "u.A@3.50", "u.B@4.00" }, u.fired);
    }

    [Fact]
    public void ReArmAndCancelInsideAPassFollowTheSnapshot()
    {
        var first = MakeTicker("first");
        var later = MakeTicker("later");
        // first re-arms later's pending item to 0.2 s: the same pass still counts it down (0.5 s) and fires it.
        first.whenFired = () => timer.AddTimer(0.2f, later.A);
        timer.AddTimer(0.5f, first.A);
        timer.AddTimer(10f, later.A);
        world.Step(0.5f);
        Assert.Single(first.fired);
        Assert.Single(later.fired);

        // Cancelling an item later in the snapshot that also expires now does not stop it this pass.
        var c1 = MakeTicker("c1");
        var c2 = MakeTicker("c2");
        c1.whenFired = () => timer.CancelTimer(c2.A);
        timer.AddTimer(0.5f, c1.A);
        timer.AddTimer(0.5f, c2.A);
        world.Step(0.5f);
        Assert.Single(c2.fired);

        // A step scheduled in a pass after a cancel waits for the next pass, though finished
        // steps' items are reused: the cancelled item still reads as itself until the pass ends.
        var d1 = MakeTicker("d1");
        var d2 = MakeTicker("d2");
        var d3 = MakeTicker("d3");
        d1.whenFired = () => { timer.CancelTimer(d2.A); timer.AddTimer(0.5f, d3.B); };
        timer.AddTimer(0.5f, d1.A);
        timer.AddTimer(0.5f, d2.A);
        world.Step(0.5f);
        Assert.Equal((1, 1, 0), (d1.fired.Count, d2.fired.Count, d3.fired.Count));
        world.Step(0.5f);
        Assert.Equal(new[] { "d3.B@2.00" }, d3.fired);
        Assert.Equal(0, timer.pendingCount);
    }

    [Fact]
    public void CancelMatchesTargetAndOperationOnly()
    {
        var a = MakeTicker("a");
        var b = MakeTicker("b");
        timer.AddTimer(1, a.A);
        timer.AddTimer(1, b.A);
        timer.CancelTimer(a.B);
        timer.CancelTimer(new Action(a.A));
        Frames(3);
        Assert.Empty(a.fired);
        Assert.Single(b.fired);
    }

    [Fact]
    public void SameFrameExpiriesFireInSchedulingOrderAndAFailureEndsThePass()
    {
        var log = new MemoryLogSink();
        Debug.SetSinks(log);
        try
        {
            var order = new List<string>();
            var x = MakeTicker("x"); var y = MakeTicker("y"); var z = MakeTicker("z");
            x.whenFired = () => order.Add("x");
            y.whenFired = () => { order.Add("y"); throw new InvalidOperationException("broken step"); };
            z.whenFired = () => order.Add("z");
            timer.AddTimer(1.0f, x.A);
            timer.AddTimer(0.5f, y.A);
            timer.AddTimer(0.6f, z.A);
            world.Step(1f);
            Assert.Equal(new[] { "x", "y" }, order);
            Assert.True(log.Contains("broken step"));
            // z was not counted down in the failed pass: 0.6 s left, so it needs more than half a second.
            world.Step(0.5f);
            Assert.Equal(new[] { "x", "y" }, order);
            world.Step(0.2f);
            Assert.Equal(new[] { "x", "y", "z" }, order);
        }
        finally { Debug.SetSinks(new ConsoleLogSink()); }
    }

    [Fact]
    public void StepsOfADestroyedObjectNeverRunAndAreDropped()
    {
        var t = MakeTicker("t");
        timer.AddTimer(1, t.A);
        EngineObject.Destroy(t.gameObject);
        Frames(4);
        Assert.Empty(t.fired);
        Assert.Equal(0, timer.pendingCount);
    }

    [Fact]
    public void LoaderLoadsTheGameScene()
    {
        bool gameBuilt = false;
        world.scenes.Register(0, w => new GameObject("Loader").AddComponent<Util.Loader>());
        world.scenes.Register(1, w => gameBuilt = true);
        world.scenes.LoadSceneNow(0);
        world.Step(0.1f);
        Assert.True(gameBuilt);
        Assert.Equal(1, world.scenes.activeSceneIndex);
    }
}
