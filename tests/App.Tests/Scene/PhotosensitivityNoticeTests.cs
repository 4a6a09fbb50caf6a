/*
 * Runs the whole scene headless to check when the photosensitivity notice opens and what its
 * answer does. FirstLaunch removes the stored answer, so the notice holds back the start screen
 * until a key or click answers it. The answer is read back from Settings, the log and the start
 * screen's state.
 */
using ui;

namespace Hollowmere.App.Tests.Scene;

/// <summary>The photosensitivity notice of a first launch: before the logo, answered once, with mouse or keyboard.</summary>
public class PhotosensitivityNoticeTests
{
    /// <summary>
    /// The fixture's constructor stores the answer "false" and runs beforeBuild last, so the
    /// deletion has to sit in that callback to win over it.
    /// </summary>
    private static ScreensFixture FirstLaunch() =>
        new ScreensFixture(beforeBuild: () => Settings.DeleteKey(AccessibilitySettings.ReduceFlashingKey)).Build();

    [Fact]
    public void AFirstLaunchAsksBeforeTheLogoAndEnterTakesTheCalmLook()
    {
        using var f = FirstLaunch();
        // Longer than the 2 s logo, so a start screen running behind the notice would have shown
        // itself by now.
        f.RunFor(3f);
        var notice = f.scene.accessibility.notice;
        Assert.True(notice.isOpen);
        Assert.False(f.screens.startScreen.isActive);
        Assert.False(f.screens.startScreen.hasLogoBeenShown);
        Assert.Same(notice.reduceButton!.gameObject, EventSystem.current!.currentSelectedGameObject);

        f.Key(KeyCode.Enter);
        Assert.False(notice.isOpen);
        Assert.Equal("true", Settings.GetString(AccessibilitySettings.ReduceFlashingKey));
        Assert.True(f.Logged("PHOTOSENSITIVITY: REDUCE FLASHING true"));
        Assert.True(f.screens.startScreen.isActive);
        Assert.True(f.screens.startScreen.hasLogoBeenShown);
    }

    [Fact]
    public void PlayAsMadeByMouseKeepsTheLookAndIsNotAskedAgain()
    {
        // The block disposes the first fixture before the second is made, because both set the
        // same static devices and settings.
        using (var f = FirstLaunch())
        {
            f.RunFor(0.5f);
            f.Click(f.scene.accessibility.notice.asMadeButton!);
            Assert.Equal("false", Settings.GetString(AccessibilitySettings.ReduceFlashingKey));
            Assert.False(AccessibilitySettings.reduceFlashing);
            Assert.True(f.screens.startScreen.isActive);
        }
        // The fixture's player has answered already: the start screen opens at once.
        using var again = new ScreensFixture().Build();
        again.RunFor(0.5f);
        Assert.False(again.scene.accessibility.notice.isOpen);
        Assert.True(again.screens.startScreen.isActive);
        Assert.False(again.Logged("PHOTOSENSITIVITY NOTICE"));
    }
}
