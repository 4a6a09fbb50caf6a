using System.Diagnostics;
using Hollowmere.Platform.Processes;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Audio;

/// <summary>
/// Headphones from the sound server: the default sink's active port (or its form factor) names
/// headphones or a headset. The first question waits for `pactl`'s first answer (within its
/// time-out); afterwards `pactl` is asked in the background at most once every two seconds, so the
/// per-frame question costs nothing. A query that fails (no `pactl`, no sound server, no answer in
/// time) is reported once, as a <see cref="HeadsetDetectionException"/> from the next question,
/// and counts as no headphones until a query succeeds again.
/// </summary>
public sealed class PactlHeadsetDetector : IHeadsetDetector
{
    private static readonly TimeSpan RefreshEvery = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(3);
    private readonly Stopwatch sinceAsked = new();
    private readonly string program;
    private readonly TimeSpan timeout;
    private volatile bool connected;
    private volatile bool asking;
    private bool answered;
    private bool failing;
    private string? unreportedFailure;
    private readonly object gate = new();

    /// <param name="program">The pactl program (tests hand in stand-ins).</param>
    public PactlHeadsetDetector(string program = "pactl", TimeSpan? timeout = null)
    {
        this.program = program;
        this.timeout = timeout ?? DefaultTimeout;
    }

    public bool IsHeadsetConnected()
    {
        if (!answered) Refresh();
        else if (!asking && sinceAsked.Elapsed >= RefreshEvery)
        {
            asking = true;
            sinceAsked.Restart();
            Task.Run(Refresh);
        }
        string? failure;
        lock (gate) { failure = unreportedFailure; unreportedFailure = null; }
        if (failure is not null) throw new HeadsetDetectionException(failure);
        return connected;
    }

    /// <summary>Asks now and waits for the answer (within the time-out).</summary>
    public bool QueryNow()
    {
        Refresh();
        return connected;
    }

    private void Refresh()
    {
        try
        {
            var deadline = Stopwatch.StartNew();
            var info = Pactl(timeout, "info");
            var sinks = info.succeeded ? Pactl(timeout - deadline.Elapsed, "list", "sinks") : info;
            lock (gate)
            {
                if (!sinks.succeeded)
                {
                    connected = false;
                    // One report for a run of failed queries, not one every two seconds.
                    if (!failing) unreportedFailure = sinks.failure;
                    failing = true;
                }
                else
                {
                    failing = false;
                    connected = IsHeadset(info.output, sinks.output);
                }
            }
        }
        finally
        {
            answered = true;
            sinceAsked.Restart();
            asking = false;
        }
    }

    private ExternalToolResult Pactl(TimeSpan within, params string[] args) =>
        ExternalProcess.Run(program, args, within < TimeSpan.FromMilliseconds(100) ? TimeSpan.FromMilliseconds(100) : within, logFailure: false);

    /// <summary>Reads `pactl info` and `pactl list sinks` (C locale): is the default sink headphones?</summary>
    public static bool IsHeadset(string info, string sinks)
    {
        string? defaultSink = null;
        foreach (var line in info.Split('\n'))
        {
            var t = line.Trim();
            if (t.StartsWith("Default Sink:", StringComparison.Ordinal)) defaultSink = t["Default Sink:".Length..].Trim();
        }
        var blocks = sinks.Split("Sink #", StringSplitOptions.RemoveEmptyEntries);
        string? chosen = null;
        foreach (var block in blocks)
        {
            string? name = Value(block, "Name:");
            if (name is null) continue;
            if (defaultSink is null || name == defaultSink) { chosen = block; break; }
        }
        if (chosen is null) return false;
        string port = Value(chosen, "Active Port:") ?? "";
        string formFactor = Value(chosen, "device.form_factor =")?.Trim('"') ?? "";
        return Names(port) || Names(formFactor);

        static bool Names(string s) =>
            s.Contains("headphone", StringComparison.OrdinalIgnoreCase) || s.Contains("headset", StringComparison.OrdinalIgnoreCase);
    }

    private static string? Value(string block, string key)
    {
        foreach (var line in block.Split('\n'))
        {
            var t = line.Trim();
            if (t.StartsWith(key, StringComparison.Ordinal)) return t[key.Length..].Trim();
        }
        return null;
    }
}
