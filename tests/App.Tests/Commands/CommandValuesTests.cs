/*
 * Checks option values at three levels. RunApp sends wrong values through Program.Main and looks
 * at the exit code and the error text; the options made by CommandValues are also put in a bare
 * RootCommand and parsed without running anything; and the help is read for its value names. The
 * last test calls BuildProgress.Run directly with a writer of its own. Tests that go through Main
 * catch the console with ConsoleCapture.
 */
using System.CommandLine;
using Hollowmere.App.Commands;

namespace Hollowmere.App.Tests.Commands;

/// <summary>The command line's values: read and checked by the parser, named in the help.</summary>
public sealed class CommandValuesTests
{
    private static (int exit, string error) RunApp(params string[] args)
    {
        var error = new StringWriter();
        using var console = ConsoleCapture.Begin(new StringWriter(), error);
        // The tuple is evaluated from left to right, so Main has finished before the error text is
        // read.
        try { return (Program.Main(args), error.ToString()); }
        finally { Debug.SetSinks(new ConsoleLogSink()); }
    }

    /// <summary>
    /// Each row is a command line and the exact message it must give. The rows cover the edges:
    /// "12x4" has the right form but is too small, NaN and Infinity read as floating-point numbers
    /// yet are refused, and 0 is refused for --until, --timeout and --frames though --after allows
    /// it.
    /// </summary>
    public static TheoryData<string[], string> WrongValues => new()
    {
        { ["--size", "12x4"], "--size wants WIDTHxHEIGHT between 320x200 and 16384x16384, like 1280x720 (not \"12x4\")" },
        { ["--size", "1280"], "--size wants WIDTHxHEIGHT between 320x200 and 16384x16384, like 1280x720 (not \"1280\")" },
        { ["--after", "-1"], "--after wants a number of seconds, 0 or more (not \"-1\")" },
        { ["--after", "NaN"], "--after wants a number of seconds, 0 or more (not \"NaN\")" },
        { ["--frames", "0"], "--frames wants a number of frames, 1 or more (not \"0\")" },
        { ["--frames", "abc"], "--frames wants a number of frames, 1 or more (not \"abc\")" },
        { ["play", "--headless", "--until", "0"], "--until wants a number of seconds above 0 (not \"0\")" },
        { ["play", "--headless", "--until", "Infinity"], "--until wants a number of seconds above 0 (not \"Infinity\")" },
        { ["play", "--headless", "--seed", "1.5"], "--seed wants a whole number (not \"1.5\")" },
        { ["element", "play", "s.xml", "e", "--headless", "--timeout", "0"], "--timeout wants a number of seconds above 0 (not \"0\")" },
        { ["story", "dump", "s.xml", "--seed", "x"], "--seed wants a whole number (not \"x\")" },
    };

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void AWrongValueIsOnePlainLineAndTheCommandDoesNotRun(string[] args, string expected)
    {
        var (exit, error) = RunApp(args);
        Assert.Equal(ExitCodes.Failed, exit);
        // Only the first line is compared, so text printed after the message does not matter; Trim
        // drops a carriage return.
        Assert.Equal(expected, error.Split('\n')[0].Trim());
        // A "System." in the text would mean that an exception's type name or stack trace had
        // reached the player.
        Assert.DoesNotContain("System.", error, StringComparison.Ordinal);
        // Nothing ran: no window was asked for, no script was read.
        Assert.DoesNotContain("no display", error, StringComparison.Ordinal);
        Assert.DoesNotContain("no such file", error, StringComparison.Ordinal);
    }

    [Fact]
    public void ValuesThatReadAreGivenToTheCommandAsNumbers()
    {
        var size = CommandValues.WindowSize("--size", "");
        var after = CommandValues.Seconds("--after", "", 2, zeroAllowed: true);
        var timeout = CommandValues.Seconds("--timeout", "", 300, zeroAllowed: false);
        var frames = CommandValues.Count("--frames", "", "frames");
        var until = CommandValues.OptionalSeconds("--until", "");
        var seed = CommandValues.WholeNumber("--seed", "", 1);
        var root = new RootCommand { size, after, timeout, frames, until, seed };

        // The values sit on the edges of what is accepted: 0 where zeroAllowed is true, a
        // fraction, an exponent (1e2 is 100), and -7, which must be read as the seed's value and
        // not as another option.
        var given = root.Parse(["--size", "1280x720", "--after", "0", "--timeout", "0.5", "--frames", "3", "--until", "1e2", "--seed", "-7"]);
        Assert.Empty(given.Errors);
        Assert.Equal((1280, 720), given.GetValue(size));
        Assert.Equal(0, given.GetValue(after));
        Assert.Equal(0.5, given.GetValue(timeout));
        Assert.Equal(3, given.GetValue(frames));
        Assert.Equal(100, given.GetValue(until));
        Assert.Equal(-7, given.GetValue(seed));

        // With nothing given, the options made with a default return it (2, 300 and 1), and the
        // others return null, so a command can tell "not given" from any number.
        var defaults = root.Parse([]);
        Assert.Empty(defaults.Errors);
        Assert.Null(defaults.GetValue(size));
        Assert.Equal(2, defaults.GetValue(after));
        Assert.Equal(300, defaults.GetValue(timeout));
        Assert.Null(defaults.GetValue(frames));
        Assert.Null(defaults.GetValue(until));
        Assert.Equal(1, defaults.GetValue(seed));
    }

    [Fact]
    public void HelpNamesTheValuesAnOptionWants()
    {
        static string Help(params string[] command)
        {
            var output = new StringWriter();
            using (ConsoleCapture.Begin(output, new StringWriter())) Program.Main([.. command, "--help"]);
            return output.ToString();
        }
        foreach (var (command, names) in new[]
                 {
                     (new[] { "play" }, new[] { "--size <WxH>", "--after <SECONDS>", "--frames <N>", "--screenshot <PATH>", "--until <SECONDS>" }),
                     (new[] { "element", "play" }, new[] { "--after <SECONDS>", "--timeout <SECONDS>", "--bundle <FILE>", "--screenshot <PATH>" }),
                 })
        {
            string help = Help(command);
            foreach (var name in names) Assert.Contains(name, help, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void WithoutATerminalTheBuildSaysEachStepOnALineAndHandsBackTheResult()
    {
        var output = new StringWriter();
        // The first argument of report is the number of steps already done, so report(0, 2,
        // "cube") prints as step 1 of 2. The closing report(2, 2, "") must add no step line.
        int result = BuildProgress.Run("demo", output, onTerminal: false, report =>
        {
            report(0, 2, "cube");
            report(1, 2, "hiss");
            report(2, 2, "");
            return 42;
        });
        Assert.Equal(42, result);
        // Blank lines are dropped and ends trimmed, so the platform's line ending does not matter.
        Assert.Equal(["[1/2] cube", "[2/2] hiss"], output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
