/*
 * Turns the bytes of a sound file into a clip, choosing the decoder by the data's leading bytes
 * and not by a file name. LoadFile reads the file and hands on to Load, which tries WAV first and
 * then Ogg Vorbis; both paths end in interleaved float samples. Decoding failures of the listed
 * kinds become a logged warning and null, so callers must expect null.
 */
using Hollowmere.Engine;
using NVorbis;

namespace Hollowmere.Platform.Audio;

/// <summary>Makes clips from Ogg Vorbis or WAV bytes. An unreadable clip yields none, with one log line.</summary>
public static class AudioClipLoader
{
    public static AudioClip? Load(string name, byte[] bytes)
    {
        try
        {
            if (WavReader.LooksLikeWav(bytes))
            {
                var wav = WavReader.Read(bytes);
                return new AudioClip(name, wav.frames, wav.channels, wav.sampleRate, wav.samples);
            }
            if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8)) return LoadVorbis(name, bytes);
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

    private static AudioClip LoadVorbis(string name, byte[] bytes)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        int channels = reader.Channels;
        int rate = reader.SampleRate;
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("Vorbis stream without channels");
        // TotalSamples counts per channel, hence the multiplication. This is merely a starting
        // capacity; with an unknown length the list begins at 65536 floats and grows.
        var samples = new List<float>(reader.TotalSamples > 0 ? (int)Math.Min(reader.TotalSamples * channels, int.MaxValue / 2) : 1 << 16);
        var block = new float[4096 * channels];
        int n;
        while ((n = reader.ReadSamples(block, 0, block.Length)) > 0)
            samples.AddRange(block.AsSpan(0, n));
        // Integer division drops an incomplete last frame: 7 floats in stereo give 3 frames, and 6
        // floats are kept.
        int frames = samples.Count / channels;
        var data = samples.GetRange(0, frames * channels).ToArray();
        return new AudioClip(name, frames, channels, rate, data);
    }
}
