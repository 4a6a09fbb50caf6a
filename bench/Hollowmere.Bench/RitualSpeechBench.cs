/*
 * Measures how well the ritual's recogniser tells calling phrases from others, and how long it
 * takes. Run reads the options into a tuning record, plans the recordings and makes them if
 * needed, then opens one listener and passes each recording through it in turn. The game's own
 * IsRitualPerformed judges the recognised text, and the plan's callsHer flag says what the answer
 * should have been. The exit code is 2 for an unknown option, 1 when the tools or the listener are
 * unavailable, and otherwise 0 whatever the shares are.
 */
using System.Diagnostics;
using System.Globalization;
using Hollowmere.App.Speech;
using Hollowmere.Platform.Audio;
using Hollowmere.Platform.Speech;

namespace Hollowmere.Bench;

/// <summary>
/// `speech [--every N] [--wip X] [--lw X] [--cmn live|batch] [--vad yes|no] [--folder DIR]`: makes the ritual's
/// phrase set, runs every recording through the ritual's recogniser as the game does, and prints
/// the share of calling phrases the ritual counts, the share of other phrases it counts, and the
/// time from release to result (the audio prepared and decoded).
/// </summary>
public static class RitualSpeechBench
{
    public static int Run(string[] args)
    {
        int every = 1;
        var tuning = new RitualTuning();
        string? folder = null;
        var inv = CultureInfo.InvariantCulture;
        // Options come as name and value pairs: in `--every 3 --vad yes` the names are at 0 and 2.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--every": every = int.Parse(args[i + 1], inv); break;
                case "--wip": tuning = tuning with { wordInsertionPenalty = double.Parse(args[i + 1], inv) }; break;
                case "--lw": tuning = tuning with { languageWeight = double.Parse(args[i + 1], inv) }; break;
                case "--cmn": tuning = tuning with { cepstralMean = args[i + 1] }; break;
                // Only the exact word "yes" turns silence removal on.
                case "--vad": tuning = tuning with { removeSilence = args[i + 1] == "yes" }; break;
                case "--folder": folder = args[i + 1]; break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        if (!RitualPhraseSet.ToolsPresent()) { Console.Error.WriteLine("speech: espeak-ng and sox are needed"); return 1; }
        // Noted before the next line fills folder in, because the clean-up must delete only a
        // folder created here.
        bool ownFolder = folder is null;
        folder ??= Directory.CreateTempSubdirectory("hollowmere-phrases-").FullName;
        Directory.CreateDirectory(folder);
        try
        {
            var plan = RitualPhraseSet.Plan(folder, every);
            var made = Stopwatch.StartNew();
            // One missing file makes the whole plan be handed to Make; a complete folder given
            // with --folder is reused.
            if (!plan.All(p => File.Exists(p.path))) RitualPhraseSet.Make(plan);
            Console.WriteLine($"phrase set: {plan.Count} recordings in {made.Elapsed.TotalSeconds:0.0} s");

            var loading = Stopwatch.StartNew();
            // Disposed on leaving the try block, before the finally deletes the folder.
            using var listener = RitualListener.Open(out var failure, tuning: tuning);
            if (listener is null) { Console.Error.WriteLine("speech: " + failure); return 1; }
            Console.WriteLine($"decoder loaded in {loading.Elapsed.TotalSeconds:0.00} s ({tuning})");

            var times = new List<double>();
            int calling = 0, callingCounted = 0, other = 0, otherCounted = 0;
            foreach (var phrase in plan)
            {
                var wav = WavReader.Read(File.ReadAllBytes(phrase.path));
                // Started after the file is read and parsed, so only Hear is timed.
                var clock = Stopwatch.StartNew();
                var heard = listener.Hear(wav.samples, wav.channels, wav.sampleRate);
                times.Add(clock.Elapsed.TotalSeconds);
                bool counted = ui.PerformRitualScreen.IsRitualPerformed(heard);
                if (phrase.callsHer) { calling++; if (counted) callingCounted++; }
                else { other++; if (counted) otherCounted++; }
                // XX marks a wrong verdict either way: a call not counted, or another phrase
                // counted.
                string mark = counted == phrase.callsHer ? "  " : "XX";
                Console.WriteLine($"{mark} {(phrase.callsHer ? "call " : "other")} [{phrase.voice} {phrase.speed} {phrase.pitch}, {phrase.room}, {phrase.format}] \"{phrase.text}\" -> \"{heard}\"");
            }
            // The median and slowest below are picked by position, so the order matters; of four
            // times, index 2 is the median.
            times.Sort();
            // Math.Max keeps a plan without calling phrases at 0.0% instead of dividing zero by
            // zero.
            Console.WriteLine($"calling phrases counted: {callingCounted}/{calling} ({100.0 * callingCounted / Math.Max(1, calling):0.0}%)");
            Console.WriteLine($"other phrases counted:   {otherCounted}/{other} ({100.0 * otherCounted / Math.Max(1, other):0.0}%)");
            Console.WriteLine($"release to result: median {times[times.Count / 2]:0.000} s, slowest {times[^1]:0.000} s");
            return 0;
        }
        finally
        {
            if (ownFolder) Directory.Delete(folder, recursive: true);
        }
    }
}
