using Hollowmere.Platform.UI;
using ScottPlot;
using Color = ScottPlot.Color;

namespace Hollowmere.App.Play;

/// <summary>
/// Draws a playthrough along game time: each story element as a bar in the row of its
/// sequence (coloured by what ended it) with the stretches in which the player had it in view
/// as a gold line over it, the chapters' starts as lines, cracks (red) and
/// failures (black) marked, and beneath, the player's activity as the game read it and the
/// loudness the player made.
/// </summary>
public static class PlayTimeline
{
    public const int Width = 1800;
    private const string FontName = "DejaVu Sans";
    private const double ActivityBase = -2.2, LoudnessBase = -3.6;
    private static bool fontAdded;

    public static void Write(PlayReport report, string path)
    {
        using var plot = Build(report, out int height);
        plot.SavePng(path, Width, height);
    }

    public static Plot Build(PlayReport report, out int height)
    {
        UseShippedFont();
        var plot = new Plot();
        plot.Font.Set(FontName);
        plot.Title(report.completed ? $"Playthrough: complete after {report.gameSeconds:0} s"
            : $"Playthrough: stopped after {report.gameSeconds:0} s (not complete)");
        plot.XLabel("game seconds. Ended by: blue content, purple tap, green turn, orange look up, red cancelled, grey still playing. Gold: in view. Red: cracks, X: failures, magenta: frames over 8 ms of logic", 13);

        var rows = report.elements.Select(e => e.sequence ?? "(none)").Distinct().ToList();
        double RowOf(string? sequence) => rows.Count - rows.IndexOf(sequence ?? "(none)");
        var ticks = new ScottPlot.TickGenerators.NumericManual();

        // Elements that end at once (their media missing) still get a bar one can see.
        double minimumBar = Math.Max(0.5, report.gameSeconds * 0.003);
        var bars = new List<Bar>();
        var inView = new List<Bar>();
        var labels = new List<(double x, double y, string text)>();
        var placedInRow = new Dictionary<double, int>();
        foreach (var e in report.elements)
        {
            double end = e.end ?? report.gameSeconds;
            double row = RowOf(e.sequence);
            bars.Add(new Bar
            {
                Position = row,
                ValueBase = e.start,
                Value = Math.Max(end, e.start + minimumBar),
                Size = 0.3,
                FillColor = ColourOf(e.endedBy),
                Orientation = Orientation.Horizontal,
            });
            // Names go above and below their row in turn, from the bar's start, so neighbours do not overwrite each other.
            int n = placedInRow.GetValueOrDefault(row);
            placedInRow[row] = n + 1;
            labels.Add((e.start, row + (n % 2 == 0 ? 0.17 : -0.17), e.name));
            foreach (var (from, to) in e.sight?.inViewSpans ?? [])
                inView.Add(new Bar
                {
                    Position = row,
                    ValueBase = from,
                    Value = Math.Max(to, from + minimumBar * 0.5),
                    Size = 0.1,
                    FillColor = Colors.Gold,
                    Orientation = Orientation.Horizontal,
                });
        }
        if (bars.Count > 0)
        {
            var barPlot = plot.Add.Bars(bars);
            barPlot.Horizontal = true;
        }
        if (inView.Count > 0) plot.Add.Bars(inView).Horizontal = true;
        foreach (var (x, y, text) in labels)
        {
            var label = plot.Add.Text(text, x, y);
            label.LabelFontName = FontName;
            label.LabelFontSize = 11;
            label.LabelAlignment = y % 1 > 0.5 || y % 1 < 0 ? Alignment.UpperLeft : Alignment.LowerLeft;
        }
        for (int i = 0; i < rows.Count; i++) ticks.AddMajor(rows.Count - i, rows[i]);

        double top = rows.Count + 0.8;
        foreach (var chapter in report.chapters)
        {
            var line = plot.Add.VerticalLine(chapter.t, 1.5f, Colors.SlateGray, LinePattern.Dashed);
            // Named inside the plot at the top, clear of the time axis and the title.
            var name = plot.Add.Text(chapter.name, chapter.t, top + 0.45);
            name.LabelFontName = FontName;
            name.LabelFontSize = 13;
            name.LabelBold = true;
            name.LabelAlignment = Alignment.MiddleLeft;
        }
        foreach (var t in report.cracks)
        {
            plot.Add.VerticalLine(t, 1f, Colors.Red.WithAlpha(0.6));
            plot.Add.Marker(t, top, MarkerShape.FilledTriangleDown, 12, Colors.Red);
        }
        foreach (var t in report.failures)
            plot.Add.Marker(t, top, MarkerShape.Eks, 16, Colors.Black);
        AddSlowFrames(plot, report, top - 0.35);

        AddActivity(plot, report);
        ticks.AddMajor(ActivityBase + 0.5, "activity");
        ticks.AddMajor(LoudnessBase + 0.5, "loudness");
        plot.Axes.Left.TickGenerator = ticks;
        plot.Add.HorizontalLine(0.2, 1f, Colors.Gray);
        plot.Axes.SetLimitsY(LoudnessBase - 0.2, top + 0.8);
        plot.Axes.SetLimitsX(-report.gameSeconds * 0.01, Math.Max(1, report.gameSeconds) * 1.07);   // room for the last names
        height = Math.Clamp(260 + rows.Count * 60, 420, 2400);
        return plot;
    }

    /// <summary>Activity as steps of a quarter row per level (none, still, quiet, normal, heavy); loudness 0..1 over one row.</summary>
    private static void AddActivity(Plot plot, PlayReport report)
    {
        if (report.activity.Count == 0) return;
        var t = report.activity.Select(a => a.t).ToArray();
        var activity = plot.Add.ScatterLine(t, report.activity.Select(a => ActivityBase + a.activity * 0.25).ToArray(), Colors.SeaGreen);
        activity.ConnectStyle = ConnectStyle.StepHorizontal;
        activity.LineWidth = 1.5f;
        var loudness = plot.Add.ScatterLine(t, report.activity.Select(a => LoudnessBase + (double)a.loudness).ToArray(), Colors.DarkOrange);
        loudness.LineWidth = 1.5f;
        plot.Add.HorizontalLine(LoudnessBase + 0.4, 1f, Colors.Red.WithAlpha(0.4), LinePattern.Dotted);   // the crack threshold
    }

    /// <summary>Each frame over the limit a diamond at its game time, with its milliseconds beside it.</summary>
    private static void AddSlowFrames(Plot plot, PlayReport report, double y)
    {
        if (report.frames is null) return;
        foreach (var f in report.frames.slow)
        {
            plot.Add.Marker(f.t, y, MarkerShape.FilledDiamond, 10, Colors.Magenta);
            var label = plot.Add.Text($"{f.ms:0} ms", f.t, y - 0.12);
            label.LabelFontName = FontName;
            label.LabelFontSize = 10;
            label.LabelFontColor = Colors.DarkMagenta;
            label.LabelAlignment = Alignment.UpperCenter;
        }
    }

    private static Color ColourOf(string? endedBy) => endedBy switch
    {
        null => Colors.LightGray,
        "ContentComplete" => Colors.SteelBlue,
        "Cancelled" => Colors.IndianRed,
        "TapScreen" => Colors.MediumPurple,
        "LookUp" => Colors.Orange,
        _ => Colors.MediumSeaGreen,   // the turns
    };

    private static void UseShippedFont()
    {
        if (fontAdded || !File.Exists(UiFont.shippedFontPath)) return;
        Fonts.AddFontFile(FontName, UiFont.shippedFontPath);
        fontAdded = true;
    }
}
