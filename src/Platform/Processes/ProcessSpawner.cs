using System.Collections.Concurrent;
using System.Diagnostics;

namespace Hollowmere.Platform.Processes;

/// <summary>
/// Starts children so that they die with the game however it ends, a kill included. On Linux each
/// program is started through `setpriv --pdeathsig KILL`, which asks the kernel to kill it when
/// its parent goes. The kernel counts the thread that forked as the parent, so every start is made
/// on one thread that lives as long as the game; a worker thread that retires would take its
/// children with it. Without setpriv the ledger of long-lived children and the exit hooks
/// (<see cref="ChildProcessLedger"/>) remain.
/// </summary>
public static class ProcessSpawner
{
    private static readonly string? setpriv = OperatingSystem.IsLinux() ? ProgramPath.Find("setpriv") : null;
    private static readonly BlockingCollection<(ProcessStartInfo info, TaskCompletionSource<Process> done)> requests = new();
    private static readonly Lazy<Thread> thread = new(() =>
    {
        var t = new Thread(Serve) { IsBackground = true, Name = "process spawner" };
        // The thread serves every world of the process: it must not keep the first caller's
        // world (and its log) alive for as long as the game runs.
        using (ExecutionContext.SuppressFlow()) t.Start();
        return t;
    });

    /// <summary>True when children are tied to the game's life by the kernel.</summary>
    public static bool diesWithParent => setpriv is not null;

    /// <summary>The start of a program, through setpriv where it is there.</summary>
    public static ProcessStartInfo Wrap(string path, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(setpriv ?? path);
        if (setpriv is not null)
        {
            info.ArgumentList.Add("--pdeathsig");
            info.ArgumentList.Add("KILL");
            info.ArgumentList.Add("--");
            info.ArgumentList.Add(path);
        }
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return info;
    }

    public static Process Start(ProcessStartInfo info)
    {
        ChildProcessLedger.EnsureStarted();
        _ = thread.Value;
        var done = new TaskCompletionSource<Process>(TaskCreationOptions.RunContinuationsAsynchronously);
        requests.Add((info, done));
        try { return done.Task.GetAwaiter().GetResult(); }
        catch (AggregateException e) when (e.InnerException is not null) { throw e.InnerException; }
    }

    private static void Serve()
    {
        foreach (var (info, done) in requests.GetConsumingEnumerable())
        {
            try { done.SetResult(Process.Start(info) ?? throw new InvalidOperationException("no process was started")); }
            catch (Exception e) { done.SetException(e); }
        }
    }
}
