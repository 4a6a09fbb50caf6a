using System.Diagnostics;
using System.Xml;
using Story;

namespace Hollowmere.Bench;

/// <summary>
/// A quick look at the story reader's pace beside a bare XmlReader at 1, 10 and 100 MB (the
/// median of a few runs each, after a warm-up): `-- story`. StoryScriptReadBench measures the
/// same with BenchmarkDotNet's rigour.
/// </summary>
public static class StoryReadRatios
{
    public static int Run()
    {
        foreach (int megabytes in new[] { 1, 10, 100 })
        {
            string path = Path.Combine(Path.GetTempPath(), $"hollowmere-story-ratio-{megabytes}mb.xml");
            StoryScriptGenerator.Write(path, megabytes * 1024L * 1024L);
            int runs = megabytes >= 100 ? 5 : 15;
            double bare = Median(runs, () => Bare(path)), reader = Median(runs, () => Parse(path));
            Console.WriteLine($"{megabytes,4} MB: bare XmlReader {bare,8:0.0} ms, story reader {reader,8:0.0} ms, ratio {reader / bare:0.00}");
            File.Delete(path);
        }
        return 0;
    }

    private static double Median(int runs, Action action)
    {
        // Warm up past the JIT's first tiers, as BenchmarkDotNet does.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 60 && warm.Elapsed < TimeSpan.FromSeconds(3); i++) action();
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            GC.Collect();
            var sw = Stopwatch.StartNew();
            action();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    private static void Bare(string path)
    {
        using var text = new StreamReader(path);
        using var reader = XmlReader.Create(text);
        while (reader.Read()) { }
    }

    private static void Parse(string path)
    {
        using var text = new StreamReader(path);
        GC.KeepAlive(new StoryParser(text, "bench.xml"));
    }
}
