using System.Diagnostics;
using Hollowmere.Engine;
using Debug = Hollowmere.Engine.Debug;

namespace Hollowmere.Platform.Video;

/// <summary>
/// Finds the `ffmpeg` and `ffprobe` programs and starts them. Arguments always go as a list,
/// never through a shell, so no clip or file name can change the command.
/// </summary>
public static class FfmpegTools
{
    private static int missingLogged;

    public static string ffmpegPath { get; set; } = Find("ffmpeg");
    public static string ffprobePath { get; set; } = Find("ffprobe");

    public static bool available => File.Exists(ffmpegPath) && File.Exists(ffprobePath);

    /// <summary>Says once in the log that video is off, and returns the reason.</summary>
    public static string ReportMissing()
    {
        const string text = "FFmpeg was not found (install Debian's ffmpeg): videos will not play";
        if (Interlocked.Exchange(ref missingLogged, 1) == 0) Debug.LogWarning(text);
        return text;
    }

    private static string Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return "/usr/bin/" + program;
    }

    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> arguments, bool binaryOutput)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        if (!binaryOutput) info.StandardOutputEncoding = System.Text.Encoding.UTF8;
        return info;
    }

    /// <summary>Runs a program to its end and returns its exit code, output and error text.</summary>
    public static (int exitCode, string output, string error) RunText(string program, IEnumerable<string> arguments, int timeoutMs = 30000)
    {
        using var p = Process.Start(StartInfo(program, arguments, binaryOutput: false))!;
        var errTask = p.StandardError.ReadToEndAsync();
        var outTask = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            return (-1, "", "timed out");
        }
        return (p.ExitCode, outTask.Result, errTask.Result);
    }

    /// <summary>The absolute form of a path, so that FFmpeg never reads it as an option or a protocol.</summary>
    public static string SafeInput(string path) => Path.GetFullPath(path);
}
