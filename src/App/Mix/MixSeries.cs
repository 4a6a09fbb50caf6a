using System.Globalization;

namespace Hollowmere.App.Mix;

/// <summary>
/// What FFmpeg measured of a recording: ebur128's momentary (400 ms) and short-term (3 s)
/// loudness every 100 ms and its integrated loudness, and astats' RMS level of every 10 ms.
/// </summary>
public sealed class MixSeries
{
    public const double LoudnessStep = 0.1, LevelStep = 0.01;
    /// <summary>What ebur128 writes for silence.</summary>
    public const double Silent = -120.7;

    public List<double> momentary { get; } = new();
    public List<double> shortTerm { get; } = new();
    /// <summary>RMS dBFS of consecutive 10 ms blocks (-inf as <see cref="double.NegativeInfinity"/>).</summary>
    public List<double> level { get; } = new();
    public double integrated { get; set; } = double.NaN;
    public double seconds => level.Count * LevelStep;

    /// <summary>Reads what FFmpeg's ametadata printed after ebur128 (every 100 ms) and after astats (every 10 ms).</summary>
    public static MixSeries Parse(string loudnessLog, string levelLog)
    {
        var series = new MixSeries();
        foreach (var raw in loudnessLog.AsSpan().EnumerateLines())
        {
            if (Value(raw, "lavfi.r128.M=", out double m)) series.momentary.Add(m);
            else if (Value(raw, "lavfi.r128.S=", out double st)) series.shortTerm.Add(st);
            // Integrated loudness so far: the last one is the whole file's.
            else if (Value(raw, "lavfi.r128.I=", out double i)) series.integrated = i;
        }
        foreach (var raw in levelLog.AsSpan().EnumerateLines())
            if (Value(raw, "lavfi.astats.Overall.RMS_level=", out double level)) series.level.Add(level);
        return series;
    }

    private static bool Value(ReadOnlySpan<char> line, string key, out double value)
    {
        value = 0;
        if (!line.StartsWith(key, StringComparison.Ordinal)) return false;
        value = Number(line[key.Length..].Trim().ToString());
        return true;
    }

    private static double Number(string text) => text switch
    {
        "-inf" => double.NegativeInfinity,
        "inf" => double.PositiveInfinity,
        "nan" => double.NaN,
        _ => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture),
    };
}
