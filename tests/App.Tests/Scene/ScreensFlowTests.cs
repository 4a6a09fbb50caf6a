/*
 * Plays the game's screens from end to end: logo, questions, start panel, intro cards, ritual,
 * play, and the ways back through a finished story or the prison. Tests save settings first, then
 * call Build, then move time on with Step, RunFor or RunUntil, whose limits follow from the
 * lengths of the fixture's virtual clips. Which way Start leads depends on the saved progress.
 * Results are read from the screens, the current video, the playing sounds, Settings and the log.
 */
using System.Numerics;
using Hollowmere.App.Scene;
using ui;

namespace Hollowmere.App.Tests.Scene;

/// <summary>The game's way from the first screen into play and back, on the manual clock.</summary>
public class ScreensFlowTests : IDisposable
{
    /// <summary>
    /// Made but not built, so each test can save settings or change the story and media before it
    /// calls Build.
    /// </summary>
    private ScreensFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The canvas is 1280 by 720, so this point is centred across but 60 off the centre in height.
    /// </summary>
    private static readonly Vector2 screenMiddle = new(640, 300);

    /// <summary>
    /// Takes a function and not a finished fixture, because the old one's Dispose clears static
    /// devices that the new one's constructor sets.
    /// </summary>
    private void Restart(Func<ScreensFixture> make)
    {
        f.Dispose();
        f = make();
    }

    /// <summary>
    /// Text and Enter go in separate frames, so the field holds the whole text before it is
    /// confirmed. It relies on the right field having the focus already.
    /// </summary>
    private void TypeAndSubmit(string text)
    {
        f.Type(text);
        f.Key(KeyCode.Enter);
    }

    [Fact]
    public void AFirstStartGoesFromTheLogoThroughTheQuestionsAndTheIntroCardsToTheRitualAndIntoPlay()
    {
        f.Build();
        f.Step();
        var start = f.screens.startScreen;
        Assert.True(start.isActive);
        Assert.Same(f.Media<VideoClip>(ScreenMedia.logo), f.moviePlayer.currentVideoClip);
        Assert.False(start.enterBirthdayPanel!.activeSelf);

        f.RunUntil(() => start.enterBirthdayPanel!.activeSelf, 3f, "the birthday question after the logo");
        // The logo clip lasts 2 s; the rest of the range leaves room for the frames in which it
        // starts and ends.
        Assert.InRange(f.time, 1.9f, 2.4f);
        Assert.Same(f.Media<VideoClip>(ScreenMedia.background), f.moviePlayer.currentVideoClip);
        Assert.Contains(ScreenMedia.music, f.Playing("Background"));
        Assert.False(start.enterNamePanel!.activeSelf);
        Assert.False(start.startPanel!.activeSelf);

        // The field has the keyboard as the panel shows; Enter confirms.
        TypeAndSubmit("10/31/2004");
        Assert.Equal("10/31/2004", Settings.GetString("Birthday"));
        Assert.False(start.enterBirthdayPanel!.activeSelf);
        Assert.True(start.enterNamePanel!.activeSelf);

        // The spaces around the name are there to show that the confirmed name is trimmed before
        // it is saved.
        f.Type("  Robin ");
        f.Click(f.screens.nameConfirmButton);
        Assert.Equal("Robin", Settings.GetString("Name"));
        Assert.True(start.startPanel!.activeSelf);

        f.Click(f.screens.startButton);
        Assert.False(start.startPanel!.activeSelf);
        Assert.Same(f.Media<VideoClip>(ScreenMedia.introCards), f.moviePlayer.currentVideoClip);
        Assert.Contains(ScreenMedia.laugh, f.Playing("UI"));
        Assert.Contains(ScreenMedia.introCardsSound, f.Playing("UI"));
        Assert.DoesNotContain(ScreenMedia.music, f.Playing("Background"));

        var ritual = f.screens.ritualScreen;
        f.RunUntil(() => ritual.isActive, 3.5f, "the ritual after the intro cards");
        Assert.False(start.isActive);
        Assert.DoesNotContain(ScreenMedia.introCardsSound, f.Playing("UI"));

        // The voice and the video come with the third caption, 9 s in.
        f.RunFor(9.2f);
        // The extra 0.2 s covers the frames by which the captions may slip, and is still well
        // inside the 1.5 s voice and the 2 s video.
        Assert.Contains(ScreenMedia.ritualVoice, f.Playing("UI"));
        Assert.Same(f.Media<VideoClip>(ScreenMedia.ritualStartVideo), f.moviePlayer.currentVideoClip);

        // Holding the finger down records; letting go hands 1 s of 16 kHz sound to the recogniser.
        f.microphone.FeedLevel(0.3f, 16000);
        // Queued before the release, since the recogniser takes its answer when it gets the
        // recording and would answer with an empty text from an empty queue.
        f.recognizer.answers.Enqueue("i call you hollowmere now");
        f.Press(screenMiddle);
        Assert.True(ritual.bloodyFingerprint!.gameObject.activeSelf);
        // The mark is placed from the centre of the canvas: (640, 300) less (640, 360) gives (0,
        // -60), so a mark left at the centre would fail.
        Assert.Equal(screenMiddle - new Vector2(640, 360), ritual.bloodyFingerprint.GetComponent<RectTransform>()!.anchoredPosition);
        f.RunFor(1f);
        f.Release(screenMiddle);
        var recording = Assert.Single(f.recognizer.recordings);
        // One second is 16000 samples and a frame about 533, so the range allows for nearly two
        // frames less or three more.
        Assert.InRange(recording.Length, 15000, 17500);
        Assert.Equal(0.3f, recording[100], 3);

        f.RunUntil(() => f.controller.isActive, 1f, "play after the speech result");
        Assert.False(ritual.isActive);
        Assert.True(f.Logged("SPEECH RESULT: i call you hollowmere now"));
        Assert.Null(f.moviePlayer.currentVideoClip);
        // A new game: the first chapter, saved as progress, its first element waiting for the player.
        Assert.Equal("chapter-1", f.controller.currentChapter!.name);
        Assert.Equal("chapter-1", Settings.GetString("ChapterProgress"));
        // Play is active as soon as the ritual ends, but the test gives the controller a frame to
        // take up its first element.
        f.Step();
        Assert.Equal("waits-for-a-walk", f.controller.currentStoryElement?.name);
    }

