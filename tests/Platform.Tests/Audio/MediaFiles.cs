using Hollowmere.Platform.Processes;

namespace Hollowmere.Platform.Tests.Audio;

/// <summary>Makes small sound files with FFmpeg in a temporary folder that goes with the fixture.</summary>
public sealed class MediaFiles : IDisposable
{
    public readonly string folder = Directory.CreateTempSubdirectory("hollowmere-audio-").FullName;

    /// <summary>A 440 Hz sine (amplitude 1/8) of the given length, rate and channels, in an FFmpeg codec.</summary>
    public byte[] Sine(string fileName, string codec, int rate, int channels, double seconds)
    {
        string path = Path.Combine(folder, fileName);
        Run("ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi",
            "-i", $"sine=frequency=440:sample_rate={rate}:duration={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            "-ac", channels.ToString(System.Globalization.CultureInfo.InvariantCulture), "-c:a", codec, path);
        return File.ReadAllBytes(path);
    }

    /// <summary>Runs a tool that makes a test file; one that fails, or hangs past two minutes, fails the test.</summary>
    public static void Run(string program, params string[] args)
    {
        var result = ExternalProcess.Run(program, args, TimeSpan.FromMinutes(2), logFailure: false);
        if (!result.succeeded) throw new InvalidOperationException($"{program} failed: {result.failure}");
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
