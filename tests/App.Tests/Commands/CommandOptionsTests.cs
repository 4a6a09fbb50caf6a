/*
 * Walks the command tree from Program.AllCommands and checks what each command would accept.
 * Offered flattens the tree into pairs of path and options, working out inheritance itself, and
 * the first two tests judge those pairs without running a command. The last test runs Program.Main
 * with --help under ConsoleCapture and reads the printed text instead.
 */
using System.CommandLine;

namespace Hollowmere.App.Tests.Commands;

/// <summary>
/// The options each command offers: never two of one name (a help that lists --after twice does
/// not say which is meant), and the window's options only on the commands that open the window.
/// </summary>
public class CommandOptionsTests
{
    /// <summary>Every command with the options it takes: its own and those its parents pass down.</summary>
    private static IEnumerable<(string path, List<Option> options)> Offered(Command command, string path, List<Option> inherited)
    {
        var options = inherited.Concat(command.Options).ToList();
        yield return (path, options);
        // Inherited options are filtered again along with the command's own, so a recursive option
        // of the root also reaches a grandchild.
        var passedDown = options.Where(o => o.Recursive).ToList();
        // The root's path is empty, so its children would start with a space without the Trim: "
        // play" becomes "play".
        foreach (var sub in command.Subcommands)
            foreach (var offered in Offered(sub, (path + " " + sub.Name).Trim(), passedDown))
                yield return offered;
    }

    private static List<Option> OptionsOf(string path) =>
        Offered(Program.AllCommands(), "", []).Single(c => c.path == path).options;

    [Fact]
    public void NoCommandOffersTwoOptionsOfOneName()
    {
        foreach (var (path, options) in Offered(Program.AllCommands(), "", []))
        {
            // Aliases count as names, so an alias of one option that equals another option's name
            // is caught too.
            var twice = options.SelectMany(o => o.Aliases.Prepend(o.Name)).GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key);
            Assert.True(!twice.Any(), $"\"hollowmere {path}\" offers {string.Join(", ", twice)} more than once");
        }
    }

    /// <summary>
    /// The empty path is the root command. "packs" beside "packs fetch" shows that a parent's
    /// window options must not pass down.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("demo", true)]
    [InlineData("play", true)]
    [InlineData("packs", true)]
    [InlineData("element play", false)]
    [InlineData("story check", false)]
    [InlineData("bundle build", false)]
    [InlineData("packs fetch", false)]
    public void TheWindowsOptionsAreOnTheCommandsThatOpenIt(string path, bool opensTheWindow)
    {
        var names = OptionsOf(path).Select(o => o.Name).ToList();
        foreach (var option in new[] { "--windowed", "--size", "--frames", "--debug", "--debug-layout", "--microphone" })
            Assert.True(names.Contains(option) == opensTheWindow, $"\"hollowmere {path}\" {(opensTheWindow ? "lacks" : "offers")} {option}");
    }

    [Fact]
    public void TheElementPreviewsHelpListsItsScreenshotAndItsWaitOnceWithItsOwnMeaning()
    {
        var output = new StringWriter();
        int exit;
        using (ConsoleCapture.Begin(output, new StringWriter()))
        {
            // The sinks are static and outlive the captured console, so they are put back even
            // when Main throws.
            try { exit = Program.Main(["element", "play", "--help"]); }
            finally { Debug.SetSinks(new ConsoleLogSink()); }
        }
        Assert.Equal(0, exit);
        var lines = output.ToString().Split('\n').Select(l => l.Trim()).ToList();
        // Assert.Single returns the one matching line and fails on none or two, which is how a
        // doubled option would show.
        Assert.Contains("--after <SECONDS>      Seconds of game time after the element starts before the screenshot. [default: 1]", Assert.Single(lines, l => l.StartsWith("--after ", StringComparison.Ordinal)));
        Assert.Contains("after --after seconds (the element plays on)", Assert.Single(lines, l => l.StartsWith("--screenshot ", StringComparison.Ordinal)));
    }
}
