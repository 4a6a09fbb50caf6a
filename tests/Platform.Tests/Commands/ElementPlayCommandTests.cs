using Hollowmere.App.Commands;
using Hollowmere.Platform.Tests.Audio;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Tests.Commands;

/// <summary>
/// A tiny bundle (a 1 s 160x120 clip, a short tone, a small picture) made with FFmpeg and the
/// bundle command once for the class, and a story script whose screen elements use it.
/// </summary>
public sealed class ElementPlayFiles : IDisposable
{
    public readonly string folder = Directory.CreateTempSubdirectory("hollowmere-element-play-").FullName;
    public string bundlePath => Path.Combine(folder, "out", "preview");
    public string scriptPath => Path.Combine(folder, "story.xml");

    public ElementPlayFiles()
    {
        var src = Path.Combine(folder, "src");
        Directory.CreateDirectory(src);
        string Out(string name) => Path.Combine(src, name);
        MediaFiles.Run("ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc2=s=160x120:r=30:d=1",
            "-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8", Out("hallway.webm"));
        MediaFiles.Run("ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "sine=frequency=330:sample_rate=48000:duration=0.5",
            "-c:a", "pcm_s16le", Out("whisper.wav"));
        MediaFiles.Run("ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=32x32",
            "-frames:v", "1", Out("face.png"));
        var errors = new StringWriter();
        if (BundleCommands.RunBuild(src, bundlePath, new StringWriter(), errors) != 0)
            throw new InvalidOperationException("the test bundle could not be built: " + errors);

        File.WriteAllText(scriptPath, """
            <Story>
              <StoryElement name="stare">
                <CameraSpacePose/>
                <SpriteContent sprite="face" audioClip="whisper" secondsToWait="0.5"/>
                <AudioContent audioClip="knock"/>
              </StoryElement>
              <Chapter name="night-1">
                <StorySequence name="first">
                  <StoryElement name="hallway">
                    <CameraSpacePose/>
                    <VideoContent videoClip="hallway" audioClip="whisper"/>
                  </StoryElement>
                </StorySequence>
              </Chapter>
            </Story>
            """);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>`hollowmere element play --headless` on the bundle above, in-process.</summary>
public sealed class ElementPlayCommandTests : IClassFixture<ElementPlayFiles>, IDisposable
{
    private readonly ElementPlayFiles files;
    private readonly MemoryLogSink log = new();

    public ElementPlayCommandTests(ElementPlayFiles files)
    {
        this.files = files;
        AssetBundle.cacheFolder = Path.Combine(files.folder, "cache-" + Guid.NewGuid().ToString("N"));
        // What a fresh headless run has: the command installs no decoder of its own without a window.
        VideoBackends.current = new VirtualVideoBackend();
        Debug.SetSinks(log);
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        AssetBundle.cacheFolder = null!;
        Debug.SetSinks(new ConsoleLogSink());
    }

    [Theory]
    // A global element: picture and sound from the bundle (shown for its 0.5 s), one sound the bundle lacks.
    [InlineData("stare", "SPRITE CONTENT: whisper: face: Floor: 0.5", "knock (AudioClip)", 0.5)]
    // An element of a chapter's sequence: a flat video with its sound, all in the bundle, played to its end (1 s).
    [InlineData("hallway", "VIDEO CONTENT: whisper: hallway", null, 1.0)]
    public void ElementCompletesUsingTheBundlesAssetsAndNamesOnlyWhatItLacks(string element, string contentLine, string? missing, double playsAtLeast)
    {
        var errors = new StringWriter();
        int code = ElementCommands.Play(new ElementCommands.PlayRequest(files.scriptPath, element, [files.bundlePath], headless: true, timeoutSeconds: 20), errors);

        var lines = log.lines.ToList();
        Assert.True(code == 0, $"exit code {code}: {errors}\n{string.Join("\n", lines)}");
        Assert.Equal("", errors.ToString());
        Assert.Contains("ELEMENT PLAY: BUNDLE preview (3 assets)", lines);
        Assert.Contains($"ELEMENT PLAY: {element}", lines);
        Assert.Contains(contentLine, lines);
        var complete = Assert.Single(lines, l => l.StartsWith($"ELEMENT PLAY: COMPLETE {element} after ", StringComparison.Ordinal));
        // Played for its length, not given up on at once for want of its assets.
        double seconds = double.Parse(complete.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, playsAtLeast, playsAtLeast + 1.0);
        Assert.Equal(missing is null ? [] : ["ASSET NOT FOUND: " + missing],
            lines.Where(l => l.StartsWith("ASSET NOT FOUND", StringComparison.Ordinal)).ToArray());
        // Headless, the camera image is black rather than missing: a good run logs no error at all.
        Assert.DoesNotContain(log.entries, e => e.level >= LogLevel.Error);
    }

    [Fact]
    public void AHeadlessScreenshotIsRefusedBeforeAnythingPlays()
    {
        var errors = new StringWriter();
        int code = ElementCommands.Play(new ElementCommands.PlayRequest(files.scriptPath, "stare", [files.bundlePath], headless: true,
            screenshotPath: Path.Combine(files.folder, "shot.png")), errors);
        Assert.Equal(1, code);
        Assert.Contains("--screenshot needs the window", errors.ToString());
        Assert.DoesNotContain(log.lines, l => l.StartsWith("ELEMENT PLAY: stare", StringComparison.Ordinal));
    }
}
