namespace Hollowmere.Engine.Tests.Media;

/// <summary>
/// Sounds decoded off the main thread: taken a block at a time into 16-bit samples and loudness
/// that match the whole decoded at once (the mix must not change with how a decoder hands its
/// samples over), and the clip made of them, which a sound device may take for its own.
/// </summary>
public class DecodedSoundTests
{
    private const int Rate = 8000;

    // A tone that also goes past full scale both ways, so that clipping is in the check.
    private static float[] Tone(int frames, int channels) =>
        Enumerable.Range(0, frames * channels).Select(i => 1.3f * MathF.Sin(i * 0.037f) * (i % channels + 1) / channels).ToArray();

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 400)]      // exactly one loudness block a chunk
    [InlineData(2, 7)]        // chunks that end inside a sample frame
    [InlineData(2, 8192)]
    [InlineData(3, 1000)]
    public void Blocks_of_any_size_give_the_samples_and_loudness_of_the_whole(int channels, int chunk)
    {
        const int frames = 5003;   // the last loudness block is a part block
        var floats = Tone(frames, channels).Concat(Enumerable.Repeat(0.5f, channels - 1)).ToArray();   // and a part frame at the end, dropped
        var builder = new DecodedSound.Builder(channels, Rate, expectedFrames: 10);   // the stream said too little
        for (int at = 0; at < floats.Length; at += chunk)
            builder.Append(floats.AsSpan(at, Math.Min(chunk, floats.Length - at)));
        var sound = builder.Finish();

        var whole = floats.AsSpan(0, frames * channels);
        Assert.Equal((frames, channels, Rate), (sound.frames, sound.channels, sound.frequency));
        Assert.Equal(whole.ToArray().Select(DecodedSound.ToPcm16), sound.pcm);
        Assert.Equal(AudioClipLevels.Compute(whole, frames, channels, Rate), sound.levels);
        Assert.Equal(short.MaxValue, DecodedSound.ToPcm16(2f));
        Assert.Equal(short.MinValue, DecodedSound.ToPcm16(-2f));
    }

    [Fact]
    public void A_decoded_clip_reads_its_samples_until_the_device_takes_them_and_keeps_its_loudness()
    {
        var floats = Tone(4000, 1);
        var clip = new AudioClip("knock", DecodedSound.FromFloats(floats, 4000, 1, Rate));
        Assert.True(clip.hasPcm16);
        Assert.Equal(0.5f, clip.length);

        var read = new float[10];
        clip.GetData(read, 3998);   // wraps round the end, as a looping read does
        Assert.Equal(DecodedSound.ToPcm16(floats[3999]) / 32767f, read[1]);
        Assert.Equal(DecodedSound.ToPcm16(floats[0]) / 32767f, read[2]);
        float loudness = AudioClipLevels.At(clip, 0.2f);
        Assert.True(loudness > 0.3f);

        clip.ReleaseSamples();
        Assert.False(clip.hasPcm16);
        Assert.Equal(0, clip.pcm16Data.Length);
        Assert.Equal(loudness, AudioClipLevels.At(clip, 0.2f));   // the mixer's ducking still hears it
        clip.GetData(read, 0);
        Assert.All(read, s => Assert.Equal(0f, s));

        // Written to, a decoded clip becomes a float clip whose loudness is its new samples'.
        var fresh = new AudioClip("creak", DecodedSound.FromFloats(floats, 4000, 1, Rate));
        int version = fresh.version;
        fresh.SetData(new float[4000], 0);
        Assert.False(fresh.hasPcm16);
        Assert.Equal(version + 1, fresh.version);
        Assert.Equal(0f, AudioClipLevels.At(fresh, 0.2f));
    }
}
