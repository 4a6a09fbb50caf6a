using System.Runtime.InteropServices;
using Hollowmere.Tests.Common;

namespace Hollowmere.Platform.Tests.Devices;

/// <summary>
/// An Xvfb of the test's own, with no client but the test's: like a player's bare X server, it
/// resets itself each time its last client leaves, which a shared test display never does.
/// </summary>
public sealed partial class PrivateXServer : IDisposable
{
    public const string Xvfb = XvfbServer.Program;
    private readonly XvfbServer server = new();
    public string display => server.display;
    public int processId => server.processId;

    /// <summary>Why none could be started (no Xvfb on the machine), else null.</summary>
    public string? missing => server.missing;

    public void Dispose() => server.Dispose();

    /// <summary>Whether an atom of this name exists on the server: atoms live until the server resets.</summary>
    public bool HasAtom(string name) => WithConnection(d => XInternAtom(d, name, 1) != 0);

    /// <summary>Makes the atom (it stays after this client leaves, until a reset).</summary>
    public void MakeAtom(string name) => WithConnection(d => XInternAtom(d, name, 0) != 0);

    // A server that is resetting refuses for a moment: ask again.
    private T WithConnection<T>(Func<nint, T> work)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (true)
        {
            nint d = XOpenDisplay(display);
            if (d != 0)
            {
                try { return work(d); }
                finally { _ = XCloseDisplay(d); }
            }
            if (DateTime.UtcNow >= until) throw new InvalidOperationException($"no connection to {display}");
            Thread.Sleep(20);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);
}
