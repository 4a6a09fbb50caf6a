/*
 * Checks the looping background bed and the swells laid over it at random intervals. Build makes
 * the scene with a seed chosen by the test, gives the component one bed and two swell clips and
 * runs a frame so that it starts. The tests then run time on until a swell is seen or gone, and
 * compare the waits, the bed's volume and the number of pending timers. Pause keeps the bed for
 * Resume, while Stop destroys it.
 */
using Audio;

namespace Hollowmere.Game.Tests.audio;

public class BackgroundAudioTests : IDisposable
{
    private AudioTestScene scene = null!;
    private BackgroundAudio background = null!;
    private AudioClip bed = null!;

    /// <summary>
    /// Called by each test and not by a constructor, because the seed differs from test to test.
    /// </summary>
    private void Build(int seed)
    {
        scene = new AudioTestScene(seed);
        bed = AudioTestScene.Clip("bed", 20f);
        background = new GameObject("BackgroundAudio").AddService<BackgroundAudio>();
        background.backgroundAudioClip = bed;
        background.swellAudioClipArray = new[] { AudioTestScene.Clip("swellA", 3f), AudioTestScene.Clip("swellB", 5f) };
        scene.Frames(1); // instance is set when the component starts
    }

    /// <summary>
    /// The scene is null if a test ends before it has called Build.
    /// </summary>
    public void Dispose() => scene?.Dispose();

    private float BedVolume => background.backgroundAudioInstance!.audioSource!.volume;
    /// <summary>
    /// False both for a swell never made and for one already destroyed, through the engine's bool
    /// conversion.
    /// </summary>
    private bool Swelling => background.swellAudioInstance;

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void SwellsComeEvery45To90SecondsAndDuckTheBedWhileTheyPlay(int seed)
    {
        Build(seed);
        Assert.Same(background, BackgroundAudio.instance);
        background.Play();
        float playedAt = scene.world.time;
        var instance = background.backgroundAudioInstance!;
        Assert.True(instance.audioSource!.loop);

        float previousEnd = playedAt;
        for (int swell = 0; swell < 3; swell++)
        {
            // 100 s is more than the longest wait of 90 s, so running out of time means that no
            // swell was scheduled.
            float started = scene.RunUntil(() => Swelling, 100f);
            float wait = started - previousEnd;
            // A swell is noticed only at the end of a frame, so the wait measured can exceed the
            // maximum by up to one frame.
            Assert.InRange(wait, BackgroundAudio.minTimeBetweenSwells, BackgroundAudio.maxTimeBetweenSwells + AudioTestScene.Frame);
            Assert.Equal(0.3f, BedVolume);
            // Read while the swell plays, since its instance is gone once it has ended.
            float length = background.swellAudioInstance!.audioSource!.clip!.length;

            float ended = scene.RunUntil(() => !Swelling, 10f);
            // The swell clips last 3 s and 5 s, which are 12 and 20 whole frames, so the time
            // measured matches the length.
            Assert.Equal(length, ended - started, 2);
            Assert.Equal(1f, BedVolume);
            // The one timer left is the one for the next swell; a second would make swells overlap
            // later on.
            Assert.Equal(1, scene.timer.pendingCount);
            previousEnd = ended;
        }
        Assert.Same(instance, background.backgroundAudioInstance);
        Assert.True(instance.audioSource.isPlaying);
    }

    [Fact]
    public void PauseDuringASwellSilencesBothAndResumeRestartsTheBedAtFullVolume()
    {
        Build(3);
        background.Play();
        scene.RunUntil(() => Swelling, 100f);
        scene.Frames(2);
        var bedSource = background.backgroundAudioInstance!.audioSource!;
        // Shows the bed had moved on, which gives the check for time zero after Resume its
        // meaning.
        Assert.True(bedSource.time > 0);

        background.Pause();
        Assert.False(Swelling);
        // Pause has to cancel the scheduled swell as well, or it would sound during the pause.
        Assert.Equal(0, scene.timer.pendingCount);
        scene.Frames(4);
        Assert.Equal(0, scene.SoundingVoices);
        Assert.True(background.backgroundAudioInstance); // kept for Resume

        // 100 s, longer than the longest wait between swells.
        scene.Frames(400); // paused: no swell comes
        Assert.False(Swelling);

        background.Resume();
        Assert.True(bedSource.isPlaying);
        Assert.Equal(0f, bedSource.time);
        Assert.Equal(1f, bedSource.volume);
        Assert.Equal(1, scene.timer.pendingCount);
        float resumedAt = scene.world.time;
        float next = scene.RunUntil(() => Swelling, 100f);
        // The wait is drawn anew and counts from Resume; time spent before the pause does not
        // shorten it.
        Assert.InRange(next - resumedAt, 45f, 90f + AudioTestScene.Frame);
    }

    [Fact]
    public void StopDuringASwellRemovesBothSoundsAndNoSwellFollows()
    {
        Build(5);
        background.Play();
        scene.RunUntil(() => Swelling, 100f);
        var swell = background.swellAudioInstance!;
        var bedInstance = background.backgroundAudioInstance!;

        background.Stop();
        Assert.False(swell);
        Assert.False(bedInstance);
        Assert.Null(background.backgroundAudioInstance);
        Assert.Equal(0, scene.timer.pendingCount);
        // NaN means that 200 s, over twice the longest wait, passed without a swell.
        Assert.True(float.IsNaN(scene.RunUntil(() => Swelling, 200f)));
        Assert.Equal(0, scene.SoundingVoices);

        // Resume needs a bed made by Play; after Stop there is none.
        background.Resume();
        Assert.Equal(0, scene.SoundingVoices);
    }
}
