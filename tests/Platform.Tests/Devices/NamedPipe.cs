using System.Diagnostics;

namespace Hollowmere.Platform.Tests.Devices;

/// <summary>
/// A named pipe a stand-in program writes into: reading it waits for exactly that write (the
/// writer closing its end), where looking for a file would have to wait and look again.
/// </summary>
public static class NamedPipe
{
    public static string Make(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        if (!mkfifo.WaitForExit(TimeSpan.FromSeconds(5)) || mkfifo.ExitCode != 0) throw new IOException($"mkfifo {path} failed");
        return path;
    }

    /// <summary>
    /// What the writer wrote, once it closed the pipe; fails after <paramref name="within"/> with
    /// nothing written. It blocks rather than awaits: the tests that use it stay on their thread,
    /// which the window tests' GL context belongs to.
    /// </summary>
    public static string ReadAll(string path, TimeSpan within)
    {
        var read = Task.Run(() => File.ReadAllText(path));
        if (!read.Wait(within))
        {
            // Opening the other end lets the blocked reader go.
            using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
            throw new TimeoutException($"nothing was written into {path} within {within.TotalSeconds:0} s");
        }
        return read.ResultOr("");
    }
}
