/*
 * Runs recorded phrases through three ways into pocketsphinx: the listener directly, the command
 * that prints its verdict, and the recogniser the game uses, which answers during a world frame.
 * PerformRitualScreen.IsRitualPerformed judges the texts heard. The recordings come from a fixture
 * shared by the class, while the world, the log and the list of things to dispose are new for each
 * test. Tests that decode speech return early when the model, the recogniser or the recordings are
 * absent. The last test drives the whole scene, from a held finger to an active chapter.
 */
using System.Numerics;
using Hollowmere.App.Commands;
using Hollowmere.App.Scene;
using Hollowmere.Platform.Audio;
using Hollowmere.Platform.Speech;
using ui;

namespace Hollowmere.Platform.Tests.Speech;

/// <summary>The real pocketsphinx on spoken phrases, as the ritual hears them: the listener, the author's command and the game's recogniser.</summary>
public class RitualRecognitionTests : IClassFixture<RitualPhrases>, IDisposable
{
    private readonly RitualPhrases set;
    private readonly World world = new(new ManualClock(1f / 30f));
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Filled through Owned and disposed only after the world is destroyed, so a recogniser
    /// outlives the scene objects that may use it.
    /// </summary>
    private readonly List<IDisposable> owned = new();

    public RitualRecognitionTests(RitualPhrases set)
    {
        this.set = set;
        world.MakeCurrent();
        // The sinks are static, so Dispose has to put the console sink back for the tests that
        // follow.
        Debug.SetSinks(log);
    }

    public void Dispose()
    {
        world.DestroyAll();
        foreach (var o in owned) o.Dispose();
        Debug.SetSinks(new ConsoleLogSink());
    }

    /// <summary>
    /// When this is false the decoding tests return and count as passed;
    /// TheMachineHasTheRecogniserItsModelAndTheVoices is the one that fails on a machine without
    /// the recogniser.
    /// </summary>
    private static bool Ready => RitualListener.ModelPresent() && new PocketsphinxRecognizer().isAvailable;

    private T Owned<T>(T thing) where T : IDisposable
    {
        owned.Add(thing);
        return thing;
    }

    [Fact]
    public void TheMachineHasTheRecogniserItsModelAndTheVoices()
    {
        Assert.True(new PocketsphinxRecognizer().isAvailable);
        Assert.True(set.present, "espeak-ng and sox make the phrase set");
    }

