/*
 * Checks the player of random scares, which draws a clip from one of two arrays, plays it and
 * reports its end through a callback. The constructor fills both arrays and runs one frame so that
 * the component has started before a test uses it. The tests tell the arrays apart by clip
 * identity, and use the component's audioInstance, which is null when nothing plays, to see
 * whether a scare has ended or was stopped.
 */
using Audio;

namespace Hollowmere.Game.Tests.audio;

public class RandomScareAudioTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes the random draws the same in each run, so the checks on variety cannot
    /// fail by chance.
    /// </summary>
    private readonly AudioTestScene scene = new(seed: 11);
    private readonly RandomScareAudio scares;
    private readonly AudioClip[] prompts = { AudioTestScene.Clip("prompt0", 1f), AudioTestScene.Clip("prompt1", 1f) };
    private readonly AudioClip[] later = { AudioTestScene.Clip("scare0", 2f), AudioTestScene.Clip("scare1", 2f), AudioTestScene.Clip("scare2", 2f) };

    public RandomScareAudioTests()
    {
        scares = new GameObject("RandomScareAudio").AddService<RandomScareAudio>();
        scares.initialPromptAudioClipArray = prompts;
        scares.scareAudioClipArray = later;
        scene.Frames(1);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Valid only while a scare plays: audioInstance is null after the end or a stop, and reading
    /// it then throws.
    /// </summary>
    private AudioClip PlayingClip => scares.audioInstance!.audioSource!.clip!;

    [Fact]
    public void FirstScareComesFromThePromptsLaterOnesFromTheScaresEachReportingOnce()
    {
        Assert.Same(scares, RandomScareAudio.instance);
        int calls = 0;
        void Done() => calls++;

        scares.PlayRandomScareAudio(Done, useInitialPromptArray: true);
        Assert.Contains(PlayingClip, prompts);
        // The clone's name shows which template it was copied from: scares go through the "UI"
        // channel, which is not positional.
        Assert.Equal("UIAudioInstance(Clone)", scares.audioInstance!.gameObject.name);
        Assert.False(scares.audioInstance.audioSource!.spatialBlend >= 0.5f);
        // Returns as soon as the callback has run; the 5 s are only a limit for clips of 1 s and 2
        // s.
        scene.RunUntil(() => calls == 1, 5f);
        Assert.Null(scares.audioInstance);

        var seen = new HashSet<AudioClip>();
        for (int i = 0; i < 12; i++)
        {
            scares.PlayRandomScareAudio(Done, useInitialPromptArray: false);
            Assert.Contains(PlayingClip, later);
            seen.Add(PlayingClip);
            // The prompt has already counted as 1, so the scare of round i brings the count to i +
            // 2: round 0 waits for 2 and round 11 for 13.
            scene.RunUntil(() => calls == i + 2, 5f);
        }
        Assert.Equal(13, calls);
        Assert.True(seen.Count > 1); // drawn at random, not always the same
        // Five seconds in which a late or doubled callback would show up.
        scene.Frames(20);
        Assert.Equal(13, calls);
    }

    [Fact]
    public void StoppedScareNeverCallsTheCallback()
    {
        int calls = 0;
        scares.PlayRandomScareAudio(() => calls++, useInitialPromptArray: false);
        var instance = scares.audioInstance!;
        // Half a second into a 2 s clip, so the stop comes well before the natural end.
        scene.Frames(2);
        scares.StopCurrentRandomScareAudio();
        Assert.False(instance);
        Assert.Null(scares.audioInstance);
        scene.Frames(20);
        Assert.Equal(0, calls);
        scares.StopCurrentRandomScareAudio(); // nothing playing: nothing happens
    }

    [Fact]
    public void RandomPicksCoverEveryClip()
    {
        // With three clips and 200 draws each one should turn up; a pick that left out the first
        // or last index would give only two.
        var picks = Enumerable.Range(0, 200).Select(_ => scares.GetRandomScareAudioClip()).Distinct().Count();
        Assert.Equal(later.Length, picks);
        Assert.Equal(prompts.Length, Enumerable.Range(0, 100).Select(_ => scares.GetRandomInitialPromptAudioClip()).Distinct().Count());
    }
}
