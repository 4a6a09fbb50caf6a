using Hollowmere.Platform.Processes;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Video;

/// <summary>
/// Finds the `ffmpeg` and `ffprobe` programs and starts them. Arguments always go as a list,
/// never through a shell, so no clip or file name can change the command.
/// </summary>
public static class FfmpegTools
{
    private static int missingLogged;

    private static readonly string foundFfmpeg = Find("ffmpeg"), foundFfprobe = Find("ffprobe");
    // A program put in place of the installed one (a test's stand-in) holds for the flow that
    // chose it and the decoders it starts, never for another test beside it.
    private static readonly AsyncLocal<string?> chosenFfmpeg = new(), chosenFfprobe = new();

    public static string ffmpegPath { get => chosenFfmpeg.Value ?? foundFfmpeg; set => chosenFfmpeg.Value = value; }
    public static string ffprobePath { get => chosenFfprobe.Value ?? foundFfprobe; set => chosenFfprobe.Value = value; }

    public static bool available => File.Exists(ffmpegPath) && File.Exists(ffprobePath);

    /// <summary>Says once in the log that video is off, and returns the reason.</summary>
    public static string ReportMissing()
    {
        const string text = "FFmpeg was not found (install Debian's ffmpeg): videos will not play";
        if (Interlocked.Exchange(ref missingLogged, 1) == 0) Debug.LogWarning(text);
        return text;
    }

    private static string Find(string program) => ProgramPath.Find(program) ?? "/usr/bin/" + program;

    /// <summary>How long a metadata query may take before the program is stopped.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(20);

    /// <summary>Runs a program to its end (within the time-out) and returns its exit code, output and error text.</summary>
    public static (int exitCode, string output, string error) RunText(string program, IReadOnlyList<string> arguments, TimeSpan? timeout = null)
    {
        var r = ExternalProcess.Run(program, arguments, timeout ?? ProbeTimeout, logFailure: false);
        return (r.failure is null ? 0 : r.exitCode == 0 ? -1 : r.exitCode, r.output, r.failure is null ? r.error : r.failure);
    }

    /// <summary>The absolute form of a path, so that FFmpeg never reads it as an option or a protocol.</summary>
    public static string SafeInput(string path) => Path.GetFullPath(path);
}
