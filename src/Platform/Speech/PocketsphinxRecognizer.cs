using System.Collections.Concurrent;
using Hollowmere.Engine;
using Hollowmere.Platform.Processes;
using Debug = Hollowmere.Engine.Debug;

namespace Hollowmere.Platform.Speech;

/// <summary>
/// Speech to text through Debian's pocketsphinx (en-US model): the recording goes to a temporary
/// 16-bit WAV, `pocketsphinx_continuous` reads it with a grammar of the ritual's words and common
/// words (the general language model turns a whispered phrase into nonsense), and whatever it
/// prints is the text. The program runs off the main thread and is killed after
/// <see cref="timeout"/>; a failure, a kill or a silent recording is an empty text. Results wait
/// in a queue that the world's next frame hands to their callbacks, on the main thread.
/// Disposing it removes its temporary grammar folder.
/// </summary>
public sealed class PocketsphinxRecognizer : ISpeechRecognizer, IDisposable
{
    public const string defaultModelFolder = "/usr/share/pocketsphinx/model/en-us";
    public const int sampleRate = 16000;
    /// <summary>Below this peak a recording is taken as silence and not recognised at all.</summary>
    public const float silencePeak = 0.02f;

    public string programPath { get; init; } = FindOnPath("pocketsphinx_continuous");
    public string modelFolder { get; init; } = defaultModelFolder;
    public TimeSpan timeout { get; init; } = TimeSpan.FromSeconds(10);

    private readonly ConcurrentQueue<(Action<string> callback, string text, string? note)> finished = new();
    private readonly object setUpLock = new();
    private string? grammarFolder;
    private bool disposed;
    private World? hookedWorld;

    public bool isAvailable =>
        File.Exists(programPath)
        && Directory.Exists(Path.Combine(modelFolder, "en-us"))
        && File.Exists(Path.Combine(modelFolder, "cmudict-en-us.dict"));

    public void Recognize(float[] samples, Action<string> onResult)
    {
        HookWorld();
        if (!isAvailable || Peak(samples) < silencePeak)
        {
            finished.Enqueue((onResult, "", null));
            return;
        }
        var copy = (float[])samples.Clone();
        Task.Run(() =>
        {
            (string text, string? note) result;
            try { result = Run(copy); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                result = ("", "SPEECH: pocketsphinx failed: " + e.Message);
            }
            finished.Enqueue((onResult, result.text, result.note));
        });
    }

    /// <summary>Hands finished results to their callbacks; the world calls it before each frame's Update.</summary>
    public void DeliverFinished()
    {
        while (finished.TryDequeue(out var item))
        {
            // Logged here, on the main thread: the log's sinks are not shared with the workers.
            if (item.note is not null) Debug.Log(item.note);
            try { item.callback(item.text); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private (string text, string? note) Run(float[] samples)
    {
        var folder = GrammarFolder();
        var wav = Path.Combine(Path.GetTempPath(), $"hollowmere-speech-{Guid.NewGuid():N}.wav");
        try
        {
            WavFile.WriteMono16(wav, samples, sampleRate);
            // An argument list, never a shell string; the helper bounds every wait and kills what overstays.
            string[] arguments =
            [
                "-infile", wav,
                "-hmm", Path.Combine(modelFolder, "en-us"),
                "-dict", Path.Combine(folder, RitualGrammar.dictionaryFileName),
                "-jsgf", Path.Combine(folder, RitualGrammar.grammarFileName),
                "-samprate", sampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "-logfn", "/dev/null",
            ];
            using var process = ExternalProcess.Start(programPath, arguments, new ExternalProcessOptions(), out var failure);
            if (process is null) return ("", "SPEECH: " + failure);
            if (!process.WaitForExit(timeout))
                return ("", $"SPEECH: pocketsphinx gave no answer in {timeout.TotalSeconds:0} s and was stopped");
            if (process.exitCode != 0)
                return ("", $"SPEECH: pocketsphinx ended with {process.exitCode}");
            return (string.Join(' ', process.OutputText().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)), null);
        }
        finally
        {
            try { File.Delete(wav); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The grammar and its dictionary, written once into a temporary folder.</summary>
    private string GrammarFolder()
    {
        lock (setUpLock)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (grammarFolder is not null && Directory.Exists(grammarFolder)) return grammarFolder;
            var folder = Directory.CreateTempSubdirectory("hollowmere-speech-").FullName;
            // Kept while the game runs (every attempt reads it), removed when it ends.
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            };
            var dictionary = File.ReadLines(Path.Combine(modelFolder, "cmudict-en-us.dict"));
            var words = RitualGrammar.WriteDictionary(dictionary, Path.Combine(folder, RitualGrammar.dictionaryFileName));
            File.WriteAllText(Path.Combine(folder, RitualGrammar.grammarFileName), RitualGrammar.Grammar(words));
            grammarFolder = folder;
            return folder;
        }
    }

    public void Dispose()
    {
        lock (setUpLock)
        {
            disposed = true;
            if (grammarFolder is not null)
            {
                try { Directory.Delete(grammarFolder, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                grammarFolder = null;
            }
        }
        if (hookedWorld is not null) hookedWorld.beforeUpdate -= DeliverFinished;
        hookedWorld = null;
    }

    private void HookWorld()
    {
        var world = World.Current;
        if (world is null || ReferenceEquals(world, hookedWorld)) return;
        if (hookedWorld is not null) hookedWorld.beforeUpdate -= DeliverFinished;
        hookedWorld = world;
        world.beforeUpdate += DeliverFinished;
    }

    private static float Peak(float[] samples)
    {
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    private static string FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return "/usr/bin/" + program;
    }
}
