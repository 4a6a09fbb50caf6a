/*
 * Works the debug panel with simulated keys and clicks in a scene built by ScreensFixture, then
 * reads the outcome from the panel, the story controller, the gyro controls and the movie players.
 * Settings that a test depends on are written before Build, so they are in place when the scene
 * comes up. Most tests start from BuildAllowed, which lifts the panel's gate by hand; the first
 * two leave the gate to the settings. The now-playing text and the gyro state are read only after
 * a further step.
 */
using Controls;
using Hollowmere.App.Scene;
using ui;

namespace Hollowmere.App.Tests.Scene;

/// <summary>The debug panel in the game scene: its gate, its controls and what they reach.</summary>
public class DebugPanelTests : IDisposable
{
    private readonly ScreensFixture f = new();
    private DebugPanel panel => f.screens.debugPanel;

    /// <summary>
    /// The fixture already exists here, because field initialisers run before the constructor body.
    /// With a birthday and a name saved, the start screens have nothing to ask.
    /// </summary>
    public DebugPanelTests()
    {
        Settings.SetString("Birthday", "10/31/2004");
        Settings.SetString("Name", "Robin");
    }

    public void Dispose() => f.Dispose();

    private void BuildAllowed()
    {
        f.Build();
        // The access object exists only once the scene is built, so the gate is lifted after Build
        // and before the scene runs on.
        f.screens.debugPanelAccess.allowed = true;
        f.RunFor(3f);
    }

    [Fact]
    public void APlayerCannotOpenItEvenWithF1()
    {
        f.Build();
        f.RunFor(3f);
        f.Key(KeyCode.F1);
        Assert.False(panel.isActive);
        Assert.False(panel.fullPanel!.activeInHierarchy);
        Assert.False(f.screens.debugPanelAccess.toggleButton!.activeInHierarchy);
    }

    [Fact]
    public void TheSettingDebugLetsItOpen()
    {
        // The gate is not touched by hand here, so the key can open the panel only because of this
        // setting.
        Settings.SetString("Debug", "true");
        f.Build();
        f.RunFor(3f);
        f.Key(KeyCode.F1);
        Assert.True(panel.isActive);
    }

    [Fact]
    public void F1AndTheToggleButtonOpenAndCloseIt()
    {
        BuildAllowed();
        Assert.True(f.screens.debugPanelAccess.toggleButton!.activeInHierarchy);
        f.Key(KeyCode.F1);
        Assert.True(panel.fullPanel!.activeInHierarchy);
        f.Key(KeyCode.F1);
        Assert.False(panel.fullPanel.activeInHierarchy);
        // The click goes to a point on the screen, so the button must also be visible and
        // uncovered to receive it.
        f.Click(ScreensFixture.CentreOf(f.screens.debugPanelAccess.toggleButton));
        Assert.True(panel.isActive);
    }

    [Fact]
    public void TheSliderForcesTheActivityAndTheMeterFollowsOnlyWhileOpen()
    {
        BuildAllowed();
        var gyro = GyroControls.instance!;
        panel.Activate();
        panel.gyroSlider!.value = 0.9f;
        f.Step();
        Assert.Equal(GyroControls.GyroActivityState.HeavyMovement, gyro.GetGyroActivityState());
        Assert.Equal(Color.red, panel.gyroMeter!.color);

        panel.Deactivate();
        // The closed panel's slider still drives the activity, from heavy movement at 0.9 to
        // standing still at 0.3. The meter keeps the red of its last open frame, which shows that
        // it is no longer refreshed.
        panel.gyroSlider.value = 0.3f;
        f.Step();
        Assert.Equal(GyroControls.GyroActivityState.StandingStill, gyro.GetGyroActivityState());
        Assert.Equal(Color.red, panel.gyroMeter.color);
    }

    [Fact]
    public void TheTogglesReachTheProgressionAndBothMoviePlayers()
    {
        BuildAllowed();
        panel.Activate();
        f.Step();
        f.Click(panel.speedUpMoviesToggle!);
        Assert.True(f.moviePlayer.areMoviesSpedUp);
        Assert.True(f.movie360Player.areMoviesSpedUp);
        // The toggle must reach the video player underneath as well as the flag: playback runs at
        // ten times normal speed.
        Assert.Equal(10f, f.moviePlayer.videoPlayer!.playbackSpeed);
        f.Click(panel.fastProgressionToggle!);
        Assert.True(f.controller.isFastProgressionEnabled);
        f.Click(panel.fastProgressionToggle!);
        Assert.False(f.controller.isFastProgressionEnabled);
    }

