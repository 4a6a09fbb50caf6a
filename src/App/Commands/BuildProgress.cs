using Spectre.Console;

namespace Hollowmere.App.Commands;

/// <summary>
/// The progress of a long build: a Spectre.Console bar on a terminal, one line a step where the
/// output is read by something else (a log, a pipe, a test), so that nothing there is redrawn.
/// </summary>
public static class BuildProgress
{
    /// <summary>Runs <paramref name="work"/>, handing it the report of (steps done, steps in all, the step starting).</summary>
    public static T Run<T>(string title, TextWriter output, bool onTerminal, Func<Action<int, int, string>, T> work)
    {
        if (!onTerminal)
            return work((done, total, name) => { if (done < total) output.WriteLine($"[{done + 1}/{total}] {name}"); });
        T result = default!;
        AnsiConsole.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(context =>
            {
                var bar = context.AddTask(Markup.Escape(title), maxValue: 1);
                result = work((done, total, name) =>
                {
                    bar.MaxValue = Math.Max(total, 1);
                    bar.Value = done;
                    bar.Description = Markup.Escape(done < total ? $"{title}: {name}" : title);
                });
                bar.Value = bar.MaxValue;
            });
        return result;
    }
}
