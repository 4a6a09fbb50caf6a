
namespace Hollowmere.Platform.Tests.Video;

/// <summary>
/// Makes small test clips with FFmpeg once per test run: 64x48, 30 frames a second, 2 seconds.
/// Each frame's grey level tells its number (16 + 3n in luma), and the alpha clip is half
/// transparent, so a test can read from the pixels which frame it got and whether alpha survived.
/// </summary>
public static class VideoClips
{
    public const int Width = 64, Height = 48, Frames = 60;
    private static readonly Lazy<string> folder = new(Make);

    public static string Alpha => Path.Combine(folder.Value, "alpha.webm");
    public static string Opaque => Path.Combine(folder.Value, "opaque.webm");
    public static string WithSound => Path.Combine(folder.Value, "sound.webm");
    public static string Garbage => Path.Combine(folder.Value, "garbage.webm");

    /// <summary>The frame number a decoded grey level stands for.</summary>
    public static int FrameOf(byte red) => (int)Math.Round(red * 219.0 / 255.0 / 3.0);

    private static string Make()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hollowmere-video-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        // Shared by every video test of the run: removed when the test process ends.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        };
        const string grey = "geq=lum='16+N*3':cb=128:cr=128";
        Run(dir, "-f", "lavfi", "-i", $"nullsrc=s={Width}x{Height}:r=30:d=2,format=yuva420p,{grey}:a=128",
            "-c:v", "libvpx-vp9", "-pix_fmt", "yuva420p", "-crf", "4", "-b:v", "0", "-auto-alt-ref", "0", "alpha.webm");
        Run(dir, "-f", "lavfi", "-i", $"nullsrc=s={Width}x{Height}:r=30:d=2,format=yuv420p,{grey}",
            "-c:v", "libvpx-vp9", "-pix_fmt", "yuv420p", "-crf", "4", "-b:v", "0", "opaque.webm");
        Run(dir, "-f", "lavfi", "-i", $"testsrc2=s={Width}x{Height}:r=30:d=1", "-f", "lavfi", "-i", "sine=f=440:d=1:r=48000",
            "-c:v", "libvpx-vp9", "-c:a", "libopus", "-ac", "2", "sound.webm");
        File.WriteAllBytes(Path.Combine(dir, "garbage.webm"), "\u001aE\u00df\u00a3 not really a video"u8.ToArray());
        return dir;
    }

    /// <summary>Runs ffmpeg with the clip's file name (the last argument) in <paramref name="dir"/>.</summary>
    private static void Run(string dir, params string[] args) =>
        Audio.MediaFiles.Run("ffmpeg", ["-y", "-loglevel", "error", .. args[..^1], Path.Combine(dir, args[^1])]);
}
