namespace Hollowmere.App.Play.Soak;

/// <summary>
/// What the process holds at one moment, after a full collection: open descriptors (besides the
/// loaded assemblies' files, which an assembly keeps from its first use to the end), threads (all
/// of them and the pool's), active .NET timers, child processes and managed memory. Linux only (/proc).
/// </summary>
public sealed record ProcessCensus(
    int descriptors,
    int threads,
    int poolThreads,
    long timers,
    int children,
    long managedBytes)
{
    public const string TemporaryPrefix = "hollowmere-";

    /// <summary>Collects everything that can be collected (finalisers run and their objects go too), then counts.</summary>
    public static ProcessCensus Take()
    {
        for (int i = 0; i < 2; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return new ProcessCensus(
            descriptors: OpenDescriptors(),
            threads: Directory.GetDirectories("/proc/self/task").Length,
            poolThreads: ThreadPool.ThreadCount,
            timers: Timer.ActiveCount,
            children: CountChildren(Environment.ProcessId),
            managedBytes: GC.GetTotalMemory(forceFullCollection: true));
    }

    /// <summary>Open descriptors other than the files of loaded assemblies.</summary>
    public static int OpenDescriptors()
    {
        int count = 0;
        foreach (var fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            string? target;
            try { target = new FileInfo(fd).LinkTarget; }
            catch (IOException) { continue; }   // the one that listed the folder, closed meanwhile
            // An assembly rebuilt while the process runs stays mapped as "NAME.dll (deleted)".
            if (target is null || !(target.EndsWith(".dll", StringComparison.Ordinal) || target.EndsWith(".dll (deleted)", StringComparison.Ordinal))) count++;
        }
        return count;
    }

    /// <summary>Processes whose parent is <paramref name="pid"/> (field 4 of /proc/PID/stat, after the command in parentheses).</summary>
    public static int CountChildren(int pid)
    {
        int count = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out _)) continue;
            string stat;
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }   // ended meanwhile
            int close = stat.LastIndexOf(')');
            if (close < 0) continue;
            var fields = stat[(close + 2)..].Split(' ', 3);
            if (fields.Length >= 2 && int.TryParse(fields[1], out int parent) && parent == pid) count++;
        }
        return count;
    }

    /// <summary>The game's temporary entries ("hollowmere-*" in the temporary folder).</summary>
    public static HashSet<string> TemporaryEntries() =>
        Directory.EnumerateFileSystemEntries(Path.GetTempPath(), TemporaryPrefix + "*")
            .Select(Path.GetFileName).OfType<string>().ToHashSet(StringComparer.Ordinal);
}
