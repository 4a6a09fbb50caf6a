using System.Globalization;

namespace Hollowmere.Platform.Speech;

/// <summary>How the ritual's decoder weighs what it hears; the defaults were chosen on the ritual's phrase set.</summary>
public sealed record RitualTuning
{
    /// <summary>Penalty for each word: below 1 a few long words (the name) beat many short ones.</summary>
    public double wordInsertionPenalty { get; init; } = 1e-4;
    /// <summary>Weight of the grammar against the sounds.</summary>
    public double languageWeight { get; init; } = 6.5;
    /// <summary>Cepstral mean normalisation: "batch" takes the whole recording's mean, "live" adapts as it goes.</summary>
    public string cepstralMean { get; init; } = "batch";
    /// <summary>Whether pocketsphinx's own voice detector drops frames it takes for silence (the recording is trimmed already).</summary>
    public bool removeSilence { get; init; }
}

/// <summary>
/// Hears a recording the way the ritual needs: the audio made ready (<see cref="RitualAudio"/>),
/// then one pass of pocketsphinx over <see cref="RitualGrammar"/>. Opening loads the model once;
/// a recording then takes a fraction of a second. One caller at a time.
/// </summary>
public sealed class RitualListener : IDisposable
{
    public const string defaultModelFolder = "/usr/share/pocketsphinx/model/en-us";
    private const string ritualSearch = "ritual";
    private readonly PocketsphinxDecoder decoder;

    private RitualListener(PocketsphinxDecoder decoder) => this.decoder = decoder;

    /// <summary>True when the acoustic model and its dictionary are installed (Debian pocketsphinx-en-us).</summary>
    public static bool ModelPresent(string modelFolder = defaultModelFolder) =>
        Directory.Exists(Path.Combine(modelFolder, "en-us")) && File.Exists(Path.Combine(modelFolder, "cmudict-en-us.dict"));

    /// <summary>The listener, or null with the reason (no model, no library, a grammar it rejects).</summary>
    public static RitualListener? Open(out string? failure, string modelFolder = defaultModelFolder, RitualTuning? tuning = null)
    {
        tuning ??= new RitualTuning();
        if (!ModelPresent(modelFolder))
        {
            failure = $"the speech model is missing from {modelFolder} (Debian pocketsphinx-en-us)";
            return null;
        }
        var folder = Directory.CreateTempSubdirectory("hollowmere-speech-").FullName;
        try
        {
            var dictionaryPath = Path.Combine(folder, RitualGrammar.dictionaryFileName);
            File.WriteAllText(dictionaryPath, RitualGrammar.Dictionary(File.ReadLines(Path.Combine(modelFolder, "cmudict-en-us.dict")), out var known));
            var inv = CultureInfo.InvariantCulture;
            string[] options =
            [
                "-hmm", Path.Combine(modelFolder, "en-us"),
                "-dict", dictionaryPath,
                "-samprate", RitualAudio.sampleRate.ToString(inv),
                "-wip", tuning.wordInsertionPenalty.ToString("R", inv),
                "-lw", tuning.languageWeight.ToString("R", inv),
                // The levelled recording may hold stretches of digital silence; a trace of noise keeps the features finite.
                "-dither", "yes",
                "-seed", "1",   // the same recording is always heard alike
                "-cmn", tuning.cepstralMean,
                "-remove_silence", tuning.removeSilence ? "yes" : "no",
                "-logfn", "/dev/null",
            ];
            var decoder = PocketsphinxDecoder.Open(options, out failure);
            if (decoder is null) return null;
            if (!decoder.AddGrammar(ritualSearch, RitualGrammar.Grammar(known)))
            {
                decoder.Dispose();
                failure = "pocketsphinx rejected the ritual's grammar";
                return null;
            }
            return new RitualListener(decoder);
        }
        finally
        {
            // The decoder has read the dictionary; nothing on disk is needed any more.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The words heard in interleaved samples of any channel count and rate; empty for silence.</summary>
    public string Hear(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        var prepared = RitualAudio.Prepare(interleaved, channels, rate);
        if (prepared.Length == 0) return "";
        var pcm = new short[prepared.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(prepared[i], -1f, 1f) * 32767f);
        return decoder.Decode(ritualSearch, pcm).text;
    }

    public void Dispose() => decoder.Dispose();
}