    [Fact]
    public void NextStepsToTheStorysNextSequenceAndThePanelNamesWhatPlays()
    {
        BuildAllowed();
        f.controller.Activate();
        panel.Activate();
        // Both conditions matter: the element must be the current one and its bundle must have
        // finished loading. The step after this lets the panel write its text from that settled
        // state.
        f.RunUntil(() => f.controller.currentStoryElement?.name == "waits-for-a-walk" && !f.controller.isLoadingAssetBundle, 3f, "the first element");
        f.Step();
        Assert.Equal("chapter-1 1/1: s1\nelement 1/1: waits-for-a-walk, waiting", panel.nowPlayingText!.text);

        var full = f.screens.debugCanvas.gameObject.transform.Find("FullPanel")!;
        f.Click(full.Find("NextScareButton")!.gameObject.GetComponent<Button>()!);
        // The sequence name is checked right after the click, while the now-playing text below has
        // to wait until the new scene has loaded.
        Assert.Equal("1: s2", panel.scareNameText!.text);
        f.RunUntil(() => !f.controller.isLoadingAssetBundle, 3f, "the step's scene");
        f.Step();
        Assert.Equal("chapter-2 1/1: s2\nelement 1/1: waits-again, waiting", panel.nowPlayingText.text);
    }

    [Fact]
    public void ACompletedSequenceIsMarkedAfterItsName()
    {
        BuildAllowed();
        // The name is put in by hand, so no sequence has to play; the method adds its mark to
        // whatever text is there.
        panel.scareNameText!.text = "night1-knocking";
        panel.OnDebugSequenceComplete();
        Assert.Equal("night1-knocking *** COMPLETE ***", panel.scareNameText.text);
    }

    [Fact]
    public void ResetClearsEverySavedSettingAndTheNextStartAsksAgain()
    {
        Settings.SetString("ChapterProgress", "night-2");
        Settings.SetString("StartDateTime", "-8584000000000000000");
        BuildAllowed();
        panel.Activate();
        f.Step();
        f.Click(f.screens.debugCanvas.gameObject.transform.Find("FullPanel")!.Find("ResetSavedProgressButton")!.gameObject.GetComponent<Button>()!);
        // The key doubles as the failure message, so a failing run names the setting that
        // survived.
        foreach (var key in new[] { "ChapterProgress", "StartDateTime", "Name", "Birthday" }) Assert.False(Settings.HasKey(key), key);

        // The constructor saved a birthday, so the birthday panel can come up here only because
        // the reset removed it.
        StartScreen.instance!.ActivateStartPanel();
        Assert.True(f.screens.startScreen.enterBirthdayPanel!.activeSelf);
    }

    [Fact]
    public void TheMirrorPortalPlaysItsVideoAndHandsOverToPlay()
    {
        BuildAllowed();
        panel.Activate();
        f.Step();
        f.Click(f.screens.debugCanvas.gameObject.transform.Find("FullPanel")!.Find("MirrorPortalButton")!.gameObject.GetComponent<Button>()!);
        Assert.False(panel.isActive);
        Assert.True(f.screens.mirrorPortalScreen.isActive);
        Assert.Same(f.Media<VideoClip>(ScreenMedia.mirrorPortal), f.movie360Player.currentVideoClip);
        Assert.Equal(Effects.ScreenEffect.ScreenEffectMode.None, f.scene.effects.screenEffect.screenEffectMode);
        // Given an expected value, Assert.Single counts only the matches: other effects may sound,
        // but the hit must be playing exactly once.
        Assert.Single(f.Playing("Effects"), ScreenMedia.hit);

        f.RunUntil(() => f.controller.isActive, 4f, "play after the mirror portal");
        Assert.False(f.screens.mirrorPortalScreen.isActive);
        Assert.Null(f.movie360Player.currentVideoClip);
        // The opening hit (1.5 s) is long over: this one is the closing hit.
        Assert.Single(f.Playing("Effects"), ScreenMedia.hit);
    }
}