    /// <summary>
    /// Calling phrases in four sample formats count; ordinary speech, the name's pieces alone,
    /// the name alone and names like hers do not.
    /// </summary>
    [Fact]
    public void CallingPhrasesCountAndOthersDoNot()
    {
        if (!Ready || !set.present) return;
        // Open reports failure by returning null and filling in the reason, which the throw turns
        // into the test's message.
        var listener = Owned(RitualListener.Open(out var failure) ?? throw new InvalidOperationException(failure));
        var wrong = new List<string>();
        foreach (var phrase in set.phrases)
        {
            var wav = WavReader.Read(File.ReadAllBytes(phrase.path));
            var heard = listener.Hear(wav.samples, wav.channels, wav.sampleRate);
            // A mismatch either way is collected instead of asserted at once, so a single run
            // lists every phrase misjudged, with its voice, room and format.
            if (PerformRitualScreen.IsRitualPerformed(heard) != phrase.callsHer)
                wrong.Add($"\"{phrase.text}\" ({phrase.voice}, {phrase.room}, {phrase.format}) heard as \"{heard}\"");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // Six of the twelve recordings call her and six do not; this keeps a change of the chosen
        // set from leaving one side untested.
        Assert.Equal(6, set.phrases.Count(p => p.callsHer));
    }

    [Fact]
    public void TheCommandPrintsWhatWasHeardAndWhetherItCounts()
    {
        if (!Ready || !set.present) return;
        var calling = set.Saying("i summon you hollowmere");   // 44.1 kHz stereo
        var other = set.Saying("hollywood come to me");
        foreach (var (phrase, performed) in new[] { (calling, "yes"), (other, "no") })
        {
            var output = new StringWriter();
            var error = new StringWriter();
            // The exit code is 0 for both phrases: "performed: no" is an answer, not a failure.
            Assert.Equal(0, SpeechCommands.RunRecognise(phrase.path, output, error));
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.StartsWith("heard: ", lines[0], StringComparison.Ordinal);
            Assert.Equal("performed: " + performed, lines[1]);
            Assert.Equal("", error.ToString());
        }
    }

    [Fact]
    public void TheCommandSaysInOneLineWhyAFileCannotBeRead()
    {
        var folder = Owned(new Audio.MediaFiles()).folder;
        var notWav = Path.Combine(folder, "notes.wav");
        File.WriteAllText(notWav, "not a recording");
        // The first path is never created and the second holds plain text, so each reaches a
        // different reason. Both give exit code 1, one line on the error writer and nothing on the
        // output.
        foreach (var (path, reason) in new[] { (Path.Combine(folder, "missing.wav"), "no such file"), (notWav, "not a RIFF WAVE file") })
        {
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(1, SpeechCommands.RunRecognise(path, output, error));
            Assert.Equal($"error: {path}: {reason}\n", error.ToString());
            Assert.Equal("", output.ToString());
        }
    }

    /// <summary>
    /// Hands over the samples, runs one frame and returns the answer. The null check tells a
    /// callback that never ran from one that gave an empty text.
    /// </summary>
    private string Recognise(PocketsphinxRecognizer recognizer, float[] samples)
    {
        string? heard = null;
        recognizer.Recognize(samples, text => heard = text);
        world.RunFrame();   // on the manual clock it waits for the decoding, and hands over its text
        Assert.NotNull(heard);
        return heard!;
    }

    [Fact]
    public void TheGamesRecogniserAnswersOnTheMainThreadAndSilenceIsEmpty()
    {
        if (!Ready || !set.present) return;
        var recognizer = Owned(new PocketsphinxRecognizer());
        var wav = WavReader.Read(File.ReadAllBytes(set.Saying("hollowmere come to me").path));
        // Recognize takes samples without a rate or channel count, so the recording has to be 16
        // kHz mono already.
        Assert.Equal((1, 16000), (wav.channels, wav.sampleRate));
        int mainThread = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        string? heard = null;
        // The thread is noted inside the callback, because that is where game code would touch the
        // scene.
        recognizer.Recognize(wav.samples, text => { heard = text; answeredOn = Environment.CurrentManagedThreadId; });
        world.RunFrame();
        Assert.True(PerformRitualScreen.IsRitualPerformed(heard ?? ""), heard);
        Assert.Equal(mainThread, answeredOn);
        // 32000 zero samples are two seconds at 16 kHz. The same recogniser is used again, so
        // nothing of the earlier phrase may linger in its answer.
        Assert.Equal("", Recognise(recognizer, new float[32000]));
    }

    [Fact]
    public void WithoutTheModelTheRecogniserIsNotOfferedAndSaysWhyOnce()
    {
        var recognizer = Owned(new PocketsphinxRecognizer { modelFolder = "/nonexistent/model" });
        Assert.False(recognizer.isAvailable);
        // A missing folder gives a null listener and a reason that names both the folder and the
        // package to install; it does not throw.
        Assert.Null(RitualListener.Open(out var failure, "/nonexistent/model"));
        Assert.Equal("the speech model is missing from /nonexistent/model (Debian pocketsphinx-en-us)", failure);
    }

    /// <summary>
    /// The smallest story that can become active: one chapter, one sequence and one element, with
    /// loadAssetBundle off.
    /// </summary>
    private const string OneElementStory = """
        <StoryScript>
          <Chapter name="c1">
            <StorySequence name="s1" loadAssetBundle="false">
              <StoryElement name="e1" triggerCondition="Movement" secondsToWait="60"><CameraSpacePose/><TextMessageContent message="hi"/></StoryElement>
            </StorySequence>
          </Chapter>
        </StoryScript>
        """;

    /// <summary>
    /// The whole way: the virtual microphone plays the spoken phrase while the finger is held on
    /// the ritual screen (with a second of the press's silence either side), and pocketsphinx's
    /// answer ends the ritual and starts play.
    /// </summary>
    [Fact]
    public void APhraseSpokenIntoTheMicrophoneWhileTheFingerIsHeldPerformsTheRitual()
    {
        if (!Ready || !set.present) return;
        var samples = WavReader.Read(File.ReadAllBytes(set.Saying("hollowmere come to me").path)).samples;
        // The world is current (made first): its settings and devices are its own.
        Settings.Use(new MemorySettingsStore());
        Settings.SetString("Birthday", "10/31/2004");
        Settings.SetString("Name", "Robin");
        // Equal limits pin recording to 16 kHz, the rate of the samples fed in below.
        var microphone = new VirtualMicrophoneDevice { minFrequency = 16000, maxFrequency = 16000 };
        Microphone.Use(microphone);
        VideoBackends.current = new VirtualVideoBackend();
        SpeechRecognizers.current = Owned(new PocketsphinxRecognizer());
        Engine.PlayerInput.Input.state = new InputState();
        // Kept for the finally block, since the screen size is static and would carry over into
        // other tests.
        var screenSize = Canvas.screenSize;
        Canvas.screenSize = new Vector2(1280, 720);
        try
        {
            HeadlessDevices.AddTo(world.services);   // the devices a headless session gives the scene
            var scene = GameScene.Build(world, storyXml: new TextAsset("story.xml", System.Text.Encoding.UTF8.GetBytes(OneElementStory)));
            // The test opens the ritual screen itself, so the start screen must not open on the
            // first frame.
            scene.screens.startScreen.opensAtStart = false;
            // No story bundles; their copies go to the test's folder, never the player's.
            scene.assetBundleLoader.streamingAssetsPath = set.folder;
            scene.assetBundleLoader.persistentDataPath = set.folder;
            world.RunFrame();
            scene.screens.ritualScreen.Activate();
            var at = new Vector2(640, 360);
            // The pointer event goes between BeginFrame and RunFrame, so that the frame about to
            // run sees the press.
            Engine.PlayerInput.Input.state.BeginFrame();
            Engine.PlayerInput.Input.state.PointerDown(at);
            world.RunFrame();
            var press = new float[16000].Concat(samples).Concat(new float[16000]).ToArray();
            microphone.Feed(press);
            // Holds the finger for the whole feed and 0.3 s more. A 2 s phrase makes a 4 s press,
            // so the loop runs for 4.3 s, about 129 frames.
            for (float t = 0; t < press.Length / 16000f + 0.3f; t += 1f / 30f)
            {
                Engine.PlayerInput.Input.state.BeginFrame();
                world.RunFrame();
            }
            Engine.PlayerInput.Input.state.BeginFrame();
            Engine.PlayerInput.Input.state.PointerUp(at);
            world.RunFrame();

            // The answer comes in the next frame (it waits for the decoding); the chapter a few frames on.
            for (int frame = 0; frame < 30 * 10 && !scene.chapterController.isActive; frame++)
            {
                // Gives up after 300 frames, ten seconds of game time; the asserts below then
                // report what is missing.
                Engine.PlayerInput.Input.state.BeginFrame();
                world.RunFrame();
            }
            // Exactly one result may be logged for one press; its text after the prefix is judged
            // by the same rule the screen uses.
            var result = Assert.Single(log.entries, e => e.text.StartsWith("SPEECH RESULT: ", StringComparison.Ordinal));
            Assert.True(PerformRitualScreen.IsRitualPerformed(result.text["SPEECH RESULT: ".Length..]), result.text);
            Assert.True(scene.chapterController.isActive);
            Assert.False(scene.screens.ritualScreen.isActive);
        }
        finally
        {
            // In a finally block because a failed assert throws, and the next test must not
            // inherit this recogniser, microphone or input.
            SpeechRecognizers.current = null;
            Canvas.screenSize = screenSize;
            Microphone.Use(new NoMicrophoneDevice());
            Engine.PlayerInput.Input.state = new InputState();
            RenderSettings.skybox = null;
        }
    }
}
