/*
 * Tests the mix analysis without rendering audio, on level series whose right answers can be
 * worked out by hand. Levels and Fade build lists with one decibel value per MixSeries.LevelStep,
 * which go straight to FindCuts and FindHoles. The last test starts a stage earlier, from text in
 * the form ffmpeg prints: MixSeries.Parse turns it into a series, and MixAnalysis.From sets that
 * against a list of cues.
 */
using Hollowmere.App.Mix;

namespace Hollowmere.App.Tests.Mix;

/// <summary>The mix's figures from level series built by hand: what counts as a cut, a hole, a buried sound.</summary>
public class MixAnalysisTests
{
    /// <summary>A 10 ms level series: <paramref name="seconds"/> at <paramref name="db"/>, then the next stretch.</summary>
    private static List<double> Levels(params (double seconds, double db)[] stretches)
    {
        // Rounding matters in the count: 0.4 s at 10 ms should be 40 entries, and a quotient a
        // hair under 40 would be cut to 39 by the cast alone.
        var list = new List<double>();
        foreach (var (seconds, db) in stretches)
            for (int i = 0; i < (int)Math.Round(seconds / MixSeries.LevelStep); i++) list.Add(db);
        return list;
    }

    /// <summary>
    /// Fades in a straight line of gain, not of decibels: halfway from -20 to -100 the gain is
    /// about 0.05, or -26 dB. The end value itself is not reached; over 1.5 s the last of 150
    /// entries is near -63 dB.
    /// </summary>
    private static List<double> Fade(double seconds, double from, double to)
    {
        int n = (int)Math.Round(seconds / MixSeries.LevelStep);
        var list = new List<double>();
        for (int i = 0; i < n; i++)
        {
            double gain = Math.Pow(10, from / 20) * (1 - (double)i / n) + Math.Pow(10, to / 20) * i / n;
            // The floor of 1e-7, which is -140 dB, keeps the logarithm finite when the gain comes
            // to zero.
            list.Add(20 * Math.Log10(Math.Max(gain, 1e-7)));
        }
        return list;
    }

    public static TheoryData<string, List<double>, int> CutCases() => new()
    {
        { "a bed stopped dead", Levels((3, -20), (3, -200)), 1 },
        { "a bed stopped dead over a quieter one (30 dB down)", Levels((3, -20), (3, -50)), 1 },
        { "a fall of 20 dB is no cut", Levels((3, -20), (3, -40)), 0 },
        { "a fall from what nobody hears", Levels((3, -70), (3, -200)), 0 },
        { "a 1.5 s fade to silence", [.. Levels((3, -20)), .. Fade(1.5, -20, -100), .. Levels((2, -200))], 0 },
        { "two cuts, each counted once", Levels((2, -20), (2, -200), (2, -18), (2, -200)), 2 },
    };

    [Theory]
    [MemberData(nameof(CutCases))]
    public void CutsAreSharpFallsOfMoreThan24Decibels(string what, List<double> level, int cuts)
    {
        // The case's description is the assertion message, so a failure names the series that was
        // misjudged.
        Assert.True(cuts == MixAnalysis.FindCuts(level).Count, what);
    }

    [Fact]
    public void AHoleIsHalfASecondOfSilenceBetweenSoundsNotBeforeTheFirstOrAfterTheLast()
    {
        var level = Levels((2, -200), (5, -30), (0.4, -200), (5, -30), (1.2, -80), (5, -30), (3, -200));
        var holes = MixAnalysis.FindHoles(level);
        var hole = Assert.Single(holes);
        // The hole starts at 2 + 5 + 0.4 + 5 = 12.4 s. The 0.4 s gap is too short to count, while
        // -80 dB is quiet enough to be silence.
        Assert.Equal(12.4, hole.seconds, 2);
        Assert.Equal(1.2, hole.length, 2);
    }

    [Fact]
    public void TheFiguresComeFromFfmpegsPrintedMetadata()
    {
        // What ametadata prints after ebur128 and after astats (an excerpt's shape, with silence as -inf).
        var loudness = new System.Text.StringBuilder();
        // A hundred readings 0.1 s apart: -40 for the first 6 s, then -18 for the last 4 s.
        for (int i = 0; i < 100; i++)
        {
            double s = i < 60 ? -40 : -18;
            // The invariant culture keeps the decimal point in the numbers on machines whose own
            // culture writes a comma.
            var c = System.Globalization.CultureInfo.InvariantCulture;
            loudness.Append(c, $"frame:{i}    pts:{i * 4800}     pts_time:{i / 10.0}\n")
                .Append(c, $"lavfi.r128.M={s:0.000}\nlavfi.r128.S={s:0.000}\nlavfi.r128.I=-25.500\nlavfi.r128.LRA=0.000\n");
        }
        var level = "frame:0 pts:0 pts_time:0\nlavfi.astats.Overall.RMS_level=-inf\nframe:1 pts:480 pts_time:0.01\nlavfi.astats.Overall.RMS_level=-31.5\n";
        var series = MixSeries.Parse(loudness.ToString(), level);
        Assert.Equal(-25.5, series.integrated);
        Assert.Equal(100, series.shortTerm.Count);
        Assert.Equal([double.NegativeInfinity, -31.5], series.level);

        // The scare and the swell both start at 6.0 s, right on the step from -40 to -18, so the
        // loudness under them is the same and only what the cues say can tell them apart.
        var analysis = MixAnalysis.From(series,
            [new MixCue(6.0, "scare", 3, false, "Effects"), new MixCue(0.5, "bed", 60, true, "Music"), new MixCue(6.0, "swell", 8, false, "Music")]);
        Assert.Equal(-40, analysis.bed);
        Assert.Equal(-18, analysis.loudest);
        Assert.True(analysis.bedMet);
        // The bed's own sounds (its loop, its swells) are not asked to rise; the scare rises 22 LU over the two seconds before it.
        var rise = Assert.Single(analysis.rises);
        Assert.Equal("scare", rise.clip);
        Assert.Equal(22, rise.rise, 1);
    }
}
