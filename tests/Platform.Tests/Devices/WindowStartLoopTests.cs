using Hollowmere.Platform.Window;

namespace Hollowmere.Platform.Tests.Devices;

/// <summary>
/// Starts of the game on a bare X server, one right after the other: the server resets whenever
/// its last client leaves (the display check's own connection among them), and a window opened
/// during that reset crashed the game inside the window library (a jump to address 0 from its
/// first texture), or found the display gone. HOLLOWMERE_START_LOOP=N runs N starts (default 6).
/// </summary>
public class WindowStartLoopTests
{
    private static int Starts => int.TryParse(Environment.GetEnvironmentVariable("HOLLOWMERE_START_LOOP"), out int n) && n > 0 ? n : 6;

    [XvfbFact]
    public void TheDisplayCheckKeepsTheServerFromResettingUntilTheWindowHasItsConnection()
    {
        using var x = new PrivateXServer();
        Assert.True(x.missing is null, x.missing);

        // The fixture's server does reset once its last client is gone.
        x.MakeAtom("HOLLOWMERE_BEFORE");
        Assert.True(WaitUntil(() => !x.HasAtom("HOLLOWMERE_BEFORE")), "the private X server never reset; the test shows nothing");

        Assert.Null(DisplayProbe.Problem(x.display, null, out var hold));
        Assert.NotNull(hold);
        x.MakeAtom("HOLLOWMERE_HELD");
        // A reset that does not come says so nowhere: the server is given the moment it would take.
        Thread.Sleep(200);
        Assert.True(x.HasAtom("HOLLOWMERE_HELD"), "the server reset while the display check held it");
        hold.Dispose();
        Assert.True(WaitUntil(() => !x.HasAtom("HOLLOWMERE_HELD")), "the display check's connection was still open after it was released");
    }

    [XvfbFact]
    public void StartsOneAfterAnotherOnABareServerAllOpenTheWindowAndQuitCleanly()
    {
        using var x = new PrivateXServer();
        Assert.True(x.missing is null, x.missing);
        var failures = new List<string>();
        for (int i = 0; i < Starts; i++)
        {
            using var run = new GameRun();
            run.environment["DISPLAY"] = x.display;
            run.environment["WAYLAND_DISPLAY"] = null;
            run.environment["ALSOFT_DRIVERS"] = "null";
            var (code, output, error) = run.Run(TimeSpan.FromSeconds(60), "play", "--windowed", "--size", "320x200", "--frames", "20");
            if (code != 0) failures.Add($"start {i + 1}: exit {code}\n{Tail(output + error)}");
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {Starts} starts failed:\n{string.Join("\n", failures)}");
    }

    // The server resets a moment after its last client leaves, and tells no client it did: each
    // look at it is a new client (xprop), so it is looked at again after a pause.
    private static bool WaitUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < until)
        {
            Thread.Sleep(100);
            if (condition()) return true;
        }
        return false;
    }

    private static string Tail(string text) => string.Join("\n", text.Split('\n').TakeLast(5));
}

/// <summary>A test that starts an X server of its own: skipped when the machine has no Xvfb.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!File.Exists(PrivateXServer.Xvfb)) Skip = "needs Xvfb (Debian xvfb)";
    }
}
