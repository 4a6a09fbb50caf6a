using System.Diagnostics;
using Hollowmere.Engine;
using Debug = Hollowmere.Engine.Debug;

namespace Hollowmere.Platform.Audio;

/// <summary>
/// Headphones from the sound server: the default sink's active port (or its form factor) names
/// headphones or a headset. `pactl` is asked in the background at most once every two seconds,
/// so the per-frame question costs nothing; a missing sound server is said once in the log and
/// counts as no headphones.
/// </summary>
public sealed class PactlHeadsetDetector : IHeadsetDetector
{
    private static readonly TimeSpan RefreshEvery = TimeSpan.FromSeconds(2);
    private readonly Stopwatch sinceAsked = new();
    private volatile bool connected;
    private volatile bool asking;
    private bool saidMissing;

    public bool IsHeadsetConnected()
    {
        if (!asking && (!sinceAsked.IsRunning || sinceAsked.Elapsed >= RefreshEvery))
        {
            asking = true;
            sinceAsked.Restart();
            Task.Run(Refresh);
        }
        return connected;
    }

    /// <summary>Asks now and waits for the answer (the first query, tests).</summary>
    public bool QueryNow()
    {
        Refresh();
        return connected;
    }

    private void Refresh()
    {
        try
        {
            string? info = Pactl("info");
            string? sinks = info is null ? null : Pactl("list", "sinks");
            if (info is null || sinks is null)
            {
                connected = false;
                if (!saidMissing)
                {
                    saidMissing = true;
                    Debug.Log("no sound server answers: headphones are not detected (the setting \"headphones\" = \"yes\" overrides)");
                }
                return;
            }
            connected = IsHeadset(info, sinks);
        }
        finally { asking = false; }
    }

    private static string? Pactl(params string[] args)
    {
        var start = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["LC_ALL"] = "C";
        try
        {
            using var p = Process.Start(start);
            if (p is null) return null;
            // Once read, the output pipes are ours to close: disposing the process leaves them to
            // the finaliser, and asked every two seconds they would pile up between collections.
            using var stdout = p.StandardOutput;
            using var stderr = p.StandardError;
            var output = stdout.ReadToEndAsync();
            stderr.ReadToEnd();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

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