    [Fact]
    public void AReturningPlayerSeesTheLogoThenTheStartPanelAndStartResumesWithoutTheRitual()
    {
        Settings.SetString("Birthday", "10/31/2004");
        Settings.SetString("Name", "Robin");
        Settings.SetString("ChapterProgress", "chapter-2");
        f.Build();
        f.Step();
        var start = f.screens.startScreen;
        Assert.Same(f.Media<VideoClip>(ScreenMedia.logo), f.moviePlayer.currentVideoClip);
        f.RunUntil(() => start.startPanel!.activeSelf, 3f, "the start panel after the logo");
        Assert.False(start.enterBirthdayPanel!.activeSelf);
        Assert.False(start.enterNamePanel!.activeSelf);
        // There is a place to go on from: Start says so, and New game is offered beside it.
        Assert.Equal("Continue", start.startButtonLabel!.text);
        Assert.True(f.screens.newGameButton.gameObject.activeInHierarchy);

        f.Click(f.screens.startButton);
        Assert.True(f.controller.isActive);
        Assert.Equal("chapter-2", f.controller.currentChapter!.name);   // the saved chapter, not the first
        Assert.False(start.isActive);
        Assert.False(f.screens.ritualScreen.isActive);
        Assert.Null(f.moviePlayer.currentVideoClip);
        // The intro cards last 3 s, so a ritual waiting behind them would have opened by now. The
        // element still waits because the test player does not walk.
        f.RunFor(5f);
        Assert.False(f.screens.ritualScreen.isActive);
        Assert.Equal("waits-again", f.controller.currentStoryElement?.name);
    }

