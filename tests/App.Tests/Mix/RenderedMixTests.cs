using System.Buffers.Binary;
using System.Security.Cryptography;
using Hollowmere.App.Mix;
using Hollowmere.App.Play;

namespace Hollowmere.App.Tests.Mix;

/// <summary>
/// The game's own mix, rendered by headless play through OpenAL's loopback device, on a content
/// folder of the test's own: the ambient bed of the app bundle under a story whose one element
/// knocks four times. The same seed gives the same file; the knocks stand out over the bed, which makes
/// way for them, and nothing in the mix cuts off or falls silent.
/// </summary>
public sealed class RenderedMixTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hollowmere-mixrun-test-").FullName;

    public RenderedMixTests() => Hollowmere.Platform.Audio.OpenAlDrivers.UseNullOutput();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private const string Story = """
        <StoryScript>
          <Chapter name="night">
            <StorySequence name="s1" loadAssetBundle="false">
              <StoryElement name="first" triggerCondition="Immediate" endCondition="TapScreen">
                <CameraSpacePose/>
                <TextMessageContent message="listen" holdForever="true"/>
              </StoryElement>
              <StoryElement name="knocks" triggerCondition="Immediate" endCondition="ContentComplete">
                <WorldSpacePose distanceFromCamera="1.5" yawAroundCamera="0"/>
                <AudioContent audioClip="knocks" delay="6"/>
              </StoryElement>
              <StoryElement name="after" triggerCondition="Movement" secondsToWait="600" endCondition="TapScreen">
                <CameraSpacePose/>
                <TextMessageContent message="wait" holdForever="true"/>
              </StoryElement>
            </StorySequence>
          </Chapter>
        </StoryScript>
        """;

    /// <summary>A mono 16-bit WAV of <paramref name="seconds"/>, each sample from <paramref name="sample"/>.</summary>
    private static void WriteWav(string path, float seconds, Func<int, float> sample)
    {
        const int rate = 44100;
        int n = (int)(seconds * rate);
        var bytes = new byte[44 + n * 2];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + n * 2);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), n * 2);
        for (int i = 0; i < n; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), (short)(Math.Clamp(sample(i), -1f, 1f) * 32767));
        File.WriteAllBytes(path, bytes);
    }

    private string Content()
    {
        string content = Path.Combine(folder, "content");
        string app = Path.Combine(folder, "app-src"), shared = Path.Combine(folder, "shared-src");
        Directory.CreateDirectory(app);
        Directory.CreateDirectory(shared);
        var noise = new Random(5);
        // The bed: a low hum with air in it, about -32 dBFS; the knocks: four blows near full scale that ring away.
        WriteWav(Path.Combine(app, "ambient-bed.wav"), 12f, i => 0.03f * MathF.Sin(i * 110f * MathF.Tau / 44100) + 0.015f * (float)(noise.NextDouble() * 2 - 1));
        WriteWav(Path.Combine(shared, "knocks.wav"), 5f, i =>
        {
            float t = i / 44100f, local = t < 4.6f ? t % 1.15f : t - 3.45f;
            return 0.6f * MathF.Sin(t * 90f * MathF.Tau) * MathF.Exp(-local * 5f);
        });
        Directory.CreateDirectory(Path.Combine(content, "StreamingAssets", "Android"));
        Assert.NotEmpty(AssetBundleBuilder.Build(app, Path.Combine(content, "app")).entries);
        Assert.NotEmpty(AssetBundleBuilder.Build(shared, Path.Combine(content, "StreamingAssets", "Android", "shared")).entries);
        File.WriteAllText(Path.Combine(content, "story.xml"), Story);
        return content;
    }

    private string Render(string content, string name)
    {
        string wav = Path.Combine(folder, name);
        var options = new PlayOptions { contentFolder = content, seed = 4, untilSeconds = 16, audioOutPath = wav };
        Assert.Equal(ExitCodes.Ok, HeadlessPlay.Run(options, TextWriter.Null));
        return wav;
    }

    [Fact]
    public void HeadlessPlayRendersTheGamesOwnMixTheSameForTheSameSeedAndItMeetsItsTargets()
    {
        string content = Content();
        string a = Render(content, "a.wav"), b = Render(content, "b.wav");
        Assert.Equal(SHA256.HashData(File.ReadAllBytes(a)), SHA256.HashData(File.ReadAllBytes(b)));

        var cues = MixCue.Read(Hollowmere.Platform.Audio.WavRecording.CuesPathOf(a));
        var bed = Assert.Single(cues, c => c.clip == "ambient-bed");
        Assert.True(bed.loop);
        Assert.Equal("Music", bed.group);
        var knocks = Assert.Single(cues, c => c.clip == "knocks");
        Assert.InRange(knocks.seconds, 6, 10);   // the default player taps the first message away after 2 s

        var series = MixMeter.Measure(a, out string failure);
        Assert.True(series is not null, failure);
        Assert.Equal(16, series.seconds, 0.2);
        var analysis = MixAnalysis.From(series, cues);
        var rise = Assert.Single(analysis.rises);
        Assert.True(rise.rise >= MixAnalysis.MinRise, analysis.Describe());
        Assert.Empty(analysis.cuts);
        Assert.Empty(analysis.holes);
        Assert.True(analysis.bedMet, analysis.Describe());
    }
}
