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
public static class Debug
{
    private static readonly List<ILogSink> sinks = new();
    private static readonly object gate = new();

    static Debug() => sinks.Add(new ConsoleLogSink());

    /// <summary>While false nothing is written (a device call that chatters is made with it off).</summary>
    public static bool logEnabled { get; set; } = true;

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    /// <summary>Replaces every sink (the command line writes to its own output, tests to memory).</summary>
    public static void SetSinks(params ILogSink[] newSinks)
    {
        lock (gate) { sinks.Clear(); sinks.AddRange(newSinks); }
    }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    private static void Write(LogLevel level, string text)
    {
        if (!logEnabled) return;
        lock (gate)
            foreach (var s in sinks)
            {
                try { s.Write(level, text); }
                catch (IOException) { /* a full disk or closed pipe must not stop the game */ }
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