    [Fact]
    public void NewGameForgetsTheSavedPlaceAndGoesThroughTheIntroCardsAndTheRitual()
    {
        Settings.SetString("Birthday", "10/31/2004");
        Settings.SetString("Name", "Robin");
        Settings.SetString("ChapterProgress", "chapter-2");
        // Both keys are saved so that the test can see both of them go.
        Settings.SetString("StorySequenceProgress", "0 chapter-2");
        f.Build();
        f.Step();
        var start = f.screens.startScreen;
        f.RunUntil(() => start.startPanel!.activeInHierarchy, 3f, "the start panel after the logo");
        f.Click(f.screens.newGameButton);
        Assert.False(Settings.HasKey("ChapterProgress"));
        Assert.False(Settings.HasKey("StorySequenceProgress"));
        Assert.False(f.controller.isActive);
        Assert.Same(f.Media<VideoClip>(ScreenMedia.introCards), f.moviePlayer.currentVideoClip);
        // The limit is generous because RunUntil returns as soon as the ritual is active; the
        // cards themselves take 3 s.
        f.RunUntil(() => f.screens.ritualScreen.isActive, 30f, "the ritual after the intro cards");
    }

    [Fact]
    public void WithoutSavedProgressStartSaysStartAndNoNewGameIsOffered()
    {
        Settings.SetString("Birthday", "10/31/2004");
        Settings.SetString("Name", "Robin");
        f.Build();
        f.Step();
        var start = f.screens.startScreen;
        // The label and the New game button are read once the panel is visible, as the logo comes
        // first.
        f.RunUntil(() => start.startPanel!.activeInHierarchy, 3f, "the start panel after the logo");
        Assert.Equal("Start", start.startButtonLabel!.text);
        Assert.False(f.screens.newGameButton.gameObject.activeInHierarchy);
    }

    /// <summary>One element that starts at once and ends with its message.</summary>
    private const string ShortStory = """
        <StoryScript>
          <Chapter name="only">
            <StorySequence name="s1" loadAssetBundle="false">
              <StoryElement name="the-only-scare" triggerCondition="Immediate" secondsToWait="0" endCondition="ContentComplete">
                <CameraSpacePose/><TextMessageContent message="that was all" holdTime="1"/>
              </StoryElement>
            </StorySequence>
          </Chapter>
        </StoryScript>
        """;

    [Fact]
    public void WhenTheStoryIsCompleteTheStartScreenComesBackWithTheHitInsteadOfTheLogo()
    {
        Settings.SetString("Birthday", "10/31/2004");
        Settings.SetString("Name", "Robin");
        // Build turns the story into the controller's script, so a change after it would have no
        // effect.
        f.story = ShortStory;
        f.Build();
        // Past the 2 s logo, so the click below lands on a visible start panel.
        f.RunFor(3f);
        f.Click(f.screens.startButton);
        f.RunUntil(() => f.screens.ritualScreen.isActive, 4f, "the ritual");
        f.recognizer.answers.Enqueue("i call you hollowmere");
        f.microphone.FeedLevel(0.3f, 8000);
        f.Press(screenMiddle);
        f.RunFor(0.5f);
        f.Release(screenMiddle);
        f.RunUntil(() => f.controller.isActive, 1f, "play after the ritual");
        var start = f.screens.startScreen;
        Assert.False(start.isActive);

        // The one element plays and ends; the story is used up and the start screen returns.
        f.RunUntil(() => start.isActive, 10f, "the start screen after the story");
        Assert.True(f.Logged("PLAY STORY ELEMENT: the-only-scare"));
        Assert.False(f.controller.isActive);
        // With the progress gone there is nothing to continue, which is why the next click on
        // Start leads to the intro cards.
        Assert.False(Settings.HasKey("ChapterProgress"));
        Assert.True(start.startPanel!.activeSelf);
        // The hit lasts 1.5 s and is looked for right after the screen opens, while it still
        // sounds.
        Assert.Contains(ScreenMedia.hit, f.Playing("UI"));
        Assert.Same(f.Media<VideoClip>(ScreenMedia.background), f.moviePlayer.currentVideoClip);   // no logo this time

        // Start again is a new game: the intro cards and the ritual once more.
        f.Click(f.screens.startButton);
        Assert.Same(f.Media<VideoClip>(ScreenMedia.introCards), f.moviePlayer.currentVideoClip);
    }

