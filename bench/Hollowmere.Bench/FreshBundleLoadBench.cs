using System.Diagnostics;
using System.Globalization;

namespace Hollowmere.Bench;

/// <summary>
/// `-- fresh-load [BUNDLE]` (default the content build's largest story bundle): the first bundle
/// load of a process, as a player's first scare meets it: each round starts two new processes of
/// this bench, one that reads the file through (the floor) and one that loads it as a bundle
/// (every asset's hash checked), the file in the page cache for both. Reports the medians and
/// their ratio (goal: at most 1.2). The children's own timing is taken, not their start.
/// </summary>
public static class FreshBundleLoadBench
{
    private const int Rounds = 7;

    public static int Run(string[] args)
    {
        string? path = args.Length > 0 ? args[0] : Largest(Path.Combine("content", "build", "StreamingAssets", "Android"));
        if (path is null || !File.Exists(path)) { Console.Error.WriteLine("fresh-load: no bundle (build the content or name one)"); return 2; }
        File.ReadAllBytes(path);   // into the page cache
        var reads = new List<double>();
        var loads = new List<double>();
        for (int i = 0; i < Rounds; i++)
        {
            reads.Add(Child("read", path));
            loads.Add(Child("load", path));
        }
        double read = Median(reads), load = Median(loads);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fresh-process load of {Path.GetFileName(path)} ({new FileInfo(path).Length / 1048576.0:0.0} MiB): read {read:0.0} ms, bundle load {load:0.0} ms, {load / read:0.00}x the read (medians of {Rounds})"));
        return 0;
    }

    /// <summary>In the child: one read or one load, its milliseconds on standard output.</summary>
    public static int RunChild(string[] args)
    {
        string what = args[0], path = args[1];
        Hollowmere.Engine.Logging.Debug.SetSinks();
        long t0 = Stopwatch.GetTimestamp();
        if (what == "read")
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var buffer = new byte[1 << 20];
            while (f.Read(buffer, 0, buffer.Length) > 0) { }
        }
        else if (AssetBundle.LoadFromFile(path) is null) return 1;
        Console.WriteLine(Stopwatch.GetElapsedTime(t0).TotalMilliseconds.ToString("0.000", CultureInfo.InvariantCulture));
        return 0;
    }

    private static double Child(string what, string path)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in Environment.GetCommandLineArgs()[..1].Where(a => a.EndsWith(".dll", StringComparison.Ordinal))) start.ArgumentList.Add(a);
        start.ArgumentList.Add("fresh-load-child");
        start.ArgumentList.Add(what);
        start.ArgumentList.Add(path);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(TimeSpan.FromMinutes(2));
        return double.Parse(output.Trim(), CultureInfo.InvariantCulture);
    }

    private static string? Largest(string folder) =>
        Directory.Exists(folder) ? new DirectoryInfo(folder).GetFiles().OrderByDescending(f => f.Length).FirstOrDefault()?.FullName : null;

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
