namespace Hollowmere.App.Tests.RealInput;

/// <summary>A test that drives the game's window with X's own input, on an X server of its own: it needs Xvfb, xdotool and ImageMagick (./test installs them).</summary>
public sealed class RealInputFactAttribute : FactAttribute
{
    public RealInputFactAttribute()
    {
        if (!OnPath("Xvfb") || !OnPath("xdotool") || !OnPath("import")) Skip = "needs Xvfb, xdotool and ImageMagick (Debian xvfb, xdotool, imagemagick)";
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));
}

/// <summary>
/// A new player's first hour in the window, with a mouse (the keyboard alone walks beside it, in
/// <see cref="FirstHourKeyboardWalkTests"/>, on an X server of its own): fresh
/// settings, the photosensitivity notice, the birthday and the name, Start, the intro, the ritual (nothing can listen here, so
/// the typed field takes the words), into the story; the quit question and a clean exit; then a
/// second start that asks nothing again and goes on where the player was. Screenshots of each step
/// are kept in .build/real-input/.
/// </summary>
public sealed class FirstHourWalkTests : WalkHome
{
    /// <summary>
    /// A screenshot of a step that must show something. The layout file is written as a frame's
    /// logic ends, before that frame is drawn, and on a loaded machine a frame of software GL can
    /// take a while: a few tries give the picture time to reach the screen.
    /// </summary>
    internal static void Bright(GameWindowDriver game, string step)
    {
        double brightest = 0;
        for (int attempt = 0; attempt < 20 && brightest <= 0.15; attempt++)
        {
            // Nothing says a frame has reached the X server's screen: look again after a pause.
            if (attempt > 0) Thread.Sleep(250);
            brightest = game.Screenshot(step);
        }
        Assert.True(brightest > 0.15, $"{step}: the screen is black (brightest grey {brightest:0.000})");
    }

    [RealInputFact]
    public void WithAMouse()
    {
        using var game = Driver("mouse");
        game.Start();

        // A first launch asks about photosensitivity before anything plays.
        game.WaitForScreen("notice", 90);
        Bright(game, "notice");
        game.Click("PlayAsMadeButton");

        game.WaitForScreen("start:birthday", 90);
        game.Type("10/31/2004");
        Bright(game, "birthday");
        game.Click("ConfirmButton");

        game.WaitForScreen("start:name");
        // A stray click on the card leaves the name field typing.
        game.MoveTo(640, 250);
        game.Key("ctrl");   // nothing: a modifier alone
        game.Type("Robin");
        game.Click("ConfirmButton");

        var panel = game.WaitForScreen("start:panel");
        Assert.Equal("Start", panel.Control("StartButton")!.label);
        Assert.Null(panel.Control("NewGameButton"));
        Bright(game, "start-panel");
        game.Click("StartButton");

        var ritual = game.WaitFor(l => l.screen == "ritual" && l.Control("TypedWordsInputField") is not null, 90, "the ritual's typed field");
        Bright(game, "ritual");
        // The finger held on the glass; where nothing could listen, the words typed as well.
        game.Hold(640, 300, 1.2);
        // With a microphone the recording is answered (heard or not); without one nothing listens.
        if (!game.consoleText.Contains("no microphone", StringComparison.Ordinal))
            game.WaitFor(l => l.screen != "ritual" || Count(game.logText, "SPEECH RESULT:") > 0, 30, "the answer to the held finger");
        if (game.Current()?.screen == "ritual")
        {
            game.Type("i call you hollowmere");
            game.Key("Return");
        }

        game.WaitForScreen("play", 30);
        // The shot shows play once the ritual has faded: a second and a half of game time after the save.
        game.WaitUntilDrawn(game.WaitFor(_ => game.logText.Contains("PROGRESS SAVED: ", StringComparison.Ordinal), 30, "the chapter's progress saved"), 1.5);
        Bright(game, "play");
        Assert.Equal(1, Count(game.logText, "SPEECH RESULT:"));
        Assert.Contains("************** CHAPTER ACTIVATE", game.logText);
        Assert.Contains("PROGRESS SAVED: ", game.logText);

        // Esc pauses; the menu's Settings opens the settings, Esc goes back; its Quit asks.
        game.Key("Escape");
        var paused = game.WaitForScreen("pause", 10);
        Assert.Equal("ResumeButton", paused.focused);
        Bright(game, "pause-menu");
        game.Click("SettingsButton");
        game.WaitForScreen("settings", 10);
        game.Click("DevicesTab");
        game.WaitUntilDrawn(game.WaitFor(l => l.Control("HeadphonesChoice") is not null, 10, "the devices page"));
        Bright(game, "settings-devices");
        game.Key("Escape");
        game.WaitForScreen("pause", 10);
        game.Click("QuitButton");
        game.WaitForScreen("quit", 10);
        game.Screenshot("quit-question");
        game.Click("YesButton");
        Assert.Equal(0, game.WaitForExit(20));

        // The second start asks nothing and goes on from the saved place.
        game.Start();
        var again = game.WaitForScreen("start:panel", 90);
        Assert.Equal("Continue", again.Control("StartButton")!.label);
        Assert.NotNull(again.Control("NewGameButton"));
        game.Screenshot("continue");
        game.Click("StartButton");
        game.WaitForScreen("play", 30);
        // The log is the second session's own: play began again with no ritual in between.
        Assert.Equal(1, Count(game.logText, "************** CHAPTER ACTIVATE"));
        Assert.Equal(0, Count(game.logText, "SPEECH RESULT:"));
        game.Key("ctrl+q");
        game.WaitForScreen("quit", 10);
        game.Click("YesButton");
        Assert.Equal(0, game.WaitForExit(20));
    }

    internal static int Count(string text, string line) => text.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));
}
