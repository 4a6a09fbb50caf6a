/*
 * Runs `ffprobe` through FfmpegTools and turns its JSON answer into clip metadata. Probe checks
 * that the tools and the file are there, then hands the output to Parse, which gives either a
 * complete VideoClipInfo or null with a reason. ProbeAudio is a separate, smaller query that gives
 * null without a reason. Both read fields through small helpers that turn an absent field into an
 * empty string or 0, so the range checks after them decide whether the clip is usable. No state is
 * kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Hollowmere.Platform.Video;

/// <summary>Reads a clip's size, pace, length, alpha and sound with `ffprobe`.</summary>
public static class FfprobeReader
{
    public static VideoClipInfo? Probe(string path, out string? error)
    {
        error = null;
        if (!FfmpegTools.available) { error = FfmpegTools.ReportMissing(); return null; }
        if (!File.Exists(path)) { error = $"no such file: {path}"; return null; }
        var result = FfmpegTools.RunText(FfmpegTools.ffprobePath,
            [
                "-v", "error", "-show_entries",
                "stream=codec_type,codec_name,width,height,r_frame_rate,avg_frame_rate,nb_frames,duration,sample_rate,channels:stream_tags:format=duration",
                "-of", "json", FfmpegTools.SafeInput(path),
            ]);
        if (result.exitCode != 0) { error = FirstLine(result.error, "ffprobe failed"); return null; }
        // Malformed JSON and values of an unexpected kind surface as exceptions from Parse; here
        // they become an error text like the other failures.
        try { return Parse(result.output, out error); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException) { error = "unreadable ffprobe output: " + e.Message; return null; }
    }

    internal static VideoClipInfo? Parse(string json, out string? error)
    {
        error = null;
        // The elements below are views into this document, so all values are copied out before it
        // is disposed on return.
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        JsonElement? video = null;
        bool hasAudio = false;
        if (root.TryGetProperty("streams", out var streams))
            foreach (var s in streams.EnumerateArray())
            {
                string type = Str(s, "codec_type");
                // The first video stream wins, but the loop runs on because a sound stream may
                // come later.
                if (type == "video" && video is null) video = s;
                if (type == "audio") hasAudio = true;
            }
        if (video is not JsonElement v) { error = "no video stream"; return null; }
        int width = Int(v, "width"), height = Int(v, "height");
        // An average rate of "0/0" comes back as 0, and the stream's r_frame_rate is tried
        // instead.
        double fps = Rate(Str(v, "avg_frame_rate"));
        if (fps <= 0) fps = Rate(Str(v, "r_frame_rate"));
        if (width <= 0 || height <= 0 || fps <= 0) { error = "the video stream has no size or frame rate"; return null; }
        // A missing or unparsable count becomes 0, which leads to the estimate from the duration.
        long frames = long.TryParse(Str(v, "nb_frames"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        if (frames <= 0)
        {
            // WebM streams carry no duration of their own: the container's serves.
            double duration = Num(Str(v, "duration"));
            if (duration <= 0 && root.TryGetProperty("format", out var format)) duration = Num(Str(format, "duration"));
            // For example, 2.5 s at 30000/1001 frames per second is about 74.93, so 75 frames.
            frames = (long)Math.Round(duration * fps);
        }
        if (frames <= 0) { error = "the clip has no frames"; return null; }
        bool alpha = false;
        // The alpha flag matters beyond metadata: FfmpegArguments picks the libvpx decoders by it.
        if (v.TryGetProperty("tags", out var tags))
            foreach (var t in tags.EnumerateObject())
                if (t.Name.Equals("alpha_mode", StringComparison.OrdinalIgnoreCase) && t.Value.GetString() == "1") alpha = true;
        return new VideoClipInfo(width, height, fps, frames, alpha, hasAudio, Str(v, "codec_name"));
    }

    /// <summary>Sample rate and channel count of the first sound stream, or null.</summary>
    public static (int sampleRate, int channels)? ProbeAudio(string path)
    {
        var r = FfmpegTools.RunText(FfmpegTools.ffprobePath,
            ["-v", "error", "-select_streams", "a:0", "-show_entries", "stream=sample_rate,channels", "-of", "json", FfmpegTools.SafeInput(path)]);
        if (r.exitCode != 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(r.output);
            // Kinds are tested first because these JsonElement calls throw
            // InvalidOperationException on the wrong kind, which the catch below does not take.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("streams", out var streams)
                || streams.ValueKind != JsonValueKind.Array || streams.GetArrayLength() == 0 || streams[0].ValueKind != JsonValueKind.Object) return null;
            var s = streams[0];
            int rate = (int)Num(Str(s, "sample_rate")), channels = Int(s, "channels");
            return rate > 0 && channels > 0 ? (rate, channels) : null;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Gives a string's content or another value's raw JSON text, so quoted and bare numbers both
    /// reach the parsers.
    /// </summary>
    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var p) ? p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : p.GetRawText() : "";

    private static int Int(JsonElement e, string name) => e.TryGetProperty(name, out var p) && p.TryGetInt32(out var i) ? i : 0;

    /// <summary>
    /// Text that is no finite number, such as "N/A", counts as 0, which callers treat as unknown.
    /// </summary>
    private static double Num(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : 0;

    /// <summary>
    /// Accepts a fraction or a plain number: "30000/1001" gives about 29.97, "25" gives 25, and a
    /// zero denominator gives 0.
    /// </summary>
    private static double Rate(string s)
    {
        var parts = s.Split('/');
        if (parts.Length == 2)
        {
            double a = Num(parts[0]), b = Num(parts[1]);
            return b > 0 ? a / b : 0;
        }
        return Num(s);
    }

    /// <summary>
    /// Skips blank lines, so the fallback is used only when the text holds nothing but white space.
    /// </summary>
    internal static string FirstLine(string text, string fallback)
    {
        var line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return string.IsNullOrEmpty(line) ? fallback : line;
    }
}
