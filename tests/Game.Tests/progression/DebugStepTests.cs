using Story;
using Util;
using static Hollowmere.Game.Tests.progression.ProgressionScene;

namespace Hollowmere.Game.Tests.progression;

/// <summary>The debug panel's steps through the story: the chapters' sequences in order, then the pools', and back to the story.</summary>
public sealed class DebugStepTests : IDisposable
{
    // Stops: 0 s1, 1 s2, 2 s3, 3 pool-a, 4 pool-b (the random slot is not a stop of its own).
    private static readonly string story = $"""
        <Story>
          <StoryElement name="hollowmere-fail"><CameraSpacePose/><AudioContent audioClip="60s"/></StoryElement>
          <RandomStorySequences scarePool="pool">
            <StorySequence name="pool-a">{Sound("pa", "3s", "Immediate")}</StorySequence>
            <StorySequence name="pool-b">{Sound("pb", "3s", "Immediate")}</StorySequence>
          </RandomStorySequences>
          <Chapter name="one">
            <StorySequence name="s1">{Sound("e1", "3s", "Immediate")}{Sound("e2", "3s", "Immediate")}</StorySequence>
            <RandomStorySequence scarePool="pool"/>
            <StorySequence name="s2">{Sound("e3", "3s", "Immediate")}</StorySequence>
          </Chapter>
          <Chapter name="two"><StorySequence name="s3">{Sound("e4", "3s", "Immediate")}</StorySequence></Chapter>
        </Story>
        """;

    private readonly ProgressionScene scene = new(story, "shared", "s1", "s2", "s3", "pool-a", "pool-b");

    public void Dispose() => scene.Dispose();

    private Util.ChapterController controller => scene.controller;

    private void StartAndWaitFor(string element)
    {
        controller.Activate();
        Assert.True(scene.RunUntil(() => scene.Started.LastOrDefault() == element), "the story should reach " + element);
    }

    /// <summary>A step, once no bundle loads; then the frames until the stop's first element has started.</summary>
    private string Step(bool next, string firstElement)
    {
        Assert.True(scene.RunUntil(() => !controller.isLoadingAssetBundle));
        int before = scene.Started.Count;
        string text = next ? controller.PlayNextDebugStorySequence() : controller.PlayPrevDebugStorySequence();
        Assert.True(scene.RunUntil(() => scene.Started.Count > before), "nothing started after the step to " + text);
        Assert.Equal(firstElement, scene.Started[before]);
        return text;
    }

    [Fact]
    public void StepsGoFromWherePlayStandsThroughTheStoryThenThePoolsAndRoundAtEitherEnd()
    {
        StartAndWaitFor("e1");
        var steps = new (bool next, string text, string first)[]
        {
            (true, "1: s2", "e3"),       // the sequence after the one playing, not the first of a pool
            (true, "2: s3", "e4"),       // into the next chapter
            (true, "3: pool-a", "pa"),   // the pools' sequences come after the story's
            (true, "4: pool-b", "pb"),
            (true, "0: s1", "e1"),       // round past the end
            (false, "4: pool-b", "pb"),  // and back past the start
            (false, "3: pool-a", "pa"),
            (false, "2: s3", "e4"),
        };
        foreach (var (next, text, first) in steps) Assert.Equal(text, Step(next, first));
    }

    [Fact]
    public void FromARandomSlotNextGoesToTheSequenceAfterItAndPrevToTheOneBefore()
    {
        StartAndWaitFor("pa");   // the slot after s1 drew pool-a
        Assert.Equal("1: s2", Step(next: true, "e3"));
        // Back to the chapter's start (the place within it forgotten), where the slot draws again.
        Settings.DeleteKey(Util.ChapterController.sequenceProgressKey);
        controller.Activate();
        Assert.True(scene.RunUntil(() => scene.Started.Count(n => n == "pa") == 2));
        Assert.Equal("0: s1", Step(next: false, "e1"));
    }

