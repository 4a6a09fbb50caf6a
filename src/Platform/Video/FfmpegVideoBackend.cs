using System.Runtime.InteropServices;
using Hollowmere.Engine;

namespace Hollowmere.Platform.Video;

/// <summary>The desktop's video decoder: `ffprobe` for metadata, one `ffmpeg` process per playing clip.</summary>
public sealed class FfmpegVideoBackend : IVideoBackend
{
    public const int AudioSampleRate = 48000;

    public VideoClipInfo? Probe(string path, out string? error) => FfprobeReader.Probe(path, out error);

    public IVideoStream Open(VideoStreamRequest request) => new FfmpegVideoStream(request);

    /// <summary>The clip's sound as interleaved floats at its own channel count, resampled to 48 kHz.</summary>
    public VideoAudioTrack? LoadAudio(VideoClip clip)
    {
        if (clip.originalPath is null || !FfmpegTools.available || !File.Exists(clip.originalPath)) return null;
        var format = FfprobeReader.ProbeAudio(clip.originalPath);
        if (format is null) return null;
        int channels = format.Value.channels;
        var info = FfmpegTools.StartInfo(FfmpegTools.ffmpegPath,
        [
            "-nostdin", "-hide_banner", "-loglevel", "error", "-i", FfmpegTools.SafeInput(clip.originalPath),
            "-vn", "-f", "f32le", "-ac", channels.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-ar", AudioSampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-",
        ], binaryOutput: true);
        using var p = System.Diagnostics.Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        using var bytes = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Debug.LogError($"Cannot read the sound of \"{clip.name}\": {FfprobeReader.FirstLine(err.Result, "ffmpeg failed")}");
            return null;
        }
        var samples = MemoryMarshal.Cast<byte, float>(bytes.GetBuffer().AsSpan(0, (int)bytes.Length - (int)bytes.Length % 4)).ToArray();
        return new VideoAudioTrack(samples, AudioSampleRate, channels);
    }
}
