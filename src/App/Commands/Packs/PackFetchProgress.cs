using System.Globalization;
using Spectre.Console;

namespace Hollowmere.App.Commands.Packs;

/// <summary>
/// The progress of pack downloads: a Spectre.Console bar a pack on a terminal; where something
/// else reads the output, a plain line each time a pack's whole percent changes, so nothing is redrawn.
/// </summary>
public static class PackFetchProgress
{
    /// <summary>Runs <paramref name="work"/>, handing it the report of (pack, progress 0 to 1).</summary>
    public static void Run(IReadOnlyList<string> packs, TextWriter output, bool onTerminal, Action<Action<string, float>> work)
    {
        if (!onTerminal)
        {
            var shown = new Dictionary<string, string>();
            work((pack, progress) =>
            {
                string percent = Percent(progress);
                if (shown.GetValueOrDefault(pack) == percent) return;
                shown[pack] = percent;
                output.WriteLine($"{pack}: {percent}");
            });
            return;
        }
        AnsiConsole.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(context =>
            {
                var bars = packs.ToDictionary(p => p, p => context.AddTask(Markup.Escape(p), maxValue: 1));
                work((pack, progress) => { if (bars.TryGetValue(pack, out var bar)) bar.Value = progress; });
                foreach (var bar in bars.Values) bar.StopTask();
            });
    }

    /// <summary>As the packs screen writes it: a whole number of percent.</summary>
    public static string Percent(float progress) => (progress * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%";
}
