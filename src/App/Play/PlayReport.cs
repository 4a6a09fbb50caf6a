using System.Text.Json;

namespace Hollowmere.App.Play;

/// <summary>What a headless playthrough saw, in game seconds.</summary>
public sealed class PlayReport
{
    public sealed record Element(string name, string? chapter, string? sequence, double start)
    {
        public double? end { get; set; }
        /// <summary>The end condition met ("TapScreen", "Turn180", "LookUp", ...), "ContentComplete" or "Cancelled".</summary>
        public string? endedBy { get; set; }
        /// <summary>What the player saw of it (null for an element never tracked frame by frame).</summary>
        public ElementSight? sight { get; set; }
    }

    public readonly record struct Save(double t, string chapter);
    public readonly record struct ShownScreen(string name, double t);
    public readonly record struct ChapterStart(double t, string name);
    /// <summary>The player's activity as the game read it, and the loudness the player made, sampled a few times a second.</summary>
    public readonly record struct ActivitySample(double t, int activity, float loudness);
    /// <summary>A frame whose game logic took more than <see cref="FrameMeter.SlowMs"/>, at game time <c>t</c>.</summary>
    public readonly record struct SlowFrame(double t, double ms, long allocatedBytes);
    /// <summary>The main thread's own work per frame over the run (a headless run's wait for worker tasks not counted).</summary>
    public sealed record Frames(int count, double p50Ms, double p99Ms, double maxMs, long maxAllocatedBytes, List<SlowFrame> slow);

    public bool completed { get; set; }
    public double gameSeconds { get; set; }
    public List<Element> elements { get; } = new();
    public List<double> cracks { get; } = new();
    public List<double> failures { get; } = new();
    public List<Save> saves { get; } = new();
    public List<ShownScreen> screens { get; } = new();
    /// <summary>Frame times of the run; null until the run is finished.</summary>
    public Frames? frames { get; set; }

    // For the timeline only.
    public List<ChapterStart> chapters { get; } = new();
    /// <summary>
    /// Room for 16384 samples up front; at no more than one per 0.1 s, the list need not grow for
    /// about 1638 game seconds.
    /// </summary>
    public List<ActivitySample> activity { get; } = new(1 << 14);

    public void WriteJson(string path)
    {
        // Replaces an existing file. A missing folder throws an IOException, which HeadlessPlay
        // reports as a failed write.
        using var stream = File.Create(path);
        WriteJson(stream);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Maintainability", "CA1507", Justification = "The keys are the report's file format: renaming a member must not change them.")]
    public void WriteJson(Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteBoolean("completed", completed);
        json.WriteNumber("gameSeconds", Round(gameSeconds));
        json.WriteStartArray("elements");
        foreach (var e in elements)
        {
            json.WriteStartObject();
            json.WriteString("name", e.name);
            WriteStringOrNull(json, "chapter", e.chapter);
            WriteStringOrNull(json, "sequence", e.sequence);
            json.WriteNumber("start", Round(e.start));
            if (e.end is double end) json.WriteNumber("end", Round(end)); else json.WriteNull("end");
            WriteStringOrNull(json, "endedBy", e.endedBy);
            json.WriteNumber("inViewSeconds", Round(e.sight?.inViewSeconds ?? 0));
            json.WriteNumber("visibleSeconds", Round(e.sight?.visibleSeconds ?? 0));
            json.WriteNumber("peakScreenHeight", Math.Round(e.sight?.peakScreenHeight ?? 0, 3));
            json.WriteEndObject();
        }
        json.WriteEndArray();
        WriteTimes(json, "cracks", cracks);
        WriteTimes(json, "failures", failures);
        json.WriteStartArray("saves");
        foreach (var s in saves)
        {
            json.WriteStartObject();
            json.WriteNumber("t", Round(s.t));
            json.WriteString("chapter", s.chapter);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("screens");
        foreach (var s in screens)
        {
            json.WriteStartObject();
            json.WriteString("name", s.name);
            json.WriteNumber("t", Round(s.t));
            json.WriteEndObject();
        }
        json.WriteEndArray();
        if (frames is not null) WriteFrames(json, frames);
        json.WriteEndObject();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Maintainability", "CA1507", Justification = "The keys are the report's file format: renaming a member must not change them.")]
    private static void WriteFrames(Utf8JsonWriter json, Frames f)
    {
        json.WriteStartObject("frames");
        json.WriteNumber("count", f.count);
        json.WriteNumber("p50Ms", Math.Round(f.p50Ms, 3));
        json.WriteNumber("p99Ms", Math.Round(f.p99Ms, 3));
        json.WriteNumber("maxMs", Math.Round(f.maxMs, 3));
        json.WriteNumber("maxAllocatedBytes", f.maxAllocatedBytes);
        json.WriteStartArray("over8Ms");
        foreach (var s in f.slow)
        {
            json.WriteStartObject();
            json.WriteNumber("t", Round(s.t));
            json.WriteNumber("ms", Math.Round(s.ms, 3));
            json.WriteNumber("allocatedBytes", s.allocatedBytes);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteTimes(Utf8JsonWriter json, string name, List<double> times)
    {
        json.WriteStartArray(name);
        foreach (var t in times) json.WriteNumberValue(Round(t));
        json.WriteEndArray();
    }

    /// <summary>
    /// The key is written even without a value, so every element has the same set of keys.
    /// </summary>
    private static void WriteStringOrNull(Utf8JsonWriter json, string name, string? value)
    {
        if (value is null) json.WriteNull(name); else json.WriteString(name, value);
    }

    // Frame times carry float noise; a millisecond is finer than any frame.
    private static double Round(double seconds) => Math.Round(seconds, 3);
}
