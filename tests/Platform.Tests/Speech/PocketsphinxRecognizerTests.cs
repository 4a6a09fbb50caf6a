/*
 * Feeds synthesised speech to the recogniser and checks the text it hands back, including for
 * silence, a hanging program and a failing one. Spoken makes the samples, Recognise passes them on
 * and runs world frames until the callback has answered, and Made keeps each recogniser for
 * disposal. The last test replaces that shortcut with the full scene: a held pointer, a virtual
 * microphone and the ritual screen. Log sinks, settings, devices and canvas size are reached
 * through static members, so the tests set them up and put back those that would disturb others.
 */
using System.Numerics;
using Hollowmere.App.Scene;
using Hollowmere.Engine;
using Hollowmere.Platform.Audio;
using Hollowmere.Platform.Speech;
using Hollowmere.Platform.Tests.Audio;
using ui;

namespace Hollowmere.Platform.Tests.Speech;

/// <summary>The real pocketsphinx on phrases that espeak-ng speaks (16 kHz mono), as the ritual hears them.</summary>
public class PocketsphinxRecognizerTests : IDisposable
{
    private readonly MediaFiles files = new();
    private readonly World world = new(new ManualClock(1f / 30f));
    private readonly MemoryLogSink log = new();
    private readonly List<PocketsphinxRecognizer> recognizers = new();

    public PocketsphinxRecognizerTests()
    {
        world.MakeCurrent();
        Debug.SetSinks(log);
    }

    public void Dispose()
    {
        // The world goes first, while the recognisers and the folder its objects may use still
        // exist. The console sink returns last, so anything logged during teardown still lands in
        // memory.
        world.DestroyAll();
        foreach (var r in recognizers) r.Dispose();
        files.Dispose();
        Debug.SetSinks(new ConsoleLogSink());
    }

    /// <summary>A recogniser the test disposes at its end (it removes its grammar folder).</summary>
    private PocketsphinxRecognizer Made(PocketsphinxRecognizer recognizer)
    {
        recognizers.Add(recognizer);
        return recognizer;
    }

    private PocketsphinxRecognizer Made() => Made(new PocketsphinxRecognizer());

    /// <summary>espeak-ng says the phrase; sox makes it 16 kHz mono 16-bit.</summary>
    private float[] Spoken(string phrase)
    {
        // Both file names are fixed, so a second call overwrites the first recording; the caller
        // keeps only the returned samples.
        var raw = Path.Combine(files.folder, "raw.wav");
        var wav = Path.Combine(files.folder, "speech.wav");
        MediaFiles.Run("espeak-ng", "-v", "en-us", "-s", "130", "-w", raw, phrase);
        MediaFiles.Run("sox", raw, "-r", "16000", "-c", "1", "-b", "16", wav);
        var data = WavReader.Read(File.ReadAllBytes(wav));
        // The samples are passed on without their rate, so a wrong conversion must fail here and
        // not show up later as a misheard phrase.
        Assert.Equal((1, 16000), (data.channels, data.sampleRate));
        return data.samples;
    }

    /// <summary>
    /// Null means no answer yet, while an empty string is a real answer and ends the wait. Frames
    /// keep running so that the callback can arrive, and the limit is wall-clock time because the
    /// recogniser is a separate process.
    /// </summary>
    private string Recognise(PocketsphinxRecognizer recognizer, float[] samples, float limitSeconds = 15f)
    {
        string? heard = null;
        recognizer.Recognize(samples, text => heard = text);
        var started = DateTime.UtcNow;
        while (heard is null && (DateTime.UtcNow - started).TotalSeconds < limitSeconds)
        {
            world.RunFrame();
            Thread.Sleep(10);
        }
        Assert.NotNull(heard);
        return heard!;
    }

    [Fact]
    public void TheMachineHasTheRecogniserAndItsModel() => Assert.True(Made().isAvailable);

    /// <summary>
    /// The heard text and the ritual's own check must agree for each phrase. The third phrase makes
    /// sure that ordinary speech isn't bent into the name.
    /// </summary>
    [Theory]
    [InlineData("i call you hollowmere", true)]
    [InlineData("your name is hollowmere", true)]
    [InlineData("please open the door now", false)]
    public void TheSpiritsNameInAPhraseIsHeardAndOtherWordsAreNot(string phrase, bool performed)
    {
        var heard = Recognise(Made(), Spoken(phrase));
        Assert.Equal(performed, heard.Contains("hollow", StringComparison.Ordinal));
        Assert.Equal(performed, PerformRitualScreen.IsRitualPerformed(heard));
    }

    /// <summary>
    /// 32000 zero samples are two seconds at 16 kHz.
    /// </summary>
    [Fact]
    public void SilenceIsAnEmptyResult() => Assert.Equal("", Recognise(Made(), new float[32000]));

    [Fact]
    public void ARecogniserThatHangsIsStoppedAndGivesAnEmptyResult()
    {
        var hanging = Path.Combine(files.folder, "hangs");
        // With exec the shell becomes sleep itself, so stopping the started process leaves no
        // sleeping child behind.
        Scripts.WriteExecutable(hanging, "#!/bin/sh\nexec sleep 30\n");
        var recognizer = Made(new PocketsphinxRecognizer { programPath = hanging, timeout = TimeSpan.FromSeconds(1) });
        var started = DateTime.UtcNow;
        Assert.Equal("", Recognise(recognizer, Spoken("hollowmere come to me"), 10f));
        // The lower bound shows that the recogniser waited for its 1 s timeout and didn't simply
        // fail to start. The upper one leaves room for espeak-ng and sox, which run inside the
        // measured time, yet stays far below the script's 30 s.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.9, 6);
        Assert.Contains(log.entries, e => e.text == "SPEECH: pocketsphinx gave no answer in 1 s and was stopped");
    }

