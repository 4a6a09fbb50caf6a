using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Speech;

/// <summary>
/// Speech to text for the ritual through Debian's pocketsphinx library (en-US model) and the
/// ritual's own grammar (<see cref="RitualListener"/>). The decoder loads once, off the main
/// thread (<see cref="LoadInBackground"/> starts it early so the first press does not wait); each
/// recording is decoded on a worker, one at a time, and its text waits in a queue that the
/// world's next frame hands to the callback on the main thread (on a manual clock that frame waits
/// for the decoding, so a seed hears its answer in the same frame on any machine). A failure or a
/// silent recording is an empty text.
/// </summary>
public sealed class PocketsphinxRecognizer : ISpeechRecognizer, IDisposable
{
    public const int sampleRate = RitualAudio.sampleRate;

    public string modelFolder { get; init; } = RitualListener.defaultModelFolder;
    public RitualTuning tuning { get; init; } = new();

    private readonly ConcurrentQueue<(Action<string> callback, string text, string? note)> finished = new();
    private readonly object decoding = new();
    private RitualListener? listener;
    private string? loadFailure;
    private bool loaded;
    private bool disposed;
    private World? hookedWorld;

    public bool isAvailable => LibraryPresent() && RitualListener.ModelPresent(modelFolder);

    /// <summary>Loads the decoder on a worker now, so that the first recording is answered at once.</summary>
    public void LoadInBackground()
    {
        if (!isAvailable) return;
        Task.Run(() => { lock (decoding) Load(); });
    }

    public void Recognize(float[] samples, Action<string> onResult)
    {
        HookWorld();
        if (!isAvailable || RitualAudio.Peak(samples) < RitualAudio.silencePeak)
        {
            finished.Enqueue((onResult, "", null));
            return;
        }
        var copy = (float[])samples.Clone();
        WorkerTasks.Run(() =>
        {
            (string text, string? note) result;
            lock (decoding)
            {
                var ready = Load();
                if (ready is null) result = ("", "SPEECH: " + loadFailure);
                else
                {
                    try { result = (ready.Hear(copy, 1, sampleRate), null); }
                    catch (InvalidOperationException e) { result = ("", "SPEECH: pocketsphinx failed: " + e.Message); }
                }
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

    /// <summary>The listener, opened on first use; null (and the reason kept) when it cannot be. Called under the lock.</summary>
    private RitualListener? Load()
    {
        if (disposed) { loadFailure = "the recogniser was closed"; return null; }
        if (loaded) return listener;
        loaded = true;
        listener = RitualListener.Open(out loadFailure, modelFolder, tuning);
        return listener;
    }

    public void Dispose()
    {
        lock (decoding)
        {
            disposed = true;
            listener?.Dispose();
            listener = null;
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

    // Asked on every press; whether the library is installed does not change while the game runs.
    private static readonly Lazy<bool> libraryPresent = new(() =>
    {
        if (!NativeLibrary.TryLoad(PocketsphinxNative.Library, out var handle)) return false;
        NativeLibrary.Free(handle);
        return true;
    });

    private static bool LibraryPresent() => libraryPresent.Value;
}
