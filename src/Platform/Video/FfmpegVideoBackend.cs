using System.Runtime.InteropServices;
using Hollowmere.Platform.Processes;

namespace Hollowmere.Platform.Video;

/// <summary>The desktop's video decoder: `ffprobe` for metadata, one `ffmpeg` process per playing clip.</summary>
public sealed class FfmpegVideoBackend : IVideoBackend
{
    public const int AudioSampleRate = 48000;
    // Limits a test shortens hold for its own flow only.
    private static readonly AsyncLocal<TimeSpan?> chosenAudioTimeout = new(), chosenStallLimit = new();

    /// <summary>Decoding a clip's whole sound track may take this long before it is given up.</summary>
    public static TimeSpan audioTimeout { get => chosenAudioTimeout.Value ?? TimeSpan.FromSeconds(60); set => chosenAudioTimeout.Value = value; }
    /// <summary>A decoding session whose FFmpeg gives no picture for this long, while one is awaited, is stopped and fails.</summary>
    public static TimeSpan decoderStallLimit { get => chosenStallLimit.Value ?? TimeSpan.FromSeconds(10); set => chosenStallLimit.Value = value; }

    public VideoClipInfo? Probe(string path, out string? error) => FfprobeReader.Probe(path, out error);

    public IVideoStream Open(VideoStreamRequest request) => new FfmpegVideoStream(request);

    /// <summary>The clip's sound as interleaved floats at its own channel count, resampled to 48 kHz.</summary>
    public VideoAudioTrack? LoadAudio(VideoClip clip)
    {
        if (clip.originalPath is null || !FfmpegTools.available || !File.Exists(clip.originalPath)) return null;
        var format = FfprobeReader.ProbeAudio(clip.originalPath);
        if (format is null) return null;
        int channels = format.Value.channels;
        using var p = ExternalProcess.Start(FfmpegTools.ffmpegPath,
        [
            "-nostdin", "-hide_banner", "-loglevel", "error", "-i", FfmpegTools.SafeInput(clip.originalPath),
            "-vn", "-f", "f32le", "-ac", channels.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-ar", AudioSampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-",
        ], new ExternalProcessOptions { binaryOutput = true }, out var failure);
        if (p is null)
        {
            Debug.LogError($"Cannot read the sound of \"{clip.name}\": {failure}");
            return null;
        }
        using var bytes = new MemoryStream();
        // The copy runs beside the wait, so a decoder that stops answering is stopped by the time-out.
        var copy = p.standardOutput.CopyToAsync(bytes);
        bool ended = p.WaitForExit(audioTimeout);
        try { copy.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        if (!ended || p.exitCode != 0 || !copy.IsCompletedSuccessfully)
        {
            string why = !ended ? $"ffmpeg did not finish within {audioTimeout.TotalSeconds:0} s and was stopped"
                : FfprobeReader.FirstLine(p.ErrorText(), "ffmpeg failed");
            Debug.LogError($"Cannot read the sound of \"{clip.name}\": {why}");
            return null;
        }
        var samples = MemoryMarshal.Cast<byte, float>(bytes.GetBuffer().AsSpan(0, (int)bytes.Length - (int)bytes.Length % 4)).ToArray();
        return new VideoAudioTrack(samples, AudioSampleRate, channels);
    }
}
