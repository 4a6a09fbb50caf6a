namespace Hollowmere.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go: standard output, a file, a test's memory.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>
/// The one logger. The game's fixed texts are written exactly as given, one line each, with no
/// prefix on plain lines; warnings and errors carry a marker.
/// </summary>
/// <remarks>
/// Where lines go belongs to the flow that runs, as the current world does: a session's file, a
/// test's memory, a command's output. Work started from a flow (a worker task, a decoder thread)
/// writes where that flow wrote when it started; a flow that chose nothing writes to the console.
/// </remarks>
public static class Debug
{
    /// <summary>One flow's choice: its sinks and whether it writes at all. Never changed once made.</summary>
    private sealed record Route(ILogSink[] sinks, bool enabled);

    private static readonly Route console = new([new ConsoleLogSink()], true);
    private static readonly AsyncLocal<Route?> route = new();

    private static Route current => route.Value ?? console;

    /// <summary>While false nothing is written (a device call that chatters is made with it off).</summary>
    public static bool logEnabled
    {
        get => current.enabled;
        set => route.Value = current with { enabled = value };
    }

    public static void AddSink(ILogSink sink) => route.Value = current with { sinks = [.. current.sinks, sink] };
    public static void RemoveSink(ILogSink sink) => route.Value = current with { sinks = current.sinks.Where(s => s != sink).ToArray() };

    /// <summary>Replaces every sink of this flow (the command line writes to its own output, tests to memory).</summary>
    public static void SetSinks(params ILogSink[] newSinks) => route.Value = current with { sinks = newSinks.ToArray() };

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    private static void Write(LogLevel level, string text)
    {
        var to = current;
        if (!to.enabled) return;
        foreach (var s in to.sinks)
        {
            // A sink is reached from every thread of its flow: one line at a time.
            lock (s)
            {
                try { s.Write(level, text); }
                catch (IOException) { /* a full disk or closed pipe must not stop the game */ }
            }
        }
    }
}

// The log's one door to the console: the rest of the libraries write through the log.
#pragma warning disable RS0030
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        switch (level)
        {
            case LogLevel.Info: Console.Out.WriteLine(text); break;
            case LogLevel.Warning: Console.Out.WriteLine("warning: " + text); break;
            default: Console.Error.WriteLine("error: " + text); break;
        }
    }
}
#pragma warning restore RS0030

/// <summary>Keeps the lines in memory: tests read what the game logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly List<string> lines = new();
    public readonly List<(LogLevel level, string text)> entries = new();

    public void Write(LogLevel level, string text)
    {
        lock (lines) { lines.Add(text); entries.Add((level, text)); }
    }

    public bool Contains(string fragment)
    {
        lock (lines) return lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }
}

/// <summary>Appends the log to a file, flushing each line so that a crash keeps what led to it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public string path { get; }

    public FileLogSink(string path)
    {
        this.path = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string text)
    {
        string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        writer.WriteLine($"{LocalClock.now:HH:mm:ss.fff} {prefix}{text}");
    }

    public void Dispose() => writer.Dispose();
}