    [Fact]
    public void TheStoryIntroReturnsToTheStartPanelWithTheMusicFromTheTop()
    {
        Settings.SetString("Birthday", "10/31/2004");
        Settings.SetString("Name", "Robin");
        f.Build();
        f.RunFor(3f);
        var start = f.screens.startScreen;
        var music = start.backgroundAudioInstance!;
        // With the second run here the music is about 2 s in, so if it went on from where it
        // stopped it would miss the 0 to 0.2 s range checked below.
        f.RunFor(1f);
        f.Click(f.screens.storyIntroButton);
        Assert.False(start.startPanel!.activeSelf);
        Assert.Same(f.Media<VideoClip>(ScreenMedia.storyIntro), f.moviePlayer.currentVideoClip);
        Assert.False(music.isPlaying);

        f.RunUntil(() => start.startPanel!.activeSelf, 3f, "the start panel after the story intro");
        // The same instance is held from before the intro, so this shows that it was started again
        // and not replaced by a new one.
        Assert.True(music.isPlaying);
        Assert.InRange(music.audioSource!.time, 0f, 0.2f);
        Assert.Same(f.Media<VideoClip>(ScreenMedia.background), f.moviePlayer.currentVideoClip);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(5f)]   // a video shorter than the alert's wait still gets its alert
    public void ALoudPlayerCracksTheScreenFailsAndGoesThroughThePrisonWithItsAmberAlertBackIntoPlay(float prisonSeconds)
    {
        Settings.SetString("Birthday", "10/31/2004");
        Settings.SetString("Name", "Robin");
        // With a chapter saved, Start leads straight into play without the intro cards and the
        // ritual.
        Settings.SetString("ChapterProgress", "chapter-2");
        Settings.SetString("headphones", "yes");   // the level is heard only with headphones on
        // Replaces the 20 s clip of the fixture before Build applies it: 20 s gives 600 frames, 5
        // s gives 150.
        f.media[ScreenMedia.prison] = new VideoClip(ScreenMedia.prison, 64, 32, 30, (long)(prisonSeconds * 30));
        f.Build();
        f.RunFor(3f);
        f.Click(f.screens.startButton);
        f.RunFor(2f);
        Assert.True(f.controller.isActive);

        // Loud bursts through the microphone (the level is the squared amplitude: 0.64 is over 0.4),
        // one after each crack (without crack videos a crack completes at once, and the re-armed
        // watch may hear a burst again in its two-second clip): three cracks, failed.
        for (int crack = 1; crack <= 3 && !f.controller.hasPlayerFailed; crack++)
        {
            // 4800 samples, or 0.3 s at 16 kHz.
            f.microphone.FeedLevel(0.8f, 16000 * 3 / 10);
            int expected = crack;
            // At least, not exactly: a burst heard twice can take the count ahead of the loop, and
            // the next pass then returns at once or the loop ends on the failure.
            f.RunUntil(() => f.controller.screenCrackCount >= expected, 2f, $"crack {crack}");
        }
        Assert.True(f.controller.hasPlayerFailed);
        Assert.True(f.Logged("CRACK THE SCREEN: 3"));
        // Taken when the failure is seen, so the time to the prison below includes the whole fail
        // scene.
        float failed = f.time;
        f.RunUntil(() => f.LoggedStart("PLAYER: PLAY STORY ELEMENT 1 hollowmere-fail"), 1f, "the fail scene");
        Assert.False(f.controller.isActive);

        var prison = f.screens.prisonScreen;
        f.RunUntil(() => prison.isActive, 8f, "the prison after the fail scene");
        float opened = f.time;
        Assert.InRange(opened - failed, 6.4583335f - 0.1f, 6.4583335f + 0.2f);
        Assert.Same(f.Media<VideoClip>(ScreenMedia.prison), f.movie360Player.currentVideoClip);
        Assert.Contains(ScreenMedia.hit, f.Playing("Effects"));
        Assert.Equal(Effects.ScreenEffect.ScreenEffectMode.None, f.scene.effects.screenEffect.screenEffectMode);

        f.RunUntil(() => f.LoggedStart("PLAYER: PLAY STORY ELEMENT 1 player-amber-alert"), 19f, "the amber alert");
        // Counted from the opening of the prison, and the same for both videos: the alert comes at
        // about 18 s even when the video ended at 5 s.
        Assert.InRange(f.time - opened, 17.9f, 18.2f);
        f.RunUntil(() => f.scene.effects.amberAlertPanel.gameObject.activeInHierarchy, 2f, "the amber alert panel");

        f.RunUntil(() => f.controller.isActive, 5f, "play after the prison");
        Assert.False(prison.isActive);
        // The prison lasts as long as the longer of its video and the alert's 18 s. The 20 s video
        // gives 19.8 to 21 s, the 5 s one 17.8 to 19 s.
        Assert.InRange(f.time - opened, Math.Max(prisonSeconds, 18f) - 0.2f, Math.Max(prisonSeconds, 18f) + 1f);
        // Three cracks keep the chapter: play starts it over, with no cracks counted.
        Assert.Equal("chapter-2", f.controller.currentChapter!.name);
        Assert.Equal(0, f.controller.screenCrackCount);
        Assert.False(f.controller.hasPlayerFailed);
    }

