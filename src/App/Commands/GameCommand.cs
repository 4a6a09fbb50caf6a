using System.CommandLine;
using Hollowmere.App.Desktop;
using Hollowmere.App.Session;

namespace Hollowmere.App.Commands;

/// <summary>`hollowmere` alone plays the game in a window; `hollowmere demo` opens the demo room with the same window options.</summary>
public static class GameCommand
{
    private static readonly Option<bool> windowed = new("--windowed") { Description = "Play in a window, not on the whole screen.", Recursive = true };
    private static readonly Option<(int width, int height)?> size = Recursive(CommandValues.WindowSize("--size", "Window size as WIDTHxHEIGHT, for example 1280x720."));
    private static readonly Option<string?> screenshot = Recursive(CommandValues.Path("--screenshot", "Write a PNG of the window to PATH, then quit.", "PATH"));
    private static readonly Option<double> after = Recursive(CommandValues.Seconds("--after", "Seconds of game time before the screenshot.", 2.0, zeroAllowed: true));
    private static readonly Option<bool> debug = new("--debug") { Description = "Let F1 open the debug panel.", Recursive = true };
    private static readonly Option<string?> layout = Recursive(CommandValues.Path("--debug-layout", "Keep FILE up to date with where each control is, in window pixels (for tests that drive the game with real input).", "FILE"));
    private static readonly Option<int?> frames = Recursive(CommandValues.Count("--frames", "Quit after N frames.", "frames"));
    private static readonly Option<string?> microphone = new("--microphone")
    {
        Description = "Record from this sound source (its name or description), even a sink's monitor, which is never taken by itself.",
        HelpName = "SOURCE",
        Recursive = true,
    };

    // The window options are read by the subcommands that open the game's window too.
    private static Option<T> Recursive<T>(Option<T> option)
    {
        option.Recursive = true;
        return option;
    }

    /// <summary>Adds the window options to the root command and makes playing its action.</summary>
    public static void AddTo(RootCommand root)
    {
        root.Options.Add(windowed);
        root.Options.Add(size);
        root.Options.Add(screenshot);
        root.Options.Add(after);
        root.Options.Add(frames);
        root.Options.Add(debug);
        root.Options.Add(layout);
        root.Options.Add(microphone);
        root.SetAction(result => Run(result, SessionScene.Game));
        var demo = new Command("demo", "The demo room: the rendered room, its videos, a cube and sounds.");
        demo.SetAction(result => Run(result, SessionScene.Demo));
        root.Subcommands.Add(demo);
    }

    // The game opens on its start screen, whose Start (or the ritual after it) begins play.
    private static int Run(ParseResult result, SessionScene scene) => DesktopHost.Run(ReadDesktopOptions(result), scene);

    /// <summary>The window options every windowed command shares (the parser has checked their values).</summary>
    public static DesktopOptions ReadDesktopOptions(ParseResult result) => new()
    {
        windowed = result.GetValue(windowed),
        size = result.GetValue(size),
        screenshotPath = result.GetValue(screenshot),
        screenshotAfterSeconds = result.GetValue(after),
        frames = result.GetValue(frames),
        debug = result.GetValue(debug),
        layoutPath = result.GetValue(layout),
        microphone = result.GetValue(microphone),
        contentBuildScript = Environment.GetEnvironmentVariable(DesktopOptions.ContentBuildVariable) is { Length: > 0 } script ? script : null,
    };
}
