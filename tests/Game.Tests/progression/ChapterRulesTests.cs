/*
 * Checks timing and ordering rules on a short two-sequence story: the wait before each element, a
 * refused scene load, the repeated battery sound, and the silencing of scare sounds. Elements of
 * s1 wait for three seconds of walking, so tests that need them call Walk before Activate; the
 * scare test calls Stand instead. Time passes only as the scene is stepped, so moments are read
 * from Time.time between steps.
 */
using Audio;
using static Hollowmere.Game.Tests.progression.ProgressionScene;

namespace Hollowmere.Game.Tests.progression;

/// <summary>Single rules of the chapter's walk that a one-line change would break unseen.</summary>
public class ChapterRulesTests : IDisposable
{
    private ProgressionScene scene = new(Story(""), "shared", "s1");

    public void Dispose() => scene.Dispose();

    private Util.ChapterController controller => scene.controller;

    private static string Story(string first) => $"""
        <Story>
          <StoryElement name="hollowmere-fail"><CameraSpacePose/><AudioContent audioClip="60s"/></StoryElement>
          <Chapter name="one">
            <StorySequence name="s1">{first}{Sound("e1", wait: 3)}{Sound("e2", wait: 3)}</StorySequence>
            <StorySequence name="s2" loadAssetBundle="false">{Sound("e3", trigger: "Immediate")}</StorySequence>
          </Chapter>
        </Story>
        """;

    /// <summary>Game time when the element was started, found by stepping until it is.</summary>
    private float StartOf(string element)
    {
        Assert.True(scene.RunUntil(() => scene.Started.Contains(element)), element + " never started");
        return Time.time;
    }

    [Fact]
    public void TheWaitForTheNextElementStartsAgainWhenAnElementEnds()
    {
        scene.Walk();
        controller.Activate();
        float first = StartOf("e1");
        // One second of e1 plus a fresh wait of three gives about four. A wait that ran on during
        // e1 would end near three seconds, below the range.
        float second = StartOf("e2");
        // e1 plays its one second (the walk counting meanwhile), then e2 waits its full three.
        Assert.InRange(second - first, 3.95f, 4.25f);
    }

    [Fact]
    public void ASceneLoadAskedForWhileOneRunsIsRefusedAndPlayGoesOnInOrder()
    {
        scene.Walk();
        controller.Activate();
        Assert.True(controller.isLoadingAssetBundle);
        int next = controller.nextStorySequenceIndex;
        // The first load is still pending, so this call must leave the next index where it is;
        // otherwise a sequence would be lost from the order checked below.
        controller.LoadNextScene();
        Assert.Equal(next, controller.nextStorySequenceIndex);
        Assert.Equal(1, scene.Lines("CHECK NEXT SCENE INDEX: 1: 2"));
        Assert.True(scene.RunUntil(() => !controller.isActive));
        Assert.Equal(["e1", "e2", "e3"], scene.Started);
        Assert.Equal(1, scene.Lines("LOAD SCENE ASSET BUNDLE FROM LOCAL COMPLETE: s1"));
    }

    [Fact]
    public void TheBatteryDrainSoundsEveryTenSeconds()
    {
        var drain = AudioClip.Silent("Drain", 1f);
        controller.batteryDrainAudioClip = drain;
        var heard = new HashSet<AudioInstance>();
        var at = new List<float>();
        controller.StartBatteryDrain();
        for (int i = 0; i < 255; i++)
        {
            // The search comes before the step, so the sound at time 0 is caught. One instance is
            // found again on many frames, and the set lets it count only once.
            foreach (var instance in scene.world.FindObjectsOfType<AudioInstance>())
                if (ReferenceEquals(instance.audioSource?.clip, drain) && heard.Add(instance)) at.Add(Time.time);
            scene.Step();
        }
        Assert.Equal(3, at.Count);   // at 0, 10 and 20 s
        Assert.InRange(at[2] - at[0], 19.9f, 20.2f);
        controller.StopBatteryDrain();
    }

    [Fact]
    public void TheFailSceneSilencesAScareSoundThatIsPlaying()
    {
        controller.Activate();
        scene.Stand();
        Assert.True(scene.RunUntil(() => scene.randomScareAudio.audioInstance.Alive() is not null, 30f), "no scare sound while standing still");
        var scare = scene.randomScareAudio.audioInstance!;
        controller.OnHasRunOutOfTime();
        scene.Frames(1);
        // Passes whether the instance was destroyed or merely stopped.
        Assert.False(scare.Alive() is { isPlaying: true });
    }
}
