using System.Globalization;

namespace Hollowmere.App.Mix;

/// <summary>One sound started in a rendered mix, as its cue sheet (FILE.cues.tsv) lists it.</summary>
public sealed record MixCue(double seconds, string clip, double length, bool loop, string? group = null)
{
    /// <summary>Reads a cue sheet; lines starting with '#' and lines it cannot read are passed over.</summary>
    public static List<MixCue> Read(string path)
    {
        var cues = new List<MixCue>();
        foreach (var line in File.ReadLines(path))
        {
            if (line.StartsWith('#')) continue;
            var f = line.Split('\t');
            if (f.Length < 4
                || !double.TryParse(f[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double at)
                || !double.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double length)) continue;
            cues.Add(new MixCue(at, f[1], length, f[3] == "1", f.Length > 4 && f[4] != "-" ? f[4] : null));
        }
        return cues;
    }
}
