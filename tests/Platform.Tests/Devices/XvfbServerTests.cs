using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Hollowmere.Tests.Common;

namespace Hollowmere.Platform.Tests.Devices;

/// <summary>
/// X servers of a test's or a script's own, started at the same moment: each gets a display of
/// its own, and that display is the server that was started (its screen has the size asked for)
/// and takes connections as soon as the start returns; stopping the server frees it.
/// </summary>
public sealed partial class XvfbServerTests
{
    private const int AtOnce = 4;

    // Each server gets a screen of its own width, so a display can be told apart by its size.
    private static int WidthOf(int i) => 640 + 16 * i;

    [XvfbFact]
    public void ServersStartedTogetherFromTestsAreEachOnADisplayOfTheirOwn()
    {
        var starting = Task.WhenAll(Enumerable.Range(0, AtOnce).Select(i => Task.Run(() => new XvfbServer($"{WidthOf(i)}x480x24"))));
        Assert.True(starting.Wait(TimeSpan.FromSeconds(60)), "the servers did not start");
        var servers = starting.GetAwaiter().GetResult();
        try
        {
            for (int i = 0; i < AtOnce; i++)
            {
                Assert.True(servers[i].missing is null, servers[i].missing);
                Assert.Equal(WidthOf(i), ScreenWidth(servers[i].display));
            }
            Assert.Equal(AtOnce, servers.Select(x => x.display).Distinct().Count());
        }
        finally
        {
            foreach (var x in servers) x.Dispose();
        }
        // Ours no longer answers there; on a shared machine another program's server may take
        // the freed number at once, so what answers (if anything) must only not be ours.
        for (int i = 0; i < AtOnce; i++) Assert.NotEqual(WidthOf(i), ScreenWidth(servers[i].display));
    }

    [XvfbFact]
    public void ServersStartedTogetherFromScriptsAreEachOnADisplayOfTheirOwn()
    {
        var script = Path.Combine(RepositoryFolder.root, "scripts", "xvfb.sh");
        // Each run starts a server, says "WIDTH :N PID" and leaves the server running for us to stop.
        var runs = string.Concat(Enumerable.Range(0, AtOnce).Select(i => $"echo {WidthOf(i)} $(\"{script}\" {WidthOf(i)}x480x24) & "));
        var start = new ProcessStartInfo("bash", ["-c", runs + "wait"]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var bash = Process.Start(start)!;
        var output = bash.StandardOutput.ReadToEndAsync();
        var error = bash.StandardError.ReadToEndAsync();
        Assert.True(bash.WaitForExit(TimeSpan.FromSeconds(60)), "the scripts did not finish");
        Assert.True(Task.WaitAll([output, error], TimeSpan.FromSeconds(10)));
        var said = output.GetAwaiter().GetResult().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split(' ')).ToList();
        try
        {
            Assert.True(said.Count == AtOnce && said.All(s => s.Length == 3), output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
            foreach (var s in said) Assert.Equal(int.Parse(s[0], CultureInfo.InvariantCulture), ScreenWidth(s[1]));
            Assert.Equal(AtOnce, said.Select(s => s[1]).Distinct().Count());
        }
        finally
        {
            foreach (var s in said.Where(s => s.Length == 3))
            {
                using var server = Process.GetProcessById(int.Parse(s[2], CultureInfo.InvariantCulture));
                server.Kill();
                server.WaitForExit(TimeSpan.FromSeconds(10));
            }
        }
        foreach (var s in said) Assert.NotEqual(int.Parse(s[0], CultureInfo.InvariantCulture), ScreenWidth(s[1]));   // not ours any more, as above
    }

    /// <summary>The width of the display's first screen, or null when nothing answers there.</summary>
    private static int? ScreenWidth(string display)
    {
        nint d = XOpenDisplay(display);
        if (d == 0) return null;
        try { return XDisplayWidth(d, 0); }
        finally { _ = XCloseDisplay(d); }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);
}
