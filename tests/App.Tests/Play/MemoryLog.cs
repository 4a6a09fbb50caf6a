namespace Hollowmere.App.Tests.Play;

/// <summary>The game's log lines kept in memory while a test runs.</summary>
public sealed class MemoryLog : ILogSink
{
    public List<string> lines { get; } = new();

    public void Write(LogLevel level, string text) => lines.Add(text);

    public IDisposable Capture()
    {
        Debug.SetSinks(this);
        return new Restore();
    }

    private sealed class Restore : IDisposable
    {
        public void Dispose() => Debug.SetSinks(new ConsoleLogSink());
    }
}
