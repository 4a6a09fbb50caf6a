using System.Globalization;
using System.Text;

namespace Hollowmere.App.Mix;

/// <summary>A sudden fall of the whole mix: <see cref="before"/> and <see cref="after"/> are dBFS.</summary>
public sealed record MixCut(double seconds, double before, double after)
{
    public double drop => before - after;
}

/// <summary>A stretch where the mix fell silent between sounds.</summary>
public sealed record MixHole(double seconds, double length);

/// <summary>One sound of the story and how far it rose over what played before it.</summary>
public sealed record MixCueRise(double seconds, string clip, double rise);

/// <summary>
/// The mix's figures against its targets: integrated loudness, how far the bed lies under the
/// loudest moments (short-term loudness, 10th against 99th percentile), sudden cuts (a fall of
/// more than 24 dB within 50 ms: the quarter second before, when it could be heard, against the
/// quarter second from 50 ms on), holes (half a second or more of silence after the first sound and before the last) and,
/// with the run's cue sheet, how far each sound rose over what played before it.
/// </summary>
public sealed class MixAnalysis
{
    public const double TargetIntegrated = -23, IntegratedTolerance = 3;
    public const double MinBedHeadroom = 15;
    public const double CutDecibels = 24, CutWithin = 0.05, CutWindow = 0.25;
    public const double SilenceDbfs = -60, MinHole = 0.5;
    /// <summary>A sound is heard over its bed when its loudest momentary loudness stands this far over the bed before it.</summary>
    public const double MinRise = 3;
    /// <summary>Sounds shorter than this (clicks, ticks) are not asked to rise.</summary>
    public const double MinCueSeconds = 1;
    /// <summary>The mixer group of the beds, their swells and the music.</summary>
    public const string BedGroup = "Music";

    public double seconds { get; private init; }
    public double integrated { get; private init; }
    public double bed { get; private init; }
    public double loudest { get; private init; }
    public double bedHeadroom => loudest - bed;
    public IReadOnlyList<MixCut> cuts { get; private init; } = [];
    public IReadOnlyList<MixHole> holes { get; private init; } = [];
    public IReadOnlyList<MixCueRise> rises { get; private init; } = [];

    public bool integratedMet => Math.Abs(integrated - TargetIntegrated) <= IntegratedTolerance;
    public bool bedMet => bedHeadroom >= MinBedHeadroom;
    public IEnumerable<MixCueRise> buried => rises.Where(r => r.rise < MinRise);
    public bool met => integratedMet && bedMet && cuts.Count == 0 && holes.Count == 0 && !buried.Any();