    [Fact]
    public void ItLeavesNoTemporaryFilesOnceDisposed()
    {
        static string[] Left() => Directory.GetFileSystemEntries(Path.GetTempPath(), "hollowmere-speech-*");
        // Folders that are already there are subtracted from both later listings, so leftovers of
        // other runs don't count. This recogniser bypasses Made because the test itself has to
        // dispose it halfway.
        var before = Left();
        var recognizer = new PocketsphinxRecognizer();
        Recognise(recognizer, Spoken("i call you hollowmere"));
        Assert.NotEmpty(Left().Except(before));   // the grammar stays for the next recording
        recognizer.Dispose();
        Assert.Empty(Left().Except(before));
    }

    [Fact]
    public void ARecogniserThatFailsGivesAnEmptyResult()
    {
        var failing = Path.Combine(files.folder, "fails");
        // The script prints the name before it exits with 3, so an empty result proves that output
        // from a failed run is dropped.
        Scripts.WriteExecutable(failing, "#!/bin/sh\necho hollowmere hollowmere hollowmere hollowmere\nexit 3\n");
        Assert.Equal("", Recognise(Made(new PocketsphinxRecognizer { programPath = failing }), Spoken("hollowmere come to me")));
    }

    /// <summary>
    /// One chapter with one sequence and one element is enough for the chapter controller to become
    /// active after the ritual.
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
    /// the ritual screen, and pocketsphinx's answer ends the ritual and starts play.
    /// </summary>
    [Fact]
    public void APhraseSpokenIntoTheMicrophoneWhileTheFingerIsHeldPerformsTheRitual()
    {
        var samples = Spoken("i call you hollowmere");
        // The world is current (made first): its settings and devices are its own.
        Settings.Use(new MemorySettingsStore());
        Settings.SetString("Birthday", "10/31/2004");
        Settings.SetString("Name", "Robin");
        // Both limits equal the rate that Spoken asserts, so the phrase can be fed as it is.
        var microphone = new VirtualMicrophoneDevice { minFrequency = 16000, maxFrequency = 16000 };
        Microphone.Use(microphone);
        VideoBackends.current = new VirtualVideoBackend();
        SpeechRecognizers.current = Made();
        Engine.Input.state = new InputState();
        var screenSize = Canvas.screenSize;
        // At this size the pointer position used below, (640, 360), is the exact centre.
        Canvas.screenSize = new Vector2(1280, 720);
        try
        {
            var scene = GameScene.Build(world, storyXml: new TextAsset("story.xml", System.Text.Encoding.UTF8.GetBytes(OneElementStory)));
            scene.screens.startScreen.opensAtStart = false;
            // No story bundles; their copies go to the test's folder, never the player's.
            scene.assetBundleLoader.streamingAssetsPath = files.folder;
            scene.assetBundleLoader.persistentDataPath = files.folder;
            world.RunFrame();
            scene.screens.ritualScreen.Activate();
            var at = new Vector2(640, 360);
            // Each simulated frame keeps this order: BeginFrame, then pointer changes, then
            // RunFrame. The press gets a whole frame before any sound is fed.
            Engine.Input.state.BeginFrame();
            Engine.Input.state.PointerDown(at);
            world.RunFrame();
            microphone.Feed(samples);
            // Holds the finger for the length of the speech plus 0.3 s, in steps of a thirtieth of
            // a second. For 32000 samples that is 2.3 s, or about 69 frames.
            for (float t = 0; t < samples.Length / 16000f + 0.3f; t += 1f / 30f)
            {
                Engine.Input.state.BeginFrame();
                world.RunFrame();
            }
            Engine.Input.state.BeginFrame();
            Engine.Input.state.PointerUp(at);
            world.RunFrame();

            var started = DateTime.UtcNow;
            // The frames above pass faster than real time, but pocketsphinx needs real time, so
            // this loop sleeps between frames and gives up after 15 s.
            while (!scene.chapterController.isActive && (DateTime.UtcNow - started).TotalSeconds < 15)
            {
                Engine.Input.state.BeginFrame();
                world.RunFrame();
                Thread.Sleep(10);
            }
            // Single also fails when the phrase was recognised twice, for instance if both holding
            // and releasing sent it off.
            var result = Assert.Single(log.entries, e => e.text.StartsWith("SPEECH RESULT: ", StringComparison.Ordinal));
            Assert.True(PerformRitualScreen.IsRitualPerformed(result.text["SPEECH RESULT: ".Length..]), result.text);
            Assert.True(scene.chapterController.isActive);
            Assert.False(scene.screens.ritualScreen.isActive);
        }
        finally
        {
            // These values are static and outlive the world, so a test that ran later would
            // otherwise inherit this one's recogniser, screen size, microphone and input.
            SpeechRecognizers.current = null;
            Canvas.screenSize = screenSize;
            Microphone.Use(new NoMicrophoneDevice());
            Engine.Input.state = new InputState();
            RenderSettings.skybox = null;
        }
    }
}
