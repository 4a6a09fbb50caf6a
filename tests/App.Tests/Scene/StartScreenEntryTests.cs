/*
 * Plays the birthday and name questions through typed text and the Enter key, then checks which
 * panel is open and what reached Settings. Answers a test wants already stored are set before
 * f.Build(), and each test then runs 2.5 seconds before it looks at the screen.
 */
using ui;

namespace Hollowmere.App.Tests.Scene;

/// <summary>The birthday and name questions as the player meets them.</summary>
public class StartScreenEntryTests : IDisposable
{
    private readonly ScreensFixture f = new();
    private StartScreen start => f.screens.startScreen;

    public void Dispose() => f.Dispose();

    private void Submit(string text)
    {
        f.Type(text);
        f.Key(KeyCode.Enter);
    }

    [Fact]
    public void ABirthdayThatIsNoRealPastDayIsNotStoredAndTheErrorSaysWhatIsExpected()
    {
        f.Build();
        f.RunFor(2.5f);
        Assert.False(start.birthdayErrorText!.gameObject.activeSelf);

        // Dates are read month first, as the accepted 10/31/2004 below shows, so this one would
        // need a month 31.
        Submit("31/10/2004");
        Assert.False(Settings.HasKey("Birthday"));
        Assert.True(start.enterBirthdayPanel!.activeSelf);
        Assert.True(start.birthdayErrorText.gameObject.activeSelf);
        Assert.Equal(PlayerEntries.birthdayExpectedText, start.birthdayErrorText.text);
        Assert.True(f.Logged("BIRTHDAY NOT ACCEPTED: 31/10/2004"));

        // The field still has the keyboard: the player mends the text and tries again.
        Assert.True(start.birthdayInputField!.isFocused);
        // Clears the refused text, so the second Submit enters the new date alone.
        start.birthdayInputField.text = "";
        Submit("10/31/2004");
        Assert.Equal("10/31/2004", Settings.GetString("Birthday"));
        Assert.True(start.enterNamePanel!.activeSelf);
        Assert.False(start.birthdayErrorText.gameObject.activeSelf);
    }

    [Fact]
    public void AnEmptyNameLeavesTheQuestionOpen()
    {
        Settings.SetString("Birthday", "10/31/2004");
        f.Build();
        f.RunFor(2.5f);
        Assert.True(start.enterNamePanel!.activeSelf);
        // Three spaces have a length but must still count as no name.
        Submit("   ");
        Assert.False(Settings.HasKey("Name"));
        Assert.True(start.enterNamePanel.activeSelf);
        Assert.False(start.startPanel!.activeSelf);
    }

    [Fact]
    public void AnUnreadableStoredBirthdayIsAskedForAgain()
    {
        // Both keys exist, so only the text of the birthday can hold back the start panel.
        Settings.SetString("Birthday", "the day the lights went out");
        Settings.SetString("Name", "Robin");
        f.Build();
        f.RunFor(2.5f);
        Assert.True(start.enterBirthdayPanel!.activeSelf);
        Assert.False(start.startPanel!.activeSelf);
    }
}
