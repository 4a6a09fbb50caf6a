using System.Diagnostics;
using Hollowmere.Platform.Processes;

namespace Hollowmere.App.Desktop;

/// <summary>
/// The content build as a child of the game (the launcher's own content step, scripts/content-build.sh):
/// its lines go to the terminal as they come, as when the launcher ran it, and into the progress
/// the window shows. Closing the window stops it with everything it started.
/// </summary>
public sealed class ContentBuildRun : IDisposable
{
    private readonly Process process;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly TaskCompletionSource outputDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource errorDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public readonly ContentBuildProgress progress = new();

    public double seconds => clock.Elapsed.TotalSeconds;

    /// <summary>True once the build has ended and all it said has been read.</summary>
    public bool finished => process.HasExited && outputDone.Task.IsCompleted && errorDone.Task.IsCompleted;

    private ContentBuildRun(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) { outputDone.TrySetResult(); return; }
            Console.Out.WriteLine(e.Data);
            progress.Read(e.Data, seconds);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) { errorDone.TrySetResult(); return; }
            Console.Error.WriteLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts <paramref name="script"/> with bash; null with the reason when it cannot start.</summary>
    public static ContentBuildRun? Start(string script, out string? failure)
    {
        failure = null;
        var bash = ProgramPath.Find("bash");
        if (bash is null || !File.Exists(script))
        {
            failure = bash is null ? "bash is not on PATH" : $"{script} is not there";
            return null;
        }
        var info = ProcessSpawner.Wrap(bash, [script]);
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        // The build's own runs of the game (renders, bundle packing) are tools, not the game.
        info.Environment.Remove(DesktopOptions.ContentBuildVariable);
        try { return new ContentBuildRun(ProcessSpawner.Start(info)); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            failure = e.Message;
            return null;
        }
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        try { process.WaitForExit(TimeSpan.FromSeconds(5)); }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
