using System.CommandLine;
using Hollowmere.App.Desktop;
using Hollowmere.App.Session;

namespace Hollowmere.App.Commands;

/// <summary>`hollowmere` alone plays the game in a window; `hollowmere demo` opens the demo room with the same window options.</summary>
public static class GameCommand
{
    private static readonly Option<bool> windowed = new("--windowed") { Description = "Play in a window, not on the whole screen.", Recursive = true };
    private static readonly Option<string?> size = new("--size") { Description = "Window size as WIDTHxHEIGHT, for example 1280x720.", HelpName = "WxH", Recursive = true };
    private static readonly Option<string?> screenshot = new("--screenshot") { Description = "Write a PNG of the window to PATH, then quit.", HelpName = "PATH", Recursive = true };
    private static readonly Option<double> after = new("--after") { Description = "Seconds of game time before the screenshot.", DefaultValueFactory = _ => 2.0, Recursive = true };
    private static readonly Option<bool> debug = new("--debug") { Description = "Let F1 open the debug panel.", Recursive = true };
    private static readonly Option<int?> frames = new("--frames") { Description = "Quit after N frames.", Recursive = true };

    /// <summary>Adds the window options to the root command and makes playing its action.</summary>
    public static void AddTo(RootCommand root)
    {
        root.Options.Add(windowed);
        root.Options.Add(size);
        root.Options.Add(screenshot);
        root.Options.Add(after);
        root.Options.Add(frames);
        root.Options.Add(debug);
        root.SetAction(result => Run(result, SessionScene.Game));
        var demo = new Command("demo", "The demo room: the rendered room, its videos, a cube and sounds.");
        demo.SetAction(result => Run(result, SessionScene.Demo));
        root.Subcommands.Add(demo);
    }

    private static int Run(ParseResult result, SessionScene scene)
    {
        var options = ReadDesktopOptions(result, Console.Error);
        if (options is null) return 1;
        // The game opens on its start screen, whose Start (or the ritual after it) begins play.
        return DesktopHost.Run(options, scene);
    }

    /// <summary>The window options every windowed command shares; null (with the error written) when one does not read.</summary>
    public static DesktopOptions? ReadDesktopOptions(ParseResult result, TextWriter error)
    {
        (int, int)? parsedSize = null;
        if (result.GetValue(size) is { } text)
        {
            parsedSize = DesktopOptions.ParseSize(text);
            if (parsedSize is null)
            {
                error.WriteLine($"hollowmere: --size wants WIDTHxHEIGHT between 320x200 and 16384x16384, like 1280x720 (not \"{text}\")");
                return null;
            }
        }
        double afterSeconds = result.GetValue(after);
        if (afterSeconds < 0 || double.IsNaN(afterSeconds))
        {
            error.WriteLine("hollowmere: --after wants a number of seconds, 0 or more");
            return null;
        }
        int? frameCount = result.GetValue(frames);
        if (frameCount is <= 0)
        {
            error.WriteLine("hollowmere: --frames wants a number of frames, 1 or more");
            return null;
        }
        return new DesktopOptions
        {
            windowed = result.GetValue(windowed),
            size = parsedSize,
            screenshotPath = result.GetValue(screenshot),
            screenshotAfterSeconds = afterSeconds,
            frames = frameCount,
            debug = result.GetValue(debug),
        };
    }
}
