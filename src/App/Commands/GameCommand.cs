using System.CommandLine;
using Hollowmere.App.Desktop;
using Hollowmere.App.Session;

namespace Hollowmere.App.Commands;

/// <summary>`hollowmere` alone plays the game in a window; `hollowmere demo` opens the demo room with the same window options.</summary>
public static class GameCommand
{
    private static readonly Option<bool> windowed = new("--windowed") { Description = "Play in a window, not on the whole screen." };
    private static readonly Option<(int width, int height)?> size = CommandValues.WindowSize("--size", "Window size as WIDTHxHEIGHT, for example 1280x720.");
    private static readonly Option<string?> screenshot = CommandValues.Path("--screenshot", "Write a PNG of the window to PATH, then quit.", "PATH");
    private static readonly Option<double> after = CommandValues.Seconds("--after", "Seconds of game time before the screenshot.", 2.0, zeroAllowed: true);
    private static readonly Option<bool> debug = new("--debug") { Description = "Let F1 open the debug panel." };
    private static readonly Option<string?> layout = CommandValues.Path("--debug-layout", "Keep FILE up to date with where each control is, in window pixels (for tests that drive the game with real input).", "FILE");
    private static readonly Option<int?> frames = CommandValues.Count("--frames", "Quit after N frames.", "frames");
    private static readonly Option<string?> microphone = new("--microphone")
    {
        Description = "Record from this sound source (its name or description), even a sink's monitor, which is never taken by itself.",
        HelpName = "SOURCE",
    };

    /// <summary>
    /// Gives <paramref name="command"/> the window options. Only the commands that open the game's
    /// window take them: the tools (element previews among them) have options of their own, some
    /// of the same name, and a help that listed both would not say which one is meant.
    /// </summary>
    public static void AddWindowOptions(Command command)
    {
        foreach (var option in new Option[] { windowed, size, screenshot, after, frames, debug, layout, microphone })
            command.Options.Add(option);
    }

    /// <summary>Adds the window options to the root command and makes playing its action.</summary>
    public static void AddTo(RootCommand root)
    {
        AddWindowOptions(root);
        root.SetAction(result => Run(result, SessionScene.Game));
        var demo = new Command("demo", "The demo room: the rendered room, its videos, a cube and sounds.");
        AddWindowOptions(demo);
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
