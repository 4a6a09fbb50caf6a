using System.Diagnostics;
using System.Xml;
using Story;

namespace Hollowmere.Bench;

/// <summary>
/// A quick look at the story reader's pace beside a bare XmlReader at 1, 10 and 100 MB: `-- story`.
/// Floor and reader run in turns, so a busy machine slows both alike; each pair gives a ratio, and
/// the median ratio is given with the lowest and highest as the noise. StoryScriptReadBench
/// measures the same with BenchmarkDotNet's rigour.
/// </summary>
public static class StoryReadRatios
{
    public static int Run()
    {
        foreach (int megabytes in new[] { 1, 10, 100 })
        {
            string path = Path.Combine(Path.GetTempPath(), $"hollowmere-story-ratio-{megabytes}mb.xml");
            StoryScriptGenerator.Write(path, megabytes * 1024L * 1024L);
            int runs = megabytes >= 100 ? 7 : 21;
            WarmUp(() => Bare(path));
            WarmUp(() => Parse(path));
            var bare = new List<double>();
            var reader = new List<double>();
            var ratios = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                bare.Add(Time(() => Bare(path)));
                reader.Add(Time(() => Parse(path)));
                ratios.Add(reader[^1] / bare[^1]);
            }
            Console.WriteLine($"{megabytes,4} MB: bare XmlReader {Median(bare),8:0.0} ms, story reader {Median(reader),8:0.0} ms, "
                + $"ratio {Median(ratios):0.00} (runs {ratios.Min():0.00} to {ratios.Max():0.00})");
            File.Delete(path);
        }
        return 0;
    }

    // Past the JIT's first tiers, as BenchmarkDotNet does.
    private static void WarmUp(Action action)
    {
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 60 && warm.Elapsed < TimeSpan.FromSeconds(3); i++) action();
    }

    // The collection of the previous run's model is not this run's cost.
    private static double Time(Action action)
    {
        GC.Collect();
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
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
