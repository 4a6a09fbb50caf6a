/*
 * Plays generated tones through a mixer in frames of 1/30 s and reads the gains that result.
 * Source ties a clip to a mixer group by name; a test then sets the group's ducking or the
 * source's fade, runs the world for a stretch of game time and checks duckGain or CurrentParams.
 * No real time passes, so the lengths are exact up to a frame.
 */
namespace Hollowmere.Engine.Tests.Media;

/// <summary>A bed's group goes down while a loud sound of a ducking group plays, and comes back after.</summary>
public class AudioDuckingTests : IDisposable
{
    private readonly World world = new(new ManualClock(1f / 30f));
    private readonly AudioMixer mixer = AudioMixer.CreateDefault();

    public AudioDuckingTests() => world.MakeCurrent();

    public void Dispose() => world.DestroyAll();

    /// <summary>
    /// Makes a mono sine whose samples are zero from silentFrom seconds on, while the clip keeps
    /// its full length. Tone(6, 0.5f, 2f) has 48000 frames, silent from frame 16000.
    /// </summary>
    private static AudioClip Tone(float seconds, float amplitude, float silentFrom = float.MaxValue)
    {
        const int rate = 8000;
        int frames = (int)(seconds * rate);
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
            data[i] = i < silentFrom * rate ? amplitude * MathF.Sin(i * 0.3f) : 0f;
        return new AudioClip("tone", frames, 1, rate, data);
    }

    private AudioSource Source(AudioClip clip, string group)
    {
        var s = new GameObject(group).AddComponent<AudioSource>();
        s.clip = clip;
        s.outputAudioMixerGroup = mixer.FindGroup(group);
        return s;
    }

    /// <summary>
    /// Turns a linear gain into decibels: 1 gives 0 dB, and about 0.316 gives -10 dB.
    /// </summary>
    private float Db(float gain) => 20f * MathF.Log10(gain);

    [Fact]
    public void ALoudScareHoldsTheBedDownAndItComesBackWhenTheScareFallsQuiet()
    {
        var music = mixer.FindGroup(AudioMixer.MusicGroup)!;
        music.duckedBy.Add(mixer.FindGroup(AudioMixer.EffectsGroup)!);
        music.duckDecibels = -10f;
        var bed = Source(Tone(20, 0.5f), AudioMixer.MusicGroup);
        bed.loop = true;
        bed.Play();
        world.Run(1f, 1f / 30f);
        Assert.Equal(1f, music.duckGain);

        // Loud for 2 s, then silent in the clip (a scare between its knocks does not duck).
        var scare = Source(Tone(6, 0.5f, silentFrom: 2f), AudioMixer.EffectsGroup);
        scare.Play();
        world.Run(0.5f, 1f / 30f);
        Assert.Equal(-10f, Db(music.duckGain), 0.01f);
        Assert.Equal(-10f, Db(bed.CurrentParams().gain / 1f), 0.01f);

        // The scare has played 0.5 s, so 1.5 s of sound is left; this run covers it and the
        // release with 0.5 s to spare. It must still be playing afterwards, so that its silence
        // and not its end is what frees the bed.
        world.Run(2f + music.duckRelease, 1f / 30f);
        Assert.True(scare.isPlaying);
        Assert.Equal(1f, music.duckGain);
    }

    [Theory]
    [InlineData(0.5f, true)]      // -6 dBFS: ducks
    [InlineData(0.001f, false)]   // -60 dBFS: under the threshold
    public void OnlyASoundAboveTheThresholdDucks(float amplitude, bool ducks)
    {
        var music = mixer.FindGroup(AudioMixer.MusicGroup)!;
        music.duckedBy.Add(mixer.FindGroup(AudioMixer.InterfaceGroup)!);
        var bed = Source(Tone(5, 0.5f), AudioMixer.MusicGroup);
        bed.Play();
        Source(Tone(5, amplitude), AudioMixer.InterfaceGroup).Play();
        world.Run(1f, 1f / 30f);
        // duckDecibels keeps its default here, so the test asks whether the gain fell at all, not
        // how far.
        Assert.Equal(ducks, music.duckGain < 0.99f);
    }

    [Fact]
    public void ABedRisesOverItsFadeInAfterItStarts()
    {
        var bed = Source(Tone(5, 0.5f), AudioMixer.MusicGroup);
        bed.fadeInSeconds = 1f;
        bed.Play();
        world.Run(0.5f, 1f / 30f);
        // Halfway through a fade of 1 s the gain is near 0.5; the tolerance of 0.05 is a little
        // more than one frame's rise of 0.033.
        Assert.Equal(0.5f, bed.CurrentParams().gain, 0.05f);
        world.Run(1f, 1f / 30f);
        Assert.Equal(1f, bed.CurrentParams().gain);
    }
}
