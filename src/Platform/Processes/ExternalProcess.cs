using System.Diagnostics;
using System.Text;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Processes;

/// <summary>How one external program is started.</summary>
public sealed record ExternalProcessOptions
{
    /// <summary>Standard output is left to the caller as a byte stream (decoders); otherwise it is read as text.</summary>
    public bool binaryOutput { get; init; }
    /// <summary>Extra environment variables for the program.</summary>
    public IReadOnlyDictionary<string, string>? environment { get; init; }
    /// <summary>Kept in the ledger of running children, so a later start can end it if the game died first.</summary>
    public bool longLived { get; init; }
}

/// <summary>
/// Every external program the game runs (ffmpeg, ffprobe, pactl, parec, a speech recogniser ...)
/// goes through here: arguments as a list, never through a shell; standard output and error read
/// asynchronously, so no pipe can fill and stall the program; every wait has a time-out, and a
/// program that overstays it is killed; disposing kills what still runs. A child dies with the
/// game (see <see cref="ProcessSpawner"/>). Failures are one log line, said by <see cref="Run"/>.
/// </summary>
public sealed class ExternalProcess : IDisposable
{
    private const int KeptErrorLines = 8;
    private static readonly TimeSpan KillWait = TimeSpan.FromSeconds(2);

    private readonly Process process;
    private readonly List<string> errorLines = new();
    private readonly StringBuilder? outputText;
    private readonly TaskCompletionSource outputDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource errorDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly bool longLived;
    private int disposed;

    /// <summary>The program's file name, for log lines.</summary>
    public string tool { get; }
    public int id { get; }

    private ExternalProcess(Process process, string tool, bool binaryOutput, bool longLived)
    {
        this.process = process;
        this.tool = tool;
        this.longLived = longLived;
        id = process.Id;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) { errorDone.TrySetResult(); return; }
            lock (errorLines) if (errorLines.Count < KeptErrorLines && e.Data.Trim().Length > 0) errorLines.Add(e.Data);
        };
        process.BeginErrorReadLine();
        if (binaryOutput) outputDone.TrySetResult();
        else
        {
            outputText = new StringBuilder();
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) { outputDone.TrySetResult(); return; }
                lock (outputText) outputText.Append(e.Data).Append('\n');
            };
            process.BeginOutputReadLine();
        }
    }

    /// <summary>Starts a program found on PATH (or given by path); null with the reason when it cannot start.</summary>
    public static ExternalProcess? Start(string program, IReadOnlyList<string> arguments, ExternalProcessOptions options, out string? failure)
    {
        string tool = Path.GetFileName(program);
        string? path = ProgramPath.Find(program);
        if (path is null) { failure = $"{tool} was not found on PATH"; return null; }
        var info = ProcessSpawner.Wrap(path, arguments);
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.RedirectStandardInput = false;
        info.CreateNoWindow = true;
        info.StandardErrorEncoding = Encoding.UTF8;
        if (!options.binaryOutput) info.StandardOutputEncoding = Encoding.UTF8;
        info.Environment["LC_ALL"] = "C";
        if (options.environment is not null)
            foreach (var (key, value) in options.environment) info.Environment[key] = value;
        Process p;
        try { p = ProcessSpawner.Start(info); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            failure = $"{tool} could not be started: {e.Message}";
            return null;
        }
        failure = null;
        var started = new ExternalProcess(p, tool, options.binaryOutput, options.longLived);
        if (options.longLived) ChildProcessLedger.Add(started.id, tool);
        return started;
    }

    /// <summary>Runs a program to its end within the time-out and gives what it said.</summary>
    /// <param name="logFailure">Say a failure (not started, timed out, non-zero exit) in one log line.</param>
    public static ExternalToolResult Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null, bool logFailure = true)
    {
        using var p = Start(program, arguments, new ExternalProcessOptions { environment = environment }, out var failure);
        ExternalToolResult result;
        if (p is null) result = new ExternalToolResult(-1, "", "", failure);
        else if (!p.WaitForExit(timeout)) result = new ExternalToolResult(-1, p.OutputText(), p.ErrorText(), $"{p.tool} did not answer within {timeout.TotalSeconds:0.#} s and was stopped");
        else
        {
            int code = p.exitCode;
            string error = p.ErrorText();
            result = new ExternalToolResult(code, p.OutputText(), error,
                code == 0 ? null : $"{p.tool} ended with code {code}" + (error.Length > 0 ? ": " + FirstLine(error) : ""));
        }
        if (logFailure && result.failure is not null) Debug.LogWarning(result.failure);
        return result;
    }

    /// <summary>The byte stream of a program started with binary output.</summary>
    public Stream standardOutput => process.StandardOutput.BaseStream;

    public bool hasExited
    {
        get { try { return process.HasExited; } catch (InvalidOperationException) { return true; } }
    }

    public int exitCode => process.ExitCode;

    private static readonly TimeSpan OutputAfterExitWait = TimeSpan.FromSeconds(5);

    /// <summary>Waits for the end and for the last of its output; kills the program when the time runs out.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        if (!process.WaitForExit(timeout)) { Kill(); return false; }
        // The program has gone, so its pipes are closing: their last lines may still be on their way
        // through a busy thread pool (a slow start can leave almost nothing of the time-out), and
        // they are what says why it failed. A grandchild holding the pipes open must not hold the
        // wait for long either.
        var rest = timeout - sw.Elapsed;
        if (rest < OutputAfterExitWait) rest = OutputAfterExitWait;
        Task.WaitAll([outputDone.Task, errorDone.Task], rest);
        return true;
    }

    /// <summary>The first lines of standard error.</summary>
    public string ErrorText()
    {
        lock (errorLines) return string.Join("\n", errorLines);
    }

    public string OutputText()
    {
        if (outputText is null) return "";
        lock (outputText) return outputText.ToString();
    }

    public void Kill()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        try { process.WaitForExit(KillWait); }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        Kill();
        if (longLived) ChildProcessLedger.Remove(id);
        process.Dispose();
    }

    private static string FirstLine(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
}

/// <summary>What a finished program said; <see cref="failure"/> is null when it ran and ended with code 0.</summary>
public sealed record ExternalToolResult(int exitCode, string output, string error, string? failure)
{
    public bool succeeded => failure is null;
}
