/*
 * Offers two tools around the ritual's speech recogniser. One reads a WAV file, passes its samples
 * to a RitualListener and asks the game's own ritual screen whether the heard text counts; the
 * other plans and makes a set of spoken recordings and writes a list of them. Both turn expected
 * failures into one error line and exit code 1, sharing Reason for the wording of exceptions.
 */
using System.CommandLine;
using Hollowmere.App.Speech;
using Hollowmere.Platform.Audio;
using Hollowmere.Platform.Speech;

namespace Hollowmere.App.Commands;

/// <summary>`hollowmere speech ...`: what the ritual's recogniser hears, for story authors.</summary>
public static class SpeechCommands
{
    public static Command Build()
    {
        var speech = new Command("speech", "What the ritual's speech recogniser hears.");

        var file = new Argument<string>("FILE") { Description = "A WAV recording (any rate, mono or stereo, 8/16/24/32-bit or float)." };
        var recognise = new Command("recognise", "Print what the ritual hears in a recording and whether it would count it.") { file };
        recognise.SetAction(r => RunRecognise(r.GetValue(file)!, Console.Out, Console.Error));
        speech.Subcommands.Add(recognise);

        var folder = new Argument<string>("OUT_DIR") { Description = "The folder the recordings and their list are written to." };
        var phrases = new Command("phrases", "Speak the ritual's phrase set (espeak-ng and sox) into WAV files, with a list of what each says.") { folder };
        phrases.SetAction(r => RunPhrases(r.GetValue(folder)!, Console.Out, Console.Error));
        speech.Subcommands.Add(phrases);
        return speech;
    }

    /// <summary>
    /// The exit code says whether the recording could be judged, not how: "performed: no" still
    /// returns Ok.
    /// </summary>
    public static int RunRecognise(string path, TextWriter output, TextWriter error, RitualTuning? tuning = null)
    {
        WavReader.WavData wav;
        // InvalidDataException is named separately because it does not derive from IOException;
        // the missing file and folder exceptions do.
        try { wav = WavReader.Read(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error.WriteLine($"error: {path}: {Reason(e)}");
            return ExitCodes.Failed;
        }
        using var listener = RitualListener.Open(out var failure, tuning: tuning);
        if (listener is null)
        {
            error.WriteLine("error: no speech recogniser: " + failure);
            return ExitCodes.Failed;
        }
        var heard = listener.Hear(wav.samples, wav.channels, wav.sampleRate);
        output.WriteLine("heard: " + heard);
        // The verdict comes from the same check the ritual screen exposes, so this command holds
        // no matching rule of its own to keep in step.
        output.WriteLine("performed: " + (ui.PerformRitualScreen.IsRitualPerformed(heard) ? "yes" : "no"));
        return ExitCodes.Ok;
    }

    public static int RunPhrases(string folder, TextWriter output, TextWriter error)
    {
        // Checked before the folder is created, so a missing tool leaves nothing behind on disk.
        if (!RitualPhraseSet.ToolsPresent())
        {
            error.WriteLine("error: the phrase set is spoken with espeak-ng and sox (Debian espeak-ng, sox), and one is missing");
            return ExitCodes.Failed;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var plan = RitualPhraseSet.Plan(Path.GetFullPath(folder));
            RitualPhraseSet.Make(plan);
            // Six tab-separated columns, the third holding voice, speed and pitch with spaces
            // between. The query is lazy and runs when WriteAllLines reads it, after Make has
            // returned, so a failed Make writes no list.
            var list = plan.Select(p => $"{Path.GetFileName(p.path)}\t{(p.callsHer ? "calls her" : "other")}\t{p.voice} {p.speed} {p.pitch}\t{p.room}\t{p.format}\t{p.text}");
            File.WriteAllLines(Path.Combine(folder, "phrases.tsv"), list);
            output.WriteLine($"{folder}: {plan.Count} recordings ({plan.Count(p => p.callsHer)} call her by name), listed in phrases.tsv");
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AggregateException)
        {
            error.WriteLine("error: " + Reason(e));
            return ExitCodes.Failed;
        }
    }

    /// <summary>
    /// The specific arms must stay above the default one, which gives the exception's own message.
    /// For an AggregateException only the first inner exception is told, as its own message says
    /// little about the cause.
    /// </summary>
    private static string Reason(Exception e) => e switch
    {
        FileNotFoundException => "no such file",
        DirectoryNotFoundException => "no such folder",
        AggregateException a when a.InnerException is not null => a.InnerException.Message,
        _ => e.Message,
    };
}
