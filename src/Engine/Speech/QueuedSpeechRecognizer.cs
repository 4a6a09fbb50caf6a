namespace Hollowmere.Engine.Speech;

/// <summary>
/// A recogniser for headless play and tests: each recognition answers, on the next frame, with
/// the oldest text queued by <see cref="Enqueue"/>, or with an empty text (nothing recognised)
/// when none is queued.
/// </summary>
public sealed class QueuedSpeechRecognizer : ISpeechRecognizer
{
    private readonly Queue<string> texts = new();
    private readonly List<(int frame, string text, Action<string> onResult)> pending = new();
    private World? hookedWorld;

    public bool isAvailable => true;

    /// <summary>Recordings handed in so far.</summary>
    public int recognitionCount { get; private set; }

    public void Enqueue(string text) => texts.Enqueue(text);

    public void Recognize(float[] samples, Action<string> onResult)
    {
        recognitionCount++;
        var world = World.Current;
        string text = texts.Count > 0 ? texts.Dequeue() : "";
        if (world is null) { onResult(text); return; }
        if (!ReferenceEquals(world, hookedWorld))
        {
            if (hookedWorld is not null) hookedWorld.beforeUpdate -= Deliver;
            hookedWorld = world;
            world.beforeUpdate += Deliver;
        }
        pending.Add((world.frameCount, text, onResult));
    }

    /// <summary>Answers every recognition asked for in an earlier frame, in order.</summary>
    private void Deliver()
    {
        if (pending.Count == 0 || hookedWorld is null) return;
        int frame = hookedWorld.frameCount;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].frame >= frame) continue;
            var (_, text, onResult) = pending[i];
            pending.RemoveAt(i--);
            onResult(text);
        }
    }
}