    [Fact]
    public void WithoutAnyScreenMediaTheFirstStartStillReachesTheQuestionsAndTheRitual()
    {
        // Without media the fixture's table is empty and Build skips Apply, so the screens have no
        // clips at all.
        Restart(() => new ScreensFixture(withMedia: false));
        f.Build();
        // A missing logo must be passed over at once; waiting for its 2 s would leave the question
        // closed here.
        f.RunFor(0.2f);
        Assert.True(f.screens.startScreen.enterBirthdayPanel!.activeSelf);
        Assert.True(f.Logged("SCREEN VIDEO MISSING: logo"));
        TypeAndSubmit("01/02/1999");
        // Goes to the name field without a click, so confirming the birthday must also have moved
        // the focus on.
        TypeAndSubmit("Sam");
        f.Click(f.screens.startButton);
        f.RunUntil(() => f.screens.ritualScreen.isActive, 0.5f, "the ritual without intro cards");
        // Counted at the end of the run, to show that the missing logo is reported once and not
        // again in later frames.
        Assert.Equal(1, f.log.entries.Count(e => e.text == "SCREEN VIDEO MISSING: logo"));
    }

    [Fact]
    public void AScreenVideoThatNeverPlaysIsEndedSomeSecondsAfterItsLength()
    {
        f.Build();
        ((VirtualVideoBackend)VideoBackends.current!).decoderReady = () => false;   // nothing ever decodes
        // The logo starts in this frame, so the decoder had to be blocked before it.
        f.Step();
        f.RunUntil(() => f.screens.startScreen.enterBirthdayPanel!.activeSelf, 8f, "the birthday question after a stuck logo");
        // The logo's 2 s and the allowed overrun together. The 8 s limit above has to grow if
        // overrunSeconds ever comes near 6.
        Assert.InRange(f.time, 2f + ScreenVideos.overrunSeconds - 0.2f, 2f + ScreenVideos.overrunSeconds + 0.3f);
        Assert.True(f.Logged("SCREEN VIDEO DID NOT END: logo"));
    }

    [Fact]
    public void ShareHandsOnTheSubjectTextAndStoreLinkAndSaysCopiedForAWhile()
    {
        Settings.SetString("Birthday", "10/31/2004");
        Settings.SetString("Name", "Robin");
        Settings.SetString("StoreUrl", "https://store.invalid/hollowmere");
        f.Build();
        // Set after Build because the screen does not exist before; the test expects the path to
        // be handed on as given.
        f.screens.startScreen.shareImagePath = "/tmp/ShareIcon.png";
        f.RunFor(3f);
        f.Click(f.screens.shareButton);

        var request = Assert.Single(f.shareSheet.requests);
        // The store address saved in Settings ends the shared text, after a space.
        Assert.Equal(new ShareRequest("Say her name.", "Check out this new AR horror app, Gloamwake: Hollowmere! https://store.invalid/hollowmere", "/tmp/ShareIcon.png"), request);
        var note = f.screens.startScreen.shareNoteText!;
        Assert.True(note.gameObject.activeSelf);
        Assert.Equal("Copied", note.text);
        Assert.True(f.screens.startScreen.startPanel!.activeSelf);
        // Runs three frames past the note's time, so that rounding to whole frames cannot leave it
        // showing.
        f.RunFor(StartScreen.shareNoteSeconds + 0.1f);
        Assert.False(note.gameObject.activeSelf);
    }
}
