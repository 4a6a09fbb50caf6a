using System.Diagnostics;
using System.Text;

namespace Hollowmere.Tests.Common;

/// <summary>
/// An Xvfb of the test's own. The server picks a display no other server holds and writes its
/// number to us (-displayfd) once it listens, so tests starting servers at the same time never
/// take the same number and nothing polls for a socket. The shell scripts start theirs the same
/// way (scripts/xvfb.sh).
/// </summary>
public sealed class XvfbServer : IDisposable
{
    public const string Program = "/usr/bin/Xvfb";
    private Process? server;
    private readonly StringBuilder said = new();

    /// <summary>The server's display (":N"), or "" when none started.</summary>
    public readonly string display = "";

    /// <summary>Why there is no server (no Xvfb on the machine, or it did not start), else null.</summary>
    public readonly string? missing;

    /// <summary>The server's process id (0 when none started).</summary>
    public readonly int processId;

    /// <summary>The display number alone.</summary>
    public int number => int.Parse(display.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);

    public XvfbServer(string screen = "1280x720x24", double startSeconds = 30)
    {
        if (!File.Exists(Program)) { missing = "needs Xvfb (Debian xvfb)"; return; }
        var info = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        server = Process.Start(info)!;
        processId = server.Id;
        server.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (said) said.AppendLine(e.Data); };
        server.BeginErrorReadLine();
        // The number comes on the first line of its output; a server that dies first ends the output.
        var first = server.StandardOutput.ReadLineAsync();
        if (!first.Wait(TimeSpan.FromSeconds(startSeconds)))
        {
            Stop();
            missing = $"Xvfb said no display within {startSeconds} s";
            return;
        }
        var line = first.GetAwaiter().GetResult()?.Trim();
        if (string.IsNullOrEmpty(line) || !int.TryParse(line, out _))
        {
            Stop();
            lock (said) missing = $"Xvfb did not start: {said.ToString().Trim()}";
            return;
        }
        _ = server.StandardOutput.ReadToEndAsync();
        display = ":" + line;
    }

    /// <summary>Throws with the reason when there is no server (for callers that cannot skip).</summary>
    public XvfbServer Required() => missing is null ? this : throw new InvalidOperationException(missing);

    public void Dispose() => Stop();

    private void Stop()
    {
        if (server is not { } running) return;
        server = null;
        try { if (!running.HasExited) running.Kill(); }
        catch (InvalidOperationException) { }
        running.WaitForExit(TimeSpan.FromSeconds(10));
        running.Dispose();
    }
}
