namespace Hollowmere.Platform.Tests.Devices;

/// <summary>The system's process table, read for processes that are not the test's own children.</summary>
public static class ProcessTable
{
    public static IEnumerable<int> ChildrenNamed(int parent, string name)
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            string stat;
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (IOException) { continue; }
            int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
            var fields = stat[(close + 2)..].Split(' ');
            if (stat[(open + 1)..close] == name && fields[1] == parent.ToString(System.Globalization.CultureInfo.InvariantCulture)) yield return pid;
        }
    }

    /// <summary>
    /// Waits, at most <paramref name="within"/>, for a process that is not the test's child to die:
    /// no wait on its exit exists (and, a zombie left to init, it still answers a signal), so its
    /// state in the table is read until it is dead. False when it still runs.
    /// </summary>
    public static bool WaitUntilDead(int pid, TimeSpan within) => SpinWait.SpinUntil(() => !IsRunning(pid), within);

    /// <summary>Alive and not a zombie waiting to be reaped.</summary>
    public static bool IsRunning(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)] != 'Z';
        }
        catch (IOException) { return false; }
    }
}