    public static MixAnalysis From(MixSeries series, IReadOnlyList<MixCue>? cues = null)
    {
        // Short-term loudness is whole from 3 s on; silence does not count as the bed.
        var heard = series.shortTerm.Skip(30).Where(v => v > -70).Order().ToList();
        return new MixAnalysis
        {
            seconds = series.seconds,
            integrated = series.integrated,
            bed = Percentile(heard, 0.10),
            loudest = Percentile(heard, 0.99),
            cuts = FindCuts(series.level),
            holes = FindHoles(series.level),
            rises = cues is null ? [] : Rises(series.momentary, cues),
        };
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Round(p * (sorted.Count - 1)), 0, sorted.Count - 1)];

    private static double Power(double db) => double.IsFinite(db) ? Math.Pow(10, db / 10) : 0;
    private static double Decibels(double power) => power > 1e-13 ? 10 * Math.Log10(power) : -130;

    public static List<MixCut> FindCuts(IReadOnlyList<double> level)
    {
        int window = (int)Math.Round(CutWindow / MixSeries.LevelStep), gap = (int)Math.Round(CutWithin / MixSeries.LevelStep);
        var prefix = new double[level.Count + 1];
        for (int i = 0; i < level.Count; i++) prefix[i + 1] = prefix[i] + Power(level[i]);
        double Mean(int a, int b) => Decibels((prefix[b] - prefix[a]) / (b - a));
        var cuts = new List<MixCut>();
        for (int i = window; i + gap + window <= level.Count; i++)
        {
            double before = Mean(i - window, i), after = Mean(i + gap, i + gap + window);
            // A fall from what could not be heard anyway is no cut, nor the end of a sound already dying away.
            if (before <= SilenceDbfs || before - after <= CutDecibels) continue;
            if (i >= 4 * window && before < Mean(i - 4 * window, i) - 6) continue;
            // The sharpest point of one fall is the cut; the fall is passed over whole.
            int best = i;
            double bestDrop = before - after;
            int j = i + 1;
            for (; j + gap + window <= level.Count && j < i + window; j++)
            {
                double d = Mean(j - window, j) - Mean(j + gap, j + gap + window);
                if (d > bestDrop) { bestDrop = d; best = j; }
            }
            cuts.Add(new MixCut(best * MixSeries.LevelStep, Mean(best - window, best), Mean(best + gap, best + gap + window)));
            i = best + window;
        }
        return cuts;
    }

    public static List<MixHole> FindHoles(IReadOnlyList<double> level)
    {
        int first = -1, last = -1;
        for (int i = 0; i < level.Count; i++)
            if (level[i] > SilenceDbfs) { if (first < 0) first = i; last = i; }
        var holes = new List<MixHole>();
        int start = -1;
        for (int i = first; first >= 0 && i <= last; i++)
        {
            bool silent = !(level[i] > SilenceDbfs);
            if (silent && start < 0) start = i;
            else if (!silent && start >= 0)
            {
                double length = (i - start) * MixSeries.LevelStep;
                if (length >= MinHole) holes.Add(new MixHole(start * MixSeries.LevelStep, length));
                start = -1;
            }
        }
        return holes;
    }

    /// <summary>Each sound's loudest momentary loudness in its first ten seconds against the median of the two seconds before it.</summary>
    private static List<MixCueRise> Rises(List<double> momentary, IReadOnlyList<MixCue> cues)
    {
        var rises = new List<MixCueRise>();
        foreach (var cue in cues)
        {
            // The bed's own sounds (its loop and its swells, the music group) are what the others rise over.
            if (cue.loop || cue.length < MinCueSeconds || cue.group == BedGroup) continue;
            int start = (int)Math.Round(cue.seconds / MixSeries.LoudnessStep);
            int end = Math.Min(momentary.Count, start + (int)Math.Round(Math.Min(cue.length, 10) / MixSeries.LoudnessStep));
            int from = Math.Max(0, start - 20);
            if (end <= start || start - from < 5) continue;
            var before = momentary.Skip(from).Take(start - from).Select(v => Math.Max(v, -70)).Order().ToList();
            double peak = momentary.Skip(start).Take(end - start).Max();
            rises.Add(new MixCueRise(cue.seconds, cue.clip, peak - Percentile(before, 0.5)));
        }
        return rises;
    }

    public string Describe()
    {
        var c = CultureInfo.InvariantCulture;
        string Mark(bool ok) => ok ? "ok" : "MISSED";
        var s = new StringBuilder();
        s.AppendLine(c, $"mix of {seconds:0.0} s (ffmpeg ebur128 and astats)");
        s.AppendLine(c, $"integrated loudness   {integrated,7:0.0} LUFS   target {TargetIntegrated} ± {IntegratedTolerance}        {Mark(integratedMet)}");
        s.AppendLine(c, $"bed (short-term p10)  {bed,7:0.0} LUFS");
        s.AppendLine(c, $"loudest (p99)         {loudest,7:0.0} LUFS");
        s.AppendLine(c, $"bed under the loudest {bedHeadroom,7:0.0} LU     target at least {MinBedHeadroom}     {Mark(bedMet)}");
        s.AppendLine(c, $"cuts (> {CutDecibels} dB in {CutWithin * 1000:0} ms)  {cuts.Count,5}          target none           {Mark(cuts.Count == 0)}");
        foreach (var cut in cuts) s.AppendLine(c, $"  cut at {cut.seconds,8:0.00} s: {cut.before:0.0} -> {cut.after:0.0} dBFS ({cut.drop:0.0} dB)");
        s.AppendLine(c, $"holes (>= {MinHole} s silent)  {holes.Count,4}          target none           {Mark(holes.Count == 0)}");
        foreach (var hole in holes) s.AppendLine(c, $"  hole at {hole.seconds,8:0.00} s for {hole.length:0.00} s");
        if (rises.Count > 0)
        {
            var low = buried.ToList();
            s.AppendLine(c, $"sounds over their bed {rises.Count - low.Count,3}/{rises.Count,-3}      target all rise {MinRise} LU  {Mark(low.Count == 0)}");
            foreach (var r in rises) s.AppendLine(c, $"  {r.seconds,8:0.0} s  {r.clip,-32} {r.rise,6:+0.0;-0.0} LU{(r.rise < MinRise ? "  BURIED" : "")}");
        }
        s.AppendLine(met ? "every target met" : "targets missed");
        return s.ToString();
    }
}
