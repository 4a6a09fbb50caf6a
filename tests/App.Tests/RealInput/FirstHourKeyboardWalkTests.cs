using static Hollowmere.App.Tests.RealInput.FirstHourWalkTests;

namespace Hollowmere.App.Tests.RealInput;

/// <summary>
/// The first hour of <see cref="FirstHourWalkTests"/> with the keyboard alone: every step taken by
/// keys, with a home and an X server of its own, so that it walks beside the mouse's walk.
/// </summary>
public sealed class FirstHourKeyboardWalkTests : WalkHome
{
    [RealInputFact]
    public void WithTheKeyboardAlone()
    {
        using var game = Driver("keyboard");
        game.Start();

        // Enter takes the focused answer: the calm look, which the rest of this walk plays with.
        var notice = game.WaitForScreen("notice", 90);
        Assert.Equal("ReduceFlashingButton", notice.focused);
        game.Key("Return");

        game.WaitForScreen("start:birthday", 90);
        game.Type("10/31/2004");
        game.Key("Return");
        game.WaitForScreen("start:name");
        game.Type("Robin");
        game.Key("Return");

        var panel = game.WaitForScreen("start:panel");
        Assert.Equal("StartButton", panel.focused);
        // Quick taps, each over before the game's next frame: every one counts.
        game.Key("Down");
        game.WaitFor(l => l.focused == "StoryIntroButton", 5, "the focus on Story Intro");
        // Round the panel in the order the game reads it (rows from the top): every tap one step.
        var order = panel.controls.Select(c => c.name).ToList();
        int steps = order.Count - 1;   // from the second control, Tab goes round to Start
        game.Key(Enumerable.Repeat("Tab", steps).ToArray());
        game.WaitFor(l => l.focused == "StartButton", 5, "the focus round to Start again");
        game.Key("shift+Tab");
        game.WaitFor(l => l.focused == order[^1], 5, "Shift+Tab back to " + order[^1]);
        game.Key(Enumerable.Repeat("Up", steps).ToArray());
        game.WaitFor(l => l.focused == "StartButton", 5, "the focus on Start");
        Bright(game, "start-focus");
        game.Key("Return");

        game.WaitFor(l => l.screen == "ritual" && l.focused == "TypedWordsInputField", 90, "the ritual's typed field in focus");
        game.Type("i call you hollowmere");
        game.Key("Return");

        game.WaitForScreen("play", 30);
        // The shot shows play once the ritual has faded: a second and a half of game time after the save.
        game.WaitUntilDrawn(game.WaitFor(_ => game.logText.Contains("PROGRESS SAVED: ", StringComparison.Ordinal), 30, "the chapter's progress saved"), 1.5);
        Bright(game, "play");

        // Esc pauses with Resume in focus; the settings and back; Quit asks, No goes back to the menu.
        game.Key("Escape");
        game.WaitFor(l => l.screen == "pause" && l.focused == "ResumeButton", 10, "the pause menu with Resume in focus");
        game.Key("Down");
        game.WaitFor(l => l.focused == "SettingsButton", 5, "the focus on Settings");
        game.Key("Return");
        game.WaitFor(l => l.screen == "settings" && l.focused == "SoundTab", 10, "the settings with Sound in focus");
        game.Key("Escape");
        game.WaitFor(l => l.screen == "pause" && l.focused == "SettingsButton", 10, "back in the pause menu on Settings");
        game.Key("Down", "Down");
        game.WaitFor(l => l.focused == "QuitButton", 5, "the focus on Quit");
        game.Key("Return");
        var quit = game.WaitForScreen("quit", 10);
        Assert.Equal("YesButton", quit.focused);
        game.Key("Right");
        game.WaitFor(l => l.focused == "NoButton", 5, "the focus on No");
        game.Key("Return");   // No: back to the pause menu
        game.WaitForScreen("pause", 10);
        game.Key("Escape");   // resumes
        game.WaitForScreen("play", 10);
        game.Key("ctrl+q");
        game.WaitForScreen("quit", 10);
        game.Key("Return");
        Assert.Equal(0, game.WaitForExit(20));

        game.Start();
        var again = game.WaitForScreen("start:panel", 90);
        Assert.Equal("StartButton", again.focused);
        Assert.Equal("Continue", again.Control("StartButton")!.label);
        game.Key("Return");
        game.WaitForScreen("play", 30);
        Assert.Equal(0, Count(game.logText, "SPEECH RESULT:"));
        game.Key("Escape");
        game.WaitForScreen("pause", 10);
        game.Key("ctrl+q");
        game.WaitForScreen("quit", 10);
        game.Key("Return");
        Assert.Equal(0, game.WaitForExit(20));
    }
}
