using System.Globalization;
using Hollowmere.App.Play;
using Hollowmere.App.Play.Soak;

namespace Hollowmere.Bench;

/// <summary>
/// `-- soak [COUNT]` (default 100): the repository's story played headless COUNT times in this
/// process by the default player (seeds 1, 2, ...), and after each playthrough the engine objects
/// still reachable, open descriptors, threads, active timers, child processes, managed memory
/// after a full collection and temporary entries, against the first playthrough's. Exit 1 when a
/// round did not come back to it. Runs in a temporary folder of its own.
/// </summary>
public static class SoakBenchmark
{
    public static int Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 100;
        Debug.SetSinks(new NullSink());
        // A temporary folder of the soak's own: other programs' entries in the shared one are not ours to count.
        var temporary = Directory.CreateTempSubdirectory("soak-").FullName;
        Environment.SetEnvironmentVariable("TMPDIR", temporary);
        try { return Soak(count); }
        finally { Directory.Delete(temporary, recursive: true); }
    }

    private static int Soak(int count)
    {
        var soak = new PlaythroughSoak(new PlayOptions());
        int faulty = 0;
        Console.WriteLine("round  complete  game s  wall s  objects  fds  threads(pool)  timers  children  managed KiB");
        for (int i = 1; i <= count; i++)
        {
            if (soak.PlayRound(Console.Error) is not { } round) return 1;
            var faults = soak.Faults(round);
            var c = round.census;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{round.index,5}  {(round.completed ? "yes" : "no"),8}  {round.gameSeconds,6:0}  {round.wallSeconds,6:0.00}  {round.survivingObjects,7}  {c.descriptors,3}  {c.threads,7}({c.poolThreads,2})  {c.timers,6}  {c.children,8}  {c.managedBytes / 1024.0,11:0.0}"));
            foreach (var fault in faults) Console.WriteLine("       " + fault);
            if (faults.Count > 0) faulty++;
        }
        Summary(soak.rounds);
        Console.WriteLine(faulty == 0 ? $"soak: {count} playthroughs, every one back to the first's" : $"soak: {faulty} of {count} playthroughs did not come back");
        return faulty == 0 ? 0 : 1;
    }

    private static void Summary(List<SoakRound> rounds)
    {
        if (rounds.Count == 0) return;
        var first = rounds[0].census;
        var last = rounds[^1].census;
        void Line(string what, Func<ProcessCensus, double> value, string format)
        {
            double max = rounds.Max(r => value(r.census));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{what,-22} first {value(first).ToString(format, CultureInfo.InvariantCulture),10}  last {value(last).ToString(format, CultureInfo.InvariantCulture),10}  max {max.ToString(format, CultureInfo.InvariantCulture),10}"));
        }
        Line("open descriptors", c => c.descriptors, "0");
        Line("threads", c => c.threads, "0");
        Line("pool threads", c => c.poolThreads, "0");
        Line("active timers", c => c.timers, "0");
        Line("child processes", c => c.children, "0");
        Line("managed KiB", c => c.managedBytes / 1024.0, "0.0");
        if (rounds.Count > 1)
        {
            double perRound = (double)(last.managedBytes - first.managedBytes) / (rounds.Count - 1);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"managed memory per playthrough after the first: {perRound:+0;-0;0} B"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wall per playthrough: {rounds.Average(r => r.wallSeconds):0.00} s, game seconds {rounds.Average(r => r.gameSeconds):0}"));
        }
    }

    private sealed class NullSink : ILogSink
    {
        public void Write(LogLevel level, string text) { }
    }
}
