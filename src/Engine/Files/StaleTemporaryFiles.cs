using System.Diagnostics;
using System.Globalization;

namespace Hollowmere.Engine.Files;

/// <summary>
/// Temporary files the game writes before a rename carry the writing process's id
/// ("PREFIX.PID[.more].tmp"). One whose process is gone was left by a write that was killed
/// before its rename, and is removed; one of a process that still runs may be a write in progress
/// (another game, another thread) and stays.
/// </summary>
public static class StaleTemporaryFiles
{
    /// <summary>Removes the stale "PREFIX.PID*.tmp" files of a folder; a file that cannot be removed stays.</summary>
    public static void Remove(string folder, string prefix)
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                string middle = Path.GetFileName(file)[prefix.Length..^".tmp".Length];
                int dot = middle.IndexOf('.');
                if (!int.TryParse(dot < 0 ? middle : middle[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                try { File.Delete(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }
}
