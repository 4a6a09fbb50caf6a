using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Hollowmere.Bench;

/// <summary>
/// Loading a 100 MB bundle (every asset's hash checked) beside reading the same file through
/// (the floor), both from the page cache. Goal: within 1.3 times the floor, and the read buffers
/// pooled (a load allocates kilobytes, not a megabyte per worker).
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 2, iterationCount: 10)]
[MemoryDiagnoser]
public class BundleLoadBenchmarks
{
    private string path = "";
    private readonly byte[] buffer = new byte[1 << 20];

    [GlobalSetup]
    public void Setup()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hollowmere-bench-bundle");
        string src = Path.Combine(dir, "src");
        Directory.CreateDirectory(src);
        var random = new Random(7);
        var data = new byte[10 << 20];
        for (int i = 0; i < 10; i++)
        {
            random.NextBytes(data);
            File.WriteAllBytes(Path.Combine(src, $"clip{i}.webm"), data);
        }
        path = AssetBundleBuilder.Build(src, Path.Combine(dir, "big")).path;
        Debug.SetSinks();
    }

    [Benchmark(Baseline = true, Description = "read the file (floor)")]
    public long ReadFile()
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long total = 0;
        int n;
        while ((n = f.Read(buffer, 0, buffer.Length)) > 0) total += n;
        return total;
    }

    [Benchmark(Description = "AssetBundle.LoadFromFile + Unload")]
    public int LoadBundle()
    {
        var b = AssetBundle.LoadFromFile(path)!;
        int n = b.entries.Count;
        b.Unload(true);
        return n;
    }
}
