using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Processes;

/// <summary>
/// The long-lived children of this game process (decoders, recorders), written to a small file
/// while they run. The game kills them on every exit path it sees (normal end, SIGTERM, SIGINT,
/// SIGHUP); a game that was killed outright leaves its file behind, and the next start of any
/// Hollowmere process kills the children listed there that are still running. A process is taken
/// for the one listed only when its start time and name both match, so a reused pid is left alone.
/// </summary>
public static class ChildProcessLedger
{
    // The ledger is the process's: its children outlive any one world, and the exit hooks are the process's.
    private static readonly object gate = new();
    private static readonly Dictionary<int, (long startTime, string tool)> children = new();
    private static readonly List<PosixSignalRegistration> signals = new();
    private static bool started;
    private static string? file;

    /// <summary>Where the ledgers live: the user's runtime folder (emptied at boot), else the state folder.</summary>
    public static string folder { get; set; } = DefaultFolder();

    private static string DefaultFolder()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && Directory.Exists(runtime)
            ? Path.Combine(runtime, "hollowmere", "children")
            : Path.Combine(UserFolders.State(), "children");
    }

    /// <summary>Once a process: ends what an earlier, killed game left running and hooks the exits.</summary>
    public static void EnsureStarted()
    {
        lock (gate)
        {
            if (started) return;
            started = true;
        }
        if (!OperatingSystem.IsLinux()) return;
        int killed = SweepStale(folder);
        if (killed > 0) Debug.Log($"ended {killed} decoder process(es) left running by an earlier game");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();
        // The hooks outlive every world: they keep none of the flow that happened to start them.
        using (ExecutionContext.SuppressFlow())
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
                signals.Add(PosixSignalRegistration.Create(signal, _ => KillAll()));
    }

    public static void Add(int pid, string tool)
    {
        if (!OperatingSystem.IsLinux()) return;
        long startTime = StartTime(pid);
        lock (gate)
        {
            children[pid] = (startTime, tool);
            Write();
        }
    }

    public static void Remove(int pid)
    {
        lock (gate)
        {
            if (children.Remove(pid)) Write();
        }
    }

    /// <summary>The children listed now (for checks that nothing is left behind).</summary>
    public static int[] Running()
    {
        lock (gate) return children.Keys.ToArray();
    }

    /// <summary>Kills every listed child at once: the game is ending.</summary>
    public static void KillAll()
    {
        int[] pids;
        lock (gate) pids = children.Keys.ToArray();
        foreach (var pid in pids)
        {
            try { using var p = Process.GetProcessById(pid); p.Kill(); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
        lock (gate)
        {
            children.Clear();
            Write();
        }
    }

    /// <summary>Kills the children named in ledgers whose game is gone, removes those ledgers, and says how many it killed.</summary>
    public static int SweepStale(string dir)
    {
        if (!Directory.Exists(dir)) return 0;
        int killed = 0;
        foreach (var path in Directory.EnumerateFiles(dir, "*.children"))
        {
            string[] lines;
            try { lines = File.ReadAllLines(path); }
            catch (IOException) { continue; }
            if (lines.Length == 0 || Parse(lines[0]) is not { } owner) { TryDelete(path); continue; }
            if (owner.pid == Environment.ProcessId || IsSame(owner.pid, owner.startTime, null)) continue;   // that game still runs
            foreach (var line in lines.Skip(1))
            {
                if (Parse(line) is not { } child || !IsSame(child.pid, child.startTime, child.tool)) continue;
                try { using var p = Process.GetProcessById(child.pid); p.Kill(); killed++; }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
            }
            TryDelete(path);
        }
        return killed;
    }

    private static void Write()
    {
        try
        {
            file ??= Path.Combine(folder, $"{Environment.ProcessId}.children");
            if (children.Count == 0) { TryDelete(file); return; }
            Directory.CreateDirectory(folder);
            var lines = new List<string> { Line(Environment.ProcessId, StartTime(Environment.ProcessId), "hollowmere") };
            foreach (var (pid, (startTime, tool)) in children) lines.Add(Line(pid, startTime, tool));
            string temp = file + ".tmp";
            File.WriteAllLines(temp, lines);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"the list of running decoders could not be written: {e.Message}");
        }
    }

    private static string Line(int pid, long startTime, string tool) =>
        string.Create(CultureInfo.InvariantCulture, $"{pid} {startTime} {tool}");

    private static (int pid, long startTime, string tool)? Parse(string line)
    {
        var parts = line.Split(' ', 3);
        if (parts.Length != 3 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long start) || pid <= 1)
            return null;
        return (pid, start, parts[2]);
    }

    /// <summary>Is the process with this pid the one that started at that time (and runs that program)?</summary>
    private static bool IsSame(int pid, long startTime, string? tool)
    {
        if (startTime <= 0 || StartTime(pid) != startTime) return false;
        if (tool is null) return true;
        try
        {
            string comm = File.ReadAllText($"/proc/{pid}/comm").Trim();
            return comm.Length > 0 && tool.StartsWith(comm, StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
    }

    /// <summary>The process's start time in clock ticks since boot (field 22 of /proc/PID/stat), 0 when it is gone.</summary>
    public static long StartTime(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            int close = stat.LastIndexOf(')');
            var fields = stat[(close + 2)..].Split(' ');
            // Fields after the name start at field 3 (state), so field 22 is index 19.
            return fields.Length > 19 && long.TryParse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture, out long t) ? t : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
