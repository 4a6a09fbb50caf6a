/*
 * Builds the `flashes` command and carries it out. Run reads the story, settles the list of
 * element names and gives each name two runs, which MeasureOne hands to child processes side by
 * side. A child reports through a JSON file that MeasureOne reads back into a Measure, and each
 * run fills its own slot of one shared array. The table, the failures and the exit code are worked
 * out only after the last run has ended.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Hollowmere.App.Commands;
using Hollowmere.App.Session;
using Hollowmere.Platform.Processes;
using Story;

namespace Hollowmere.App.Flashes;

/// <summary>
/// `hollowmere flashes`: every story element played in the window on the manual clock, once as
/// it is and once with "ReduceFlashing", each frame measured (<see cref="FlashAnalyser"/>). Each
/// element plays in a preview of its own (`element play --flashes`), several at a time, with all
/// of the content's bundles. Prints a table, writes it to OUT/flashes.md with every element's
/// JSON beside it, and exits 1 when any second holds more than three flashes, or more than two
/// changes of brightness with the setting on.
/// </summary>
public static class FlashCommands
{
    /// <summary>
    /// Compared with a strict greater-than, with the setting on or off: 3 in a second passes and 4
    /// fails.
    /// </summary>
    public const int MostFlashesPerSecond = 3;
    /// <summary>
    /// Held only against runs with ReduceFlashing on, where 2 passes and 3 fails; an ordinary run's
    /// changes are just shown.
    /// </summary>
    public const int MostCalmChangesPerSecond = 2;

    public static Command Build()
    {
        var command = new Command("flashes", "Count flashes and changes of brightness a second in every story element, with and without \"ReduceFlashing\" (needs a display).");
        var content = CommandValues.Path("--content", "The content folder (story.xml and StreamingAssets); default content/build.", "DIR");
        var output = CommandValues.Path("--out", "Where the table and each element's measures go; default .build/flashes.", "DIR");
        var elements = new Option<string[]>("--element") { Description = "Measure only this element (repeatable).", HelpName = "NAME" };
        var jobs = CommandValues.WholeNumber("--jobs", "Previews run at once.", 4);
        var timeout = CommandValues.Seconds("--timeout", "Game seconds an element may play (one that waits for the player ends here).", 90, zeroAllowed: false);
        command.Options.Add(content);
        command.Options.Add(output);
        command.Options.Add(elements);
        command.Options.Add(jobs);
        command.Options.Add(timeout);
        // The job count is raised to at least 1 because MaxDegreeOfParallelism rejects 0 and takes
        // -1 to mean no limit.
        command.SetAction(result => Run(result.GetValue(content), result.GetValue(output) ?? Path.Combine(".build", "flashes"),
            result.GetValue(elements) ?? [], Math.Max(1, result.GetValue(jobs)), result.GetValue(timeout), Console.Out, Console.Error));
        return command;
    }

    /// <summary>
    /// When failure is set, the counts and seconds are zeros that were not measured, so check it
    /// before using them. A null failure with completed false is still a real measurement, of a run
    /// reported with an exit code other than 0.
    /// </summary>
    public sealed record Measure(string element, bool reduceFlashing, bool completed, double seconds, int maxFlashesPerSecond, int maxBrightnessChangesPerSecond, string? failure);

    public static int Run(string? contentDir, string outDir, string[] only, int jobs, double timeout, TextWriter output, TextWriter error)
    {
        var content = contentDir is null ? ContentFolder.Locate() : new ContentFolder(contentDir);
        var read = StoryCommands.Read(content.storyPath, null, error);
        if (read is null) return ExitCodes.Failed;
        var names = ElementNames(read.Value.parser);
        if (only.Length > 0)
        {
            // An unknown name stops the command before any preview starts, and the error gives
            // only the first one. Case matters.
            var missing = only.Where(n => !names.Contains(n)).ToList();
            if (missing.Count > 0)
            {
                error.WriteLine($"{content.storyPath}: error: no story element named \"{missing[0]}\"");
                return ExitCodes.Failed;
            }
            names = only.ToList();
        }
        var bundleFolder = Path.Combine(content.streamingAssetsPath, ContentFolder.PlatformFolder);
        // Files with an extension are passed over, so `media` is taken and `media.manifest` is
        // not. The ordinal sort gives every preview the same order, however the file system lists
        // them.
        var bundles = Directory.Exists(bundleFolder) ? Directory.GetFiles(bundleFolder).Where(f => Path.GetExtension(f).Length == 0).Order(StringComparer.Ordinal).ToList() : [];
        if (bundles.Count == 0) output.WriteLine($"flashes: no bundles in {bundleFolder}: the elements play without their media");
        Directory.CreateDirectory(outDir);

        // Names A and B become A, A reduced, B, B reduced at indexes 0 to 3. The same index is the
        // slot in results, so parallel runs store theirs without a lock.
        var runs = names.SelectMany(n => new[] { (name: n, reduce: false), (name: n, reduce: true) }).ToList();
        var results = new Measure[runs.Count];
        int done = 0;
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            results[i] = MeasureOne(content.storyPath, runs[i].name, runs[i].reduce, bundles, outDir, timeout);
            // The increment gives each finished run its own number and the lock keeps lines whole.
            // Counting happens outside the lock, so 5 may be printed before 4.
            int n = Interlocked.Increment(ref done);
            lock (output) output.WriteLine($"flashes: {n}/{runs.Count} {Line(results[i])}");
        });

        var table = Table(names, results);
        File.WriteAllText(Path.Combine(outDir, "flashes.md"), table);
        output.Write(table);
        var failures = results.Where(r => r.failure is not null).ToList();
        foreach (var f in failures) error.WriteLine($"flashes: {f.element}: {f.failure}");
        // A failed run holds zeros and cannot go over a limit here, which is why the exit code
        // below also looks at failures.
        bool tooMany = results.Any(r => r.maxFlashesPerSecond > MostFlashesPerSecond || (r.reduceFlashing && r.maxBrightnessChangesPerSecond > MostCalmChangesPerSecond));
        if (tooMany) error.WriteLine($"flashes: over the limits (more than {MostFlashesPerSecond} flashes a second, or more than {MostCalmChangesPerSecond} changes of brightness with ReduceFlashing)");
        return tooMany || failures.Count > 0 ? ExitCodes.Failed : ExitCodes.Ok;
    }

    /// <summary>Every element of the story by name, once: the global ones, the chapters' in order, then the pools'.</summary>
    public static List<string> ElementNames(StoryParser parser)
    {
        var sequences = parser.chapterList.SelectMany(c => c.storySequenceList).Where(s => s is not RandomStorySequence)
            .Concat(parser.randomStorySequenceListDictionary.Values.SelectMany(pool => pool))
            .Concat(parser.allRandomStorySequenceList);
        // Distinct keeps the first sighting, so an element that is both global and in a chapter
        // stays among the global ones. A null name becomes empty and is dropped.
        return parser.globalStoryElementMap.Keys
            .Concat(sequences.SelectMany(s => s.storyElementList).Select(e => e.name ?? ""))
            .Where(n => n.Length > 0).Distinct(StringComparer.Ordinal).ToList();
    }

    private static Measure MeasureOne(string story, string name, bool reduce, List<string> bundles, string outDir, double timeout)
    {
        // The suffix keeps the pair apart, as both may be running at once: `storm` gives
        // storm.json and storm.reduced.json.
        string json = Path.Combine(outDir, name + (reduce ? ".reduced" : "") + ".json");
        var args = new List<string> { typeof(Program).Assembly.Location, "element", "play", story, name, "--flashes", json, "--timeout", timeout.ToString(CultureInfo.InvariantCulture) };
        foreach (var b in bundles) { args.Add("--bundle"); args.Add(b); }
        if (reduce) args.Add("--reduce-flashing");
        // The file's presence is the sign of success below, so one left by an earlier run must go
        // first, or its old numbers would pass for this run's.
        File.Delete(json);
        // Game time runs faster than the wall clock here; the wall's limit is for a preview that hangs.
        var run = ExternalProcess.Run("dotnet", args, TimeSpan.FromSeconds(timeout * 10 + 120), logFailure: false);
        // A child that exits with an error but wrote its file still counts as measured, as when an
        // element runs out of time.
        if (!File.Exists(json)) return new Measure(name, reduce, false, 0, 0, 0, run.failure ?? "no measures written");
        // These keys must match the ones FlashReport.Write puts in the file.
        var node = JsonNode.Parse(File.ReadAllText(json))!;
        return new Measure(name, reduce, (bool)node["completed"]!, (double)node["seconds"]!,
            (int)node["maxFlashesPerSecond"]!, (int)node["maxBrightnessChangesPerSecond"]!, null);
    }

    private static string Line(Measure m) => m.failure is not null ? $"{m.element}: {m.failure}" :
        string.Create(CultureInfo.InvariantCulture, $"{m.element}{(m.reduceFlashing ? " (ReduceFlashing)" : "")}: {m.maxFlashesPerSecond} flashes, {m.maxBrightnessChangesPerSecond} changes of brightness in the worst second ({m.seconds:0.0} s{(m.completed ? "" : ", ended by the time limit")})");

    private static string Table(List<string> names, Measure[] results)
    {
        var text = new StringBuilder();
        text.AppendLine("| element | seconds | flashes/s | brightness changes/s | flashes/s (ReduceFlashing) | brightness changes/s (ReduceFlashing) |");
        text.AppendLine("|---|---|---|---|---|---|");
        foreach (var name in names)
        {
            var off = results.FirstOrDefault(r => r.element == name && !r.reduceFlashing);
            var on = results.FirstOrDefault(r => r.element == name && r.reduceFlashing);
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {off?.seconds:0.0}{(off is { completed: false } ? "*" : "")} | {Cell(off, true)} | {Cell(off, false)} | {Cell(on, true)} | {Cell(on, false)} |"));
        }
        text.AppendLine();
        text.AppendLine("\\* ended by the time limit (the element waits for the player).");
        return text.ToString();
    }

    /// <summary>
    /// A dash keeps the zeros of a failed run from being read as a measured calm.
    /// </summary>
    private static string Cell(Measure? m, bool flashes) => m is null || m.failure is not null ? "-" :
        (flashes ? m.maxFlashesPerSecond : m.maxBrightnessChangesPerSecond).ToString(CultureInfo.InvariantCulture);
}
