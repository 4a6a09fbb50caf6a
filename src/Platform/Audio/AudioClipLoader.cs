using NVorbis;

namespace Hollowmere.Platform.Audio;

/// <summary>
/// Makes sounds from Ogg Vorbis or WAV bytes. <see cref="Decode"/> touches nothing of the world,
/// so bundles run it on a worker thread; an unreadable sound yields none, with one log line.
/// </summary>
public static class AudioClipLoader
{
    public static AudioClip? Load(string name, byte[] bytes) =>
        Decode(name, bytes) is { } sound ? new AudioClip(name, sound) : null;

    public static DecodedSound? Decode(string name, byte[] bytes)
    {
        try
        {
            if (WavReader.LooksLikeWav(bytes))
            {
                var wav = WavReader.Read(bytes);
                return DecodedSound.FromFloats(wav.samples, wav.frames, wav.channels, wav.sampleRate);
            }
            if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8)) return DecodeVorbis(bytes);
            throw new InvalidDataException("neither Ogg Vorbis nor WAV");
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or EndOfStreamException or NotSupportedException or InvalidOperationException)
        {
            Debug.LogWarning($"audio clip {name} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The file is read before Load's try block is entered, so a missing or locked file throws to
    /// the caller instead of giving null.
    /// </summary>
    public static AudioClip? LoadFile(string path) =>
        Load(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    private static DecodedSound DecodeVorbis(byte[] bytes)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        int channels = reader.Channels;
        int rate = reader.SampleRate;
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("Vorbis stream without channels");
        // Decoded a block at a time into 16-bit samples: a long sound is never held as floats whole.
        var sound = new DecodedSound.Builder(channels, rate, Math.Max(0, reader.TotalSamples));
        var block = new float[4096 * channels];
        int n;
        while ((n = reader.ReadSamples(block, 0, block.Length)) > 0) sound.Append(block.AsSpan(0, n));
        return sound.Finish();
    }
}
