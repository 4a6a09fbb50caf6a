/*
 * Writes a canonical 44-byte RIFF header and then the samples in one forward pass, taking both
 * size fields from the sample count.
 */
namespace Hollowmere.Platform.Speech;

/// <summary>Writes the plain 16-bit PCM WAV files the recogniser reads.</summary>
public static class WavFile
{
    public static void WriteMono16(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        // CreateNew throws an IOException if the path already exists, so each call needs a fresh
        // name.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        using var writer = new BinaryWriter(stream);
        int dataBytes = samples.Length * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);              // PCM
        writer.Write((short)1);              // mono
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);        // bytes a second
        writer.Write((short)2);              // bytes a frame
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        // Clamping first keeps the cast in range: 1.5 becomes 32767 and -1 becomes -32767.
        foreach (var s in samples) writer.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
