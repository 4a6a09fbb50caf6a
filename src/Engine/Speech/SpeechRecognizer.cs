namespace Hollowmere.Engine.Speech;

/// <summary>
/// Turns a recording of speech into text. <see cref="Recognize"/> returns at once; the work is
/// done off the main thread and <paramref name="onResult"/> is called on the main thread (from a
/// later frame) with the words heard, or an empty text when nothing was recognised or the
/// recogniser failed.
/// </summary>
public interface ISpeechRecognizer
{
    /// <summary>True when the recogniser can be used at all (its program and model are present).</summary>
    bool isAvailable { get; }

    /// <param name="samples">16 kHz mono samples in -1..1.</param>
    void Recognize(float[] samples, Action<string> onResult);
}

/// <summary>The machine's speech recogniser; none until the platform or a test sets one.</summary>
public static class SpeechRecognizers
{
    public static ISpeechRecognizer? current
    {
        get => ServiceContainer.current.Find<ISpeechRecognizer>();
        set => ServiceContainer.current.Set(value);
    }
}
