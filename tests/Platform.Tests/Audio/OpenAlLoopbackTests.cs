using System.Security.Cryptography;
using Hollowmere.App.Mix;
using Hollowmere.Platform.Audio;

namespace Hollowmere.Platform.Tests.Audio;

/// <summary>
/// The mix rendered through OpenAL Soft's loopback device on a manual clock: as long as the clock
/// ran, the same bytes every time, and measured by the mix tool as it would be heard.
/// </summary>
public class OpenAlLoopbackTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hollowmere-loopback-test-").FullName;

    // OpenAL reads its driver choice once, at its first call: the null output's tests need it set
    // whichever of them runs first (the loopback device needs no driver).
    public OpenAlLoopbackTests() => OpenAlDrivers.UseNullOutput();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static AudioClip Tone(float seconds, float amplitude, bool decoded = false)
    {
        const int rate = 44100;
        int frames = (int)(seconds * rate);
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = amplitude * MathF.Sin(i * 1000f * MathF.Tau / rate);
        return decoded ? new AudioClip("tone", DecodedSound.FromFloats(data, frames, 1, rate)) : new AudioClip("tone", frames, 1, rate, data);
    }

    /// <summary>Four seconds: a quiet looping bed, a loud tone from 1 s to 2 s that ducks it, then the bed stopped at 3 s.</summary>
    private string Render(string name) => Render(name, decoded: false, out _);

    private string Render(string name, bool decoded, out AudioClip scareClip)
    {
        string wav = Path.Combine(folder, name);
        var world = new World(new ManualClock(1f / 30f), seed: 1);
        world.MakeCurrent();
        var device = DesktopAudio.InstallRecording(world, wav, out string failure);
        Assert.True(device is not null, failure);
        var mixer = AudioMixer.CreateDefault();
        var music = mixer.FindGroup(AudioMixer.MusicGroup)!;
        music.duckedBy.Add(mixer.FindGroup(AudioMixer.EffectsGroup)!);
        var bed = new GameObject("bed").AddComponent<AudioSource>();
        bed.clip = Tone(2f, 0.05f);
        bed.loop = true;
        bed.outputAudioMixerGroup = music;
        bed.fadeOutSeconds = 1f;
        var scare = new GameObject("scare").AddComponent<AudioSource>();
        scare.clip = scareClip = Tone(1f, 0.5f, decoded);
        scare.outputAudioMixerGroup = mixer.FindGroup(AudioMixer.EffectsGroup);
        world.RunFrame();
        bed.Play();
        world.Run(1f, 1f / 30f);
        scare.Play();
        world.Run(0.9f, 1f / 30f);
        Assert.True(scare.isPlaying);
        world.Run(0.2f, 1f / 30f);
        Assert.False(scare.isPlaying);   // the clock, through the mixer, ended the tone
        world.Run(0.9f, 1f / 30f);
        bed.Stop();
        world.Run(1f, 1f / 30f);
        world.DestroyAll();
        device.Dispose();
        return wav;
    }

    [Fact]
    public void ADecodedSoundIsHeardAsItsFloatsWereAndOpenAlKeepsTheOnlyCopyOfIt()
    {
        string floats = Render("floats.wav"), decoded = Render("decoded.wav", decoded: true, out var clip);
        // The same bytes: the samples OpenAL plays and the loudness that ducks the bed are unchanged.
        Assert.Equal(SHA256.HashData(File.ReadAllBytes(floats)), SHA256.HashData(File.ReadAllBytes(decoded)));
        Assert.False(clip.hasPcm16);
        Assert.NotNull(clip.decodedLevels);
    }

    [Fact]
    public void TheMixIsRenderedAsTheClockRunsTheSameEveryTimeAndMeasured()
    {
        string a = Render("a.wav"), b = Render("b.wav");
        Assert.Equal(SHA256.HashData(File.ReadAllBytes(a)), SHA256.HashData(File.ReadAllBytes(b)));
        // 44-byte header, then 16-bit stereo at 48 kHz for the clock's seconds (4 s and the first frame).
        long frames = (new FileInfo(a).Length - 44) / 4;
        Assert.Equal(48000 * (4 + 1 / 30.0), frames, 48000 * 0.04);
        var cues = MixCue.Read(WavRecording.CuesPathOf(a));
        Assert.Equal(["tone", "tone"], cues.Select(c => c.clip));
        Assert.Equal([AudioMixer.MusicGroup, AudioMixer.EffectsGroup], cues.Select(c => c.group));
        Assert.Equal(1 + 1 / 30.0, cues[1].seconds, 0.05);

        var series = MixMeter.Measure(a, out string failure);
        Assert.True(series is not null, failure);
        var analysis = MixAnalysis.From(series, cues);
        // The tone stands about 26 dB over the bed (20 dB of level, 10 of ducking, less the bed's share).
        var rise = Assert.Single(analysis.rises);
        Assert.InRange(rise.rise, 20, 32);
        // The bed dies away over a second when stopped: no cut, and the tone's own end is a fall to the ducked bed.
        Assert.DoesNotContain(analysis.cuts, c => c.seconds > 2.5);
    }
}
