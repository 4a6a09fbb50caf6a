using System.Globalization;
using System.Text.RegularExpressions;

namespace Hollowmere.App.Desktop;

/// <summary>
/// What the content build has said so far, read from its lines ("content: ..."): what is being
/// made, how many of its generators are done of how many, and the time left at the pace so far.
/// Lines come from the build's reader thread; the screen reads a snapshot each frame.
/// </summary>
public sealed partial class ContentBuildProgress
{
    private readonly object gate = new();
    private int done, total;
    private string doing = "looking at what changed";
    private double? lastDoneAt;

    /// <summary>What the screen shows: the step under way, generators done and in all (0 of 0 before the build knows), seconds left or null.</summary>
    public readonly record struct Snapshot(string doing, int done, int total, double? secondsLeft);

    [GeneratedRegex(@"^content: making (\d+) bundle\(s\) from (\d+) generator\(s\)")]
    private static partial Regex Making();

    [GeneratedRegex(@"^content: \[(\d+)/(\d+)\] (\S+)")]
    private static partial Regex Finished();

    /// <summary>Takes one line of the build's output, said at <paramref name="seconds"/> since the build started.</summary>
    public void Read(string line, double seconds)
    {
        lock (gate)
        {
            if (Making().Match(line) is { Success: true } making)
            {
                total = Number(making.Groups[2].Value);
                doing = $"making {Number(making.Groups[1].Value)} of the game's bundles";
            }
            else if (Finished().Match(line) is { Success: true } finished)
            {
                done = Number(finished.Groups[1].Value);
                total = Math.Max(total, Number(finished.Groups[2].Value));
                doing = Describe(finished.Groups[3].Value);
                lastDoneAt = seconds;
            }
            else if (line.StartsWith("content: bundle ", StringComparison.Ordinal))
                doing = "packing " + line["content: bundle ".Length..].Split(':')[0];
            else if (line.StartsWith("content: writing the contact sheet", StringComparison.Ordinal))
                doing = "writing the contact sheet and the listening list";
            else if (line.StartsWith("content: story.xml copied", StringComparison.Ordinal))
                doing = "the story script";
        }
    }

    /// <summary>The state at <paramref name="seconds"/> since the build started.</summary>
    public Snapshot At(double seconds)
    {
        lock (gate)
        {
            double? left = null;
            if (done > 0 && total > done && lastDoneAt is { } last)
            {
                // The pace of the generators done so far, counted down since the last one ended.
                double pace = last / done;
                left = Math.Max(0, pace * (total - done) - (seconds - last));
            }
            return new Snapshot(doing, done, total, left);
        }
    }

    // "hand_maiden/scream.sh" -> "hand maiden: scream"
    private static string Describe(string job)
    {
        var parts = job.Split('/', 2);
        var bundle = parts[0].Replace('_', ' ');
        if (parts.Length < 2) return bundle;
        var step = Path.GetFileNameWithoutExtension(parts[1]).Replace('_', ' ').Replace('-', ' ');
        return $"{bundle}: {step}";
    }

    private static int Number(string digits) => int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>"about 1 min 20 s left", "a few seconds left", or "" while unknown.</summary>
    public static string TimeLeft(double? seconds)
    {
        if (seconds is not { } s) return "";
        if (s < 5) return "a few seconds left";
        int whole = (int)Math.Round(s / 5) * 5;
        return whole >= 60 ? $"about {whole / 60} min {whole % 60:00} s left" : $"about {whole} s left";
    }
}
