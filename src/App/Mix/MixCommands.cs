/*
 * Declares the `mix measure` command and turns its outcome into an exit code. Build defers the
 * work to Measure, which has MixMeter run FFmpeg, adds the cue sheet if one exists, and prints
 * what MixAnalysis makes of both.
 */
using System.CommandLine;
using Hollowmere.App.Commands;

namespace Hollowmere.App.Mix;

/// <summary>`hollowmere mix measure FILE.wav`: a rendered mix's figures against its targets.</summary>
public static class MixCommands
{
    public static Command Build()
    {
        var file = new Argument<string>("FILE.wav") { Description = "A mix rendered by `play --headless --audio-out FILE.wav` (or any WAV file)." };
        var cues = CommandValues.Path("--cues", "The run's cue sheet (default: FILE.cues.tsv beside the recording, when there).", "FILE");
        var measure = new Command("measure", "Measure a mix with FFmpeg (ebur128, astats): loudness, the bed under the loudest moments, cuts, holes, and each sound over its bed.");
        measure.Arguments.Add(file);
        measure.Options.Add(cues);
        // FILE.wav is a required argument, so leaving it out is a parse error and the action does
        // not run with null.
        measure.SetAction(result => Measure(result.GetValue(file)!, result.GetValue(cues), Console.Out, Console.Error));
        var mix = new Command("mix", "The game's sound mix.");
        mix.Subcommands.Add(measure);
        return mix;
    }

    /// <summary>Prints the figures; 0 when every target is met, 3 when one is missed, 1 when the file cannot be measured.</summary>
    public static int Measure(string wavPath, string? cuesPath, TextWriter output, TextWriter error)
    {
        var series = MixMeter.Measure(wavPath, out string failure);
        if (series is null)
        {
            error.WriteLine($"hollowmere: {failure}");
            return ExitCodes.Failed;
        }
        cuesPath ??= Platform.Audio.WavRecording.CuesPathOf(wavPath);
        // Stays null when no sheet is found; the analysis then has no rises, so no sound counts as
        // buried.
        List<MixCue>? cueList = null;
        if (File.Exists(cuesPath)) cueList = MixCue.Read(cuesPath);
        var analysis = MixAnalysis.From(series, cueList);
        output.Write(analysis.Describe());
        // The report is printed either way. At -27 LUFS, for example, the mix is 4 from the -23
        // target, past the tolerance of 3, so the result is NotCompleted.
        return analysis.met ? ExitCodes.Ok : ExitCodes.NotCompleted;
    }
}
