/*
 * Checks that sound bytes load into a clip with the right name, rate, channels, length and level,
 * and that unreadable bytes give null and a log line instead of an exception. The shared fixture
 * has FFmpeg write a short sine in a given codec, and its bytes go straight to the loader. The
 * failure test swaps the process-wide log sinks for one in memory, so it must put the console sink
 * back even when an assertion fails.
 */
using Hollowmere.Platform.Audio;

namespace Hollowmere.Platform.Tests.Audio;

public class AudioClipLoaderTests : IClassFixture<MediaFiles>
{
    private readonly MediaFiles files;

    public AudioClipLoaderTests(MediaFiles files) => this.files = files;

    private static float Peak(AudioClip clip)
    {
        // The sample count is per channel: half a second at 16000 Hz in stereo is 8000 samples, so
        // 16000 floats.
        var all = new float[clip.samples * clip.channels];
        clip.GetData(all, 0);
        return all.Max(MathF.Abs);
    }

    [Theory]
    [InlineData("s16.wav", "pcm_s16le", 22050, 1)]
    [InlineData("s24.wav", "pcm_s24le", 16000, 2)]
    [InlineData("s32.wav", "pcm_s32le", 8000, 1)]
    [InlineData("f32.wav", "pcm_f32le", 44100, 2)]
    [InlineData("f64.wav", "pcm_f64le", 11025, 1)]
    [InlineData("u8.wav", "pcm_u8", 8000, 1)]
    [InlineData("tone.ogg", "libvorbis", 22050, 2)]
    public void DecodesTheLengthChannelsAndLevel(string fileName, string codec, int rate, int channels)
    {
        var clip = AudioClipLoader.Load("tone", files.Sine(fileName, codec, rate, channels, 0.5))!;
        Assert.NotNull(clip);
        Assert.Equal("tone", clip.name);
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(channels, clip.channels);
        Assert.InRange(clip.length, 0.49f, 0.52f);
        // FFmpeg's sine has an amplitude of 1/8; spread over two channels it drops by 3 dB.
        float expected = channels == 1 ? 0.125f : 0.125f / MathF.Sqrt(2);
        // Stereo is expected near 0.088 and mono at 0.125; the two ranges don't overlap, so a
        // wrong level shows.
        Assert.InRange(Peak(clip), expected - 0.01f, expected + 0.01f);
    }

    [Fact]
    public void UnreadableBytesYieldNoClipAndOneLogLine()
    {
        var log = new MemoryLogSink();
        Debug.SetSinks(log);
        try
        {
            var wav = files.Sine("cut.wav", "pcm_s16le", 8000, 1, 0.2);
            Assert.Null(AudioClipLoader.Load("noise", new byte[] { 1, 2, 3, 4, 5 }));
            // Thirty bytes end inside the format chunk, before any sample data.
            Assert.Null(AudioClipLoader.Load("header-only", wav[..30]));
            Assert.Null(AudioClipLoader.Load("bad-ogg", "OggS\0\0\0\0garbage that is not vorbis"u8.ToArray()));
            // A file cut short in its data still gives what is there.
            var cut = AudioClipLoader.Load("cut", wav[..(wav.Length / 2)]);
            Assert.NotNull(cut);
            // The whole is 0.2 s; half the file less its header leaves just under 0.1 s.
            Assert.InRange(cut!.length, 0.05f, 0.11f);
            Assert.Equal(3, log.lines.Count);
            Assert.All(log.lines, l => Assert.StartsWith("audio clip ", l));
        }
        finally { Debug.SetSinks(new ConsoleLogSink()); }
    }
}