    [Fact]
    public void AStorySequenceSteppedToIsWhereTheStoryGoesOnFromInOrder()
    {
        StartAndWaitFor("e1");
        Assert.Equal("1: s2", Step(next: true, "e3"));
        Assert.True(scene.RunUntil(() => !controller.isActive));
        Assert.Equal(["e1", "e3", "e4"], scene.Started);
        scene.Frames(1);
        Assert.Equal(1, scene.Lines("GAME COMPLETE"));
    }

    [Fact]
    public void APoolSequencePlaysOverTheStoryWhichThenTakesUpAgainAtTheElementItWasAt()
    {
        StartAndWaitFor("e2");
        Assert.Equal("4: pool-b", Step(next: false, "pb"));   // before s1 is past the start: the last stop
        Assert.Equal("pool: pool-b (by hand)\nelement 1/1: pb, playing", controller.DescribeNowPlaying());

        // pb plays out; s1 comes back at e2, the element it was at, and the story goes on from there.
        Assert.True(scene.RunUntil(() => scene.Started.Count == 4));
        Assert.Equal(["e1", "e2", "pb", "e2"], scene.Started);
        Assert.Equal("one 1/3: s1\nelement 2/2: e2, playing", controller.DescribeNowPlaying());
        // Still in the sequence taken up again, steps go on from the pool sequence.
        Assert.Equal("3: pool-a", Step(next: false, "pa"));
        Assert.True(scene.RunUntil(() => !controller.isActive));
        // pool-a, played by hand, is there again for the random slot to draw.
        Assert.Equal(["e1", "e2", "pb", "e2", "pa", "e2", "pa", "e3", "e4"], scene.Started);
        Assert.Equal(0, scene.Lines("HAS NO ELEMENTS"));
    }

    [Fact]
    public void NowPlayingNamesTheChapterSequenceAndElementAtEachStage()
    {
        Assert.Equal("Nothing plays", controller.DescribeNowPlaying());
        controller.Activate();
        Assert.Equal("one 1/3: s1\nelement 1/2: e1, loading", controller.DescribeNowPlaying());
        Assert.True(scene.RunUntil(() => !controller.isLoadingAssetBundle));
        Assert.Equal("one 1/3: s1\nelement 1/2: e1, waiting", controller.DescribeNowPlaying());
        Assert.True(scene.RunUntil(() => scene.Started.Contains("pa")));
        Assert.Equal("one 2/3: pool-a (pool)\nelement 1/1: pa, playing", controller.DescribeNowPlaying());
    }

    [Fact]
    public void AnActivationForgetsThePoolSequencePlayingByHand()
    {
        StartAndWaitFor("e1");
        Assert.Equal("4: pool-b", Step(next: false, "pb"));
        controller.Activate();
        Assert.False(controller.debugStorySequenceActive);
        Assert.True(scene.RunUntil(() => scene.Started.Count == 3));
        Assert.Equal(["e1", "pb", "e1"], scene.Started);
    }
}

/// <summary>Where Next and Prev go among the stops, from a stop or from between two (a random slot), round at either end.</summary>
public class DebugStopStepTests
{
    private static readonly DebugStoryStops stops = new(new StoryParser("""
        <Story>
          <RandomStorySequences scarePool="pool"><StorySequence name="p1"/></RandomStorySequences>
          <Chapter name="c"><StorySequence name="s1"/><RandomStorySequence scarePool="pool"/><StorySequence name="s2"/><StorySequence name="s3"/></Chapter>
        </Story>
        """));

    [Theory]
    [InlineData(-1, true, 0, 3)]    // before any stop
    [InlineData(0, false, 1, 3)]    // at the first: Prev goes round to the last
    [InlineData(0, true, 1, 0)]     // between the first and the second (the slot after s1)
    [InlineData(2, false, 3, 1)]
    [InlineData(3, false, 0, 2)]    // at the last (the pool's p1): Next goes round to the first
    public void NextAndPrevGoRoundAtEitherEnd(int index, bool between, int next, int prev)
    {
        Assert.Equal(["s1", "s2", "s3", "p1"], stops.stops.Select(s => s.sequence.name));
        Assert.Equal((0, true), stops.PositionOf(0, 1));
        Assert.Equal(next, stops.NextFrom((index, between)));
        Assert.Equal(prev, stops.PrevFrom((index, between)));
    }
}
