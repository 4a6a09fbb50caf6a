/*
 * Opens the ritual screen directly, with the start screen held back, and drives it by finger,
 * microphone, queued recogniser answers and keyboard. A press starts a recording, the release
 * hands it to the recogniser, and the answer comes back through OnSpeechResult, which ends the
 * ritual and starts play. The tests cover a late, empty or absent answer and devices that cannot
 * listen. The constructor prepares one scene, and Rebuild replaces it where a device must differ
 * before the scene is built.
 */
using System.Numerics;
using Hollowmere.App.Scene;
using ui;

namespace Hollowmere.App.Tests.Scene;

/// <summary>The ritual screen on its own: captions, the finger, the speech result and the typed fallback.</summary>
public class RitualScreenTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Rebuild swaps it; ritual reads through it on each use and so follows
    /// the swap.
    /// </summary>
    private ScreensFixture f;
    private PerformRitualScreen ritual => f.screens.ritualScreen;
    private static readonly Vector2 point = new(300, 200);

    public RitualScreenTests()
    {
        // The constructor installs a fresh settings store, so the saved answers come after it and
        // before Build. The start screen opens in the first frame, so opensAtStart has to be
        // cleared before Step.
        f = new ScreensFixture();
        Settings.SetString("Birthday", "10/31/2004");
        Settings.SetString("Name", "Robin");
        f.Build();
        f.screens.startScreen.opensAtStart = false;
        f.Step();
    }

    public void Dispose() => f.Dispose();

    private void Rebuild(Action setUp)
    {
        // The old fixture goes first: its Dispose clears the static recogniser and microphone, and
        // would wipe those of a new fixture made before it.
        f.Dispose();
        f = new ScreensFixture(beforeBuild: setUp);
        Settings.SetString("Birthday", "10/31/2004");
        Settings.SetString("Name", "Robin");
        f.Build();
        f.screens.startScreen.opensAtStart = false;
        f.Step();
    }

    [Fact]
    public void FiveCaptionsFadeInFourSecondsApartFromOneSecondInAndTheSoundRunsIntoItsLoop()
    {
        ritual.Activate();
        float opened = f.time;
        var firstShown = new float?[ritual.fadeInOutPanelArray.Length];
        // The last of the five captions is due at 1 + 4 * 4 = 17 s. Its allowance below is nine
        // frames and 0.01 s, so it must show by 17.31 s, inside these 20 s.
        while (f.time - opened < 20f)
        {
            f.Step();
            for (int i = 0; i < firstShown.Length; i++)
                if (firstShown[i] is null && ritual.fadeInOutPanelArray[i].gameObject.activeSelf) firstShown[i] = f.time - opened;
        }
        Assert.Equal(5, firstShown.Length);
        // Each caption is timed from the one before, so each step may add up to a frame.
        for (int i = 0; i < 5; i++) Assert.InRange(firstShown[i]!.Value, 1f + 4f * i, 1f + 4f * i + (2 * i + 1) * ScreensFixture.Frame + 0.01f);
        Assert.Equal(Effects.ScreenEffect.ScreenEffectMode.ScanLines, f.scene.effects.screenEffect.screenEffectMode);
        Assert.Same(f.Media<AudioClip>(ScreenMedia.ritualLoop), ritual.audioInstance!.loopAudioClip);
        // The start video gave way to the loop.
        Assert.Same(f.Media<VideoClip>(ScreenMedia.ritualLoopVideo), f.moviePlayer.currentVideoClip);
        Assert.True(f.moviePlayer.videoPlayer!.isLooping);
        Assert.False(f.controller.isActive);   // it waits for the player as long as it takes
    }

    /// <summary>
    /// Two things are needed together: the name or a piece of it, in any case, and at least four
    /// pieces between spaces. "hollow mere come" has the name but three pieces, "please open the
    /// door now" has five pieces but no name, and "a  hollow b" splits into a, an empty piece,
    /// hollow and b, which makes four.
    /// </summary>
    [Theory]
    [InlineData("i call you hollowmere", true)]
    [InlineData("come to me hollow mere", true)]
    [InlineData("HOLLOWMERE COME TO ME", true)]
    [InlineData("hollowmere", false)]                 // the name alone is not a phrase
    [InlineData("hollow mere come", false)]
    [InlineData("please open the door now", false)]
    [InlineData("a  hollow b", true)]                 // empty pieces count
    [InlineData("", false)]
    // Each way the recogniser may write a piece of the name counts on its own.
    [InlineData("we call on hollow tonight", true)]
    [InlineData("we call on mere tonight", true)]
    [InlineData("we call on meer tonight", true)]
    [InlineData("we call on mir tonight", true)]
    [InlineData("we call on her tonight", false)]
    public void TheRitualIsPerformedByTheNameInAPhraseOfFourWords(string heard, bool performed) =>
        Assert.Equal(performed, PerformRitualScreen.IsRitualPerformed(heard));

    [Fact]
    public void PressingAndReleasingTwiceBeforeTheResultRecordsOnce()
    {
        ritual.Activate();
        // The recogniser takes a null off the queue and never calls back, which keeps the ritual
        // between recording and result while the second press arrives.
        f.recognizer.answers.Enqueue(null);   // the answer takes its time
        // At the fixture's 16 kHz, 8000 samples are half a second of sound.
        f.microphone.FeedLevel(0.2f, 8000);
        f.Press(point);
        f.Release(point);
        f.Press(point);
        f.Release(point);
        Assert.Single(f.recognizer.recordings);
        Assert.True(ritual.isActive);
        // The count shows that the second press did not open the microphone again, which the
        // single recording alone would not prove.
        Assert.Equal(1, f.microphone.openCount);
    }

    [Fact]
    public void SilenceStillEndsTheRitualAfterOneAttempt()
    {
        ritual.Activate();
        f.RunFor(2f);
        // Unlike a null, an empty text is delivered, in the frame after the recording. It does not
        // pass IsRitualPerformed, yet the ritual ends and play begins.
        f.recognizer.answers.Enqueue("");
        f.Press(point);
        f.RunFor(0.5f);
        f.Release(point);
        f.RunUntil(() => f.controller.isActive, 0.5f, "play after an empty result");
        Assert.Equal(1, ritual.attemptCount);
        Assert.True(f.Logged("SPEECH RESULT: "));
        Assert.Null(ritual.audioInstance);
        Assert.All(ritual.fadeInOutPanelArray, c => Assert.False(c.gameObject.activeInHierarchy));
    }

    [Fact]
    public void AResultAfterTheRitualClosedOnlyShowsInTheDebugPanelAndCounts()
    {
        ritual.Activate();
        ritual.Deactivate();
        // Called directly, as a callback would arrive for a recording made before the screen
        // closed. It must not start play a second time from a closed screen.
        ritual.OnSpeechResult("hollowmere come to me now");
        Assert.Equal("hollowmere come to me now", f.screens.debugPanel.speechToTextResult!.text);
        Assert.Equal(1, ritual.attemptCount);
        Assert.False(f.controller.isActive);
    }

    [Fact]
    public void ARecogniserThatNeverAnswersIsGivenUpOnAndTheRitualEnds()
    {
        ritual.Activate();
        f.recognizer.answers.Enqueue(null);
        f.microphone.FeedLevel(0.2f, 8000);
        f.Press(point);
        f.RunFor(0.5f);
        f.Release(point);
        // Stops a second short of the timeout to show that the ritual still waits. The two seconds
        // allowed below then bracket the moment it gives up.
        f.RunFor(Controls.SpeechToText.resultTimeout - 1f);
        Assert.True(ritual.isActive);
        f.RunUntil(() => f.controller.isActive, 2f, "play after the recogniser gave no answer");
        Assert.True(f.Logged("SPEECH: THE RECOGNISER DID NOT ANSWER"));
    }

    [Fact]
    public void AMicrophoneThatWillNotOpenGivesAnEmptyResult()
    {
        // No answer is queued and no sound is fed: the empty result has to come from the failed
        // recording itself, without the recogniser being asked.
        f.microphone.refuseToOpen = true;
        ritual.Activate();
        f.Press(point);
        f.Release(point);
        f.RunUntil(() => f.controller.isActive, 0.5f, "play after a failed recording");
        Assert.Empty(f.recognizer.recordings);
        Assert.True(f.Logged("SPEECH: NOTHING WAS RECORDED"));
    }

    /// <summary>
    /// The strings both name the cases in the test run and pick the branch in the set-up below, so
    /// the two places must match.
    /// </summary>
    public static TheoryData<string> cannotListen => new() { "no recogniser", "recogniser unavailable", "no microphone" };

    [Theory]
    [MemberData(nameof(cannotListen))]
    public void WhenNothingCanListenTheWordsAreTypedAndEnterGivesThemToTheRitual(string why)
    {
        // The callback runs after the fixture has installed its working devices, so it can replace
        // one of them, and the cast to the queued recogniser holds.
        Rebuild(() =>
        {
            if (why == "no recogniser") SpeechRecognizers.current = null;
            if (why == "recogniser unavailable") ((QueuedSpeechRecognizer)SpeechRecognizers.current!).isAvailable = false;
            if (why == "no microphone") Microphone.Use(new NoMicrophoneDevice());
        });
        ritual.Activate();
        var field = ritual.typedWordsInputField!;
        Assert.True(field.gameObject.activeInHierarchy);
        Assert.True(field.isFocused);

        // A press on the screen shows the finger but ends nothing: there is nothing to record.
        f.Press(point);
        f.Release(point);
        // A failed recording would have ended the ritual within half a second, so a full second
        // shows that the press started none.
        f.RunFor(1f);
        Assert.True(ritual.isActive);
        Assert.True(ritual.bloodyFingerprint!.gameObject.activeSelf);

        // Typed text goes to whichever field has the focus, so the press on the screen must not
        // have taken it away.
        Assert.True(field.isFocused);
        f.Type("Hollowmere come to me");
        f.Key(KeyCode.Enter);
        Assert.False(ritual.isActive);
        Assert.True(f.controller.isActive);
        Assert.True(f.Logged("SPEECH RESULT: Hollowmere come to me"));
    }

    /// <summary>
    /// The queued recogniser and the microphone work here, yet the field has the focus from the
    /// start and Enter ends the ritual without a recording.
    /// </summary>
    [Fact]
    public void WithAListenerTheWordsCanStillBeTypedAtTheKeyboard()
    {
        ritual.Activate();
        var field = ritual.typedWordsInputField!;
        Assert.True(field.isFocused);
        f.Type("i call you hollowmere");
        f.Key(KeyCode.Enter);
        Assert.False(ritual.isActive);
        Assert.True(f.Logged("SPEECH RESULT: i call you hollowmere"));
    }
}
