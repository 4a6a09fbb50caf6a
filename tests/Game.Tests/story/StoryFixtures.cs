using Story;

namespace Hollowmere.Game.Tests.story;

/// <summary>The story scripts under story/Fixtures, and a log catcher for the dump.</summary>
internal static class StoryFixtures
{
    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "story", "Fixtures", name);

    public static StoryParser Read(string name, StoryScriptLines? lines = null) =>
        new(File.ReadAllText(PathOf(name)), name, lines);

    /// <summary>Runs <paramref name="action"/> with the log going to memory, and gives back its lines.</summary>
    public static List<string> Logged(Action action)
    {
        var sink = new MemoryLogSink();
        Debug.SetSinks(sink);
        try { action(); }
        finally { Debug.SetSinks(new ConsoleLogSink()); }
        return sink.lines;
    }
}
