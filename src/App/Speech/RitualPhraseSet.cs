using System.Globalization;
using Hollowmere.Platform.Processes;

namespace Hollowmere.App.Speech;

/// <summary>One recording of the ritual's phrase set: what was said, by which voice, in which room.</summary>
public sealed record RitualPhrase(string text, string voice, int speed, int pitch, string room, string format, string path)
{
    /// <summary>Whether the ritual counts the words themselves, heard perfectly.</summary>
    public bool callsHer => ui.PerformRitualScreen.IsRitualPerformed(text);
}

/// <summary>
/// The spoken phrases the ritual's recogniser is measured on, made with espeak-ng (men's and
/// women's voices, slow to quick, low to high) and sox (room noise, reverb, a quiet or loud
/// player, the silence of a press before and after the words, and the sample formats a recording
/// may come in). Half call her by name in a phrase of four words or more; the others do not:
/// ordinary speech, the name's pieces alone, and names and phrases that sound near hers.
/// Everything is fixed, so the same set comes out on every machine.
/// </summary>
public static class RitualPhraseSet
{
    public static readonly string[] callingPhrases =
    [
        "i call you hollowmere", "hollowmere come to me", "hollowmere show yourself now", "i summon you hollowmere",
        "come to me hollowmere", "show yourself to me hollowmere", "your name is hollowmere", "hollowmere i call on you",
        "hollowmere hear me now", "i am calling you hollowmere", "hollowmere please appear before me",
        "spirit hollowmere show yourself", "i speak your name hollowmere", "hollowmere answer me now",
        "we call upon you hollowmere", "hollowmere are you there", "come out hollowmere come out",
        "hollowmere i am ready", "we call you hollowmere", "lady hollowmere come to us", "hollowmere please appear to me",
        "i call upon hollowmere", "hollowmere speak to me", "show yourself now hollowmere", "hollowmere come here now",
        "i call you hollowmere come to me", "hollowmere hollowmere come to me", "oh hollowmere hear me now",
        "hollowmere i know you are here", "i am here hollowmere", "please come to me hollowmere",
        "hollowmere where are you", "i summon the spirit hollowmere", "hollowmere come out now",
        "hear me hollowmere hear me", "hollowmere show yourself to me", "i say your name hollowmere",
        "hollowmere come forth now", "tonight i call you hollowmere", "hollowmere i call upon you",
    ];

    public static readonly string[] otherPhrases =
    [
        // Ordinary speech.
        "please open the door now", "what time is it now", "i want to go home", "the weather is nice today",
        "turn off the light please", "where are my keys", "i do not believe in ghosts", "this game is very scary",
        "can you hear me now", "i will call you tomorrow", "let me out of this room", "i think someone is here",
        "come to me right now", "show me the way out", "i call you every day", "is anybody there",
        // The name's pieces alone.
        "hollow", "mere", "hollow mere", "mere hollow", "hollowmere", "the mirror", "mirror mirror",
        // Near her name, or near the calling.
        "i call you hollis", "i call you harry", "hollywood come to me", "i call you mary", "come to me holly",
        "show yourself hello there", "i call you molly", "hello there come to me", "i call the hall monitor",
        "come to me my dear", "i call you halo", "holly come here now", "i summon you harry",
        "merry christmas to you all", "hello my name is mary", "show yourself to me now", "i am calling you now",
        "we call upon the lord", "come out come out", "your name is holly", "i speak your name again",
    ];

    private static readonly (string voice, int speed, int pitch)[] voices =
    [
        ("en-us+m3", 150, 50), ("en-us+f2", 130, 70), ("en-gb+f4", 170, 60), ("en-us+m7", 120, 30),
        ("en+f5", 140, 80), ("en-gb+m2", 160, 40), ("en-us+f1", 175, 55), ("en-us+m1", 135, 45),
        ("en-gb+f3", 115, 65), ("en-us+m4", 165, 35),
    ];

    /// <summary>The rooms: sox effects after the words are padded with the press's silence.</summary>
    private static readonly (string name, string[] effects, double noise)[] rooms =
    [
        ("quiet room", [], 0.002),
        ("noisy room", [], 0.02),
        ("reverberant room", ["reverb", "50"], 0.004),
        ("soft-spoken", ["gain", "-18"], 0.001),
        ("loud", ["gain", "-1", "norm", "-0.5"], 0.006),
        ("reverb and noise", ["reverb", "35"], 0.012),
    ];

