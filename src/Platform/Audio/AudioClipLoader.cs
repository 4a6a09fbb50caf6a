using Hollowmere.Engine;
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

    public static AudioClip? LoadFile(string path) =>
        Load(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    private static DecodedSound DecodeVorbis(byte[] bytes)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        int channels = reader.Channels;
        int rate = reader.SampleRate;
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("Vorbis stream without channels");
        // The stream says its length: the samples go straight into one array of that size (grown only if it said too little).
        long said = reader.TotalSamples > 0 ? Math.Min(reader.TotalSamples * channels, int.MaxValue / 2) : (1 << 16) * channels;
        var samples = new float[said];
        int count = 0, n;
        while (true)
        {
            if (count == samples.Length) Array.Resize(ref samples, samples.Length * 2);
            n = reader.ReadSamples(samples, count, samples.Length - count);
            if (n <= 0) break;
            count += n;
        }
        return DecodedSound.FromFloats(samples.AsSpan(0, count), count / channels, channels, rate);
    }
}
