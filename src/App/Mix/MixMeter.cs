using Hollowmere.Platform.Processes;
using Hollowmere.Platform.Video;

namespace Hollowmere.App.Mix;

/// <summary>
/// Measures a WAV file with FFmpeg in one pass: ebur128 (momentary, short-term and integrated
/// loudness) followed by astats on 10 ms blocks (RMS level), both read from FFmpeg's log.
/// </summary>
public static class MixMeter
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(10);

    /// <summary>The series of the file, or null with the reason (no FFmpeg, unreadable file).</summary>
    public static MixSeries? Measure(string wavPath, out string failure)
    {
        failure = "";
        if (!File.Exists(wavPath)) { failure = $"no such file: {wavPath}"; return null; }
        if (!FfmpegTools.available) { failure = FfmpegTools.ReportMissing(); return null; }
        var folder = Directory.CreateTempSubdirectory("hollowmere-mix-").FullName;
        try
        {
            string loudness = Path.Combine(folder, "loudness.txt"), level = Path.Combine(folder, "level.txt");
            // One chain (ebur128 passes the sound on), so the whole file reaches both; each prints its figures to a file.
            string chain = $"aresample=48000,ebur128=metadata=1,ametadata=mode=print:file={FilterPath(loudness)},"
                + "asetnsamples=n=480:p=0,astats=metadata=1:reset=1:measure_perchannel=none:measure_overall=RMS_level,"
                + $"ametadata=mode=print:key=lavfi.astats.Overall.RMS_level:file={FilterPath(level)}";
            var result = ExternalProcess.Run(FfmpegTools.ffmpegPath,
                ["-nostdin", "-hide_banner", "-nostats", "-loglevel", "error", "-i", FfmpegTools.SafeInput(wavPath), "-af", chain, "-f", "null", "-"],
                Timeout, logFailure: false);
            if (!result.succeeded) { failure = result.failure ?? "ffmpeg failed"; return null; }
            var series = MixSeries.Parse(File.ReadAllText(loudness), File.ReadAllText(level));
            if (series.level.Count == 0 || double.IsNaN(series.integrated)) { failure = "ffmpeg measured nothing in the file"; return null; }
            return series;
        }
        catch (IOException e) { failure = e.Message; return null; }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A path inside a filter's options: its separators escaped.</summary>
    private static string FilterPath(string path) => path.Replace("\\", "\\\\", StringComparison.Ordinal)
        .Replace(":", "\\:", StringComparison.Ordinal).Replace(",", "\\,", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal);
}