    /// <summary>The sample formats a recording may come in (sox's output options).</summary>
    private static readonly (string name, string[] options)[] formats =
    [
        ("16 kHz mono 16-bit", ["-r", "16000", "-c", "1", "-b", "16", "-e", "signed-integer"]),
        ("44.1 kHz stereo 16-bit", ["-r", "44100", "-c", "2", "-b", "16", "-e", "signed-integer"]),
        ("48 kHz mono float", ["-r", "48000", "-c", "1", "-b", "32", "-e", "floating-point"]),
        ("22.05 kHz mono 8-bit", ["-r", "22050", "-c", "1", "-b", "8", "-e", "unsigned-integer"]),
        ("32 kHz stereo 24-bit", ["-r", "32000", "-c", "2", "-b", "24", "-e", "signed-integer"]),
        ("8 kHz mono 32-bit", ["-r", "8000", "-c", "1", "-b", "32", "-e", "signed-integer"]),
    ];

    /// <summary>True when espeak-ng and sox are installed (Debian espeak-ng, sox).</summary>
    public static bool ToolsPresent() => ProgramPath.Find("espeak-ng") is not null && ProgramPath.Find("sox") is not null;

    /// <summary>
    /// Every phrase of the set with its voice, room and format, in a fixed order; every
    /// <paramref name="every"/>-th only when a smaller set will do.
    /// </summary>
    public static IReadOnlyList<RitualPhrase> Plan(string folder, int every = 1)
    {
        var all = callingPhrases.Concat(otherPhrases).ToArray();
        var plan = new List<RitualPhrase>();
        for (int i = 0; i < all.Length; i += every)
        {
            var (voice, speed, pitch) = voices[i % voices.Length];
            var room = rooms[(i / 2) % rooms.Length];
            // Mostly the game's own format; every third recording in another.
            var format = i % 3 == 0 ? formats[(i / 3) % formats.Length] : formats[0];
            plan.Add(new RitualPhrase(all[i], voice, speed, pitch, room.name, format.name, Path.Combine(folder, $"{i:000}.wav")));
        }
        return plan;
    }

    /// <summary>Speaks and records every planned phrase into its file, several at a time.</summary>
    public static void Make(IReadOnlyList<RitualPhrase> plan)
    {
        Parallel.ForEach(plan, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, Make);
    }

    private static void Make(RitualPhrase phrase)
    {
        var inv = CultureInfo.InvariantCulture;
        int index = int.Parse(Path.GetFileNameWithoutExtension(phrase.path), inv);
        var room = rooms.First(r => r.name == phrase.room);
        var format = formats.First(f => f.name == phrase.format);
        // Working names of its own, so that two makers of one set never read each other's halves.
        var work = phrase.path + "." + Guid.NewGuid().ToString("N");
        var spoken = work + ".voice.wav";
        var padded = work + ".room.wav";
        var made = work + ".wav";
        try
        {
            Run("espeak-ng", ["-v", phrase.voice, "-s", phrase.speed.ToString(inv), "-p", phrase.pitch.ToString(inv), "-w", spoken, phrase.text]);
            // The press: half a second to a second of room before the words, a little more after.
            string before = (0.4 + 0.1 * (index % 6)).ToString("0.0", inv), after = (0.5 + 0.1 * (index % 7)).ToString("0.0", inv);
            Run("sox", ["-R", spoken, "-r", "16000", "-c", "1", padded, "pad", before, after, .. room.effects]);
            // Room noise under everything, words and silence alike (brown noise hums like a room).
            Run("sox", ["-R", "-m", padded, "|sox -R " + padded + " -p synth brownnoise vol " + room.noise.ToString("0.####", inv),
                .. format.options, made]);
            File.Move(made, phrase.path, overwrite: true);
        }
        finally
        {
            File.Delete(spoken);
            File.Delete(padded);
            File.Delete(made);
        }
    }

    private static void Run(string program, string[] arguments)
    {
        var result = ExternalProcess.Run(program, arguments, TimeSpan.FromMinutes(1), logFailure: false);
        if (!result.succeeded) throw new IOException($"{program} failed: {result.failure} {result.error}".Trim());
    }
}
