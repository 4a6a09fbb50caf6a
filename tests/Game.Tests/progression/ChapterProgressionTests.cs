/*
 * Plays small stories written as XML through the chapter controller and checks the order of
 * elements, the bundles held, and the progress kept in Settings. Activate starts play but bundle
 * loads are answered in later frames, so tests step the scene with RunUntil or Frames before they
 * look at results. The scene's Started list gives the elements begun, in order, and Lines counts
 * log messages. The first class uses one fixed story for progress and resuming; the second writes
 * a story per test for skips, empty sequences, missing bundles and debug steps.
 */
using static Hollowmere.Game.Tests.progression.ProgressionScene;

namespace Hollowmere.Game.Tests.progression;

public class ChapterProgressionTests : IDisposable
{
    // Every element starts at once and ends with its one-second sound, so the story plays by itself.
    private static readonly string story = $"""
        <Story>
          <StoryElement name="hollowmere-fail"><CameraSpacePose/><AudioContent audioClip="60s"/></StoryElement>
          <RandomStorySequences scarePool="pool">
            <StorySequence name="pool-a">{Sound("pa", trigger: "Immediate")}</StorySequence>
            <StorySequence name="pool-b">{Sound("pb", trigger: "Immediate")}</StorySequence>
          </RandomStorySequences>
          <Chapter name="one">
            <StorySequence name="s1">{Sound("e1", trigger: "Immediate")}{Sound("e2", trigger: "Immediate")}</StorySequence>
            <StorySequence name="s2" loadAssetBundle="false">{Sound("e3", trigger: "Immediate")}</StorySequence>
          </Chapter>
          <Chapter name="two"><StorySequence name="s3">{Sound("e4", trigger: "Immediate")}</StorySequence></Chapter>
          <Chapter name="three">
            <RandomStorySequence scarePool="pool"/>
            <StorySequence name="s4">{Sound("e5", trigger: "Immediate")}</StorySequence>
          </Chapter>
        </Story>
        """;

    /// <summary>
    /// Names the bundles to build. s2 is absent because it is marked loadAssetBundle="false", and
    /// the pool's bundles carry the names of its sequences, not the name of the pool.
    /// </summary>
    private readonly ProgressionScene scene = new(story, "shared", "s1", "s3", "s4", "pool-a", "pool-b");

    public void Dispose() => scene.Dispose();

    private Util.ChapterController controller => scene.controller;

    /// <summary>
    /// Null while no element is current, so the conditions given to RunUntil can read it at any
    /// frame.
    /// </summary>
    private string? CurrentName => controller.currentStoryElement?.name;

    [Fact]
    public void FirstActivationSavesTheFirstChapterStartsTheClockAndLoadsTheSceneAfterTheSharedBundle()
    {
        Assert.False(Settings.HasKey("StartDateTime"));
        controller.Activate();

        Assert.Equal("one", Settings.GetString("ChapterProgress"));
        Assert.True(global::ui.TimeCodePanel.TryDecodeStartDate(Settings.GetString("StartDateTime"), out var start));
        // The scene's wall clock moves with game time: its start plus Time.time is the present
        // moment.
        Assert.Equal(scene.wallClockStart.AddSeconds(Time.time), start);
        // The loader answers in later frames: nothing is loaded inside the call.
        Assert.True(controller.isLoadingAssetBundle);
        Assert.Empty(scene.LoadedBundles);

        Assert.True(scene.RunUntil(() => !controller.isLoadingAssetBundle));
        Assert.Equal(["shared", "s1"], scene.LoadedBundles);
        // Once the load is answered, e1 is current and e2 is already being preloaded, but e1
        // starts only in the frame after.
        Assert.Equal(("e1", "e2"), (CurrentName, controller.preloadingStoryElement?.name));
        Assert.Empty(scene.Started);
        scene.Frames(1);
        Assert.Equal(["e1"], scene.Started);
    }

    [Fact]
    public void TheStoryPlaysThroughChapterBySequenceWithOneSceneBundleAtATimeAndReturnsToTheStart()
    {
        controller.Activate();

        // s2 has no bundle of its own: s1's goes and nothing is loaded for it.
        Assert.True(scene.RunUntil(() => CurrentName == "e3"));
        Assert.Equal(["shared"], scene.LoadedBundles);
        Assert.Null(controller.preloadingStoryElement);   // a sequence of one element
        Assert.Equal("one", Settings.GetString("ChapterProgress"));

        Assert.True(scene.RunUntil(() => CurrentName == "e4"));
        Assert.Equal("two", Settings.GetString("ChapterProgress"));
        // The draw is random, so either pool sequence may come up; the name drawn is read here and
        // used for the bundle and element expected below.
        Assert.True(scene.RunUntil(() => controller.currentStorySequence?.name is "pool-a" or "pool-b"));
        string drawn = controller.currentStorySequence!.name!;
        Assert.Equal("three", Settings.GetString("ChapterProgress"));
        // The random slot plays the drawn sequence's elements from the bundle named after it.
        Assert.True(scene.RunUntil(() => !controller.isLoadingAssetBundle));
        Assert.Equal(["shared", drawn], scene.LoadedBundles);

        Assert.True(scene.RunUntil(() => !controller.isActive));
        Assert.Equal(["e1", "e2", "e3", "e4", drawn == "pool-a" ? "pa" : "pb", "e5"], scene.Started);
        // Reaching the end deletes the saved chapter, so the next activation begins at the first
        // one.
        Assert.False(Settings.HasKey("ChapterProgress"));
        Assert.Equal(0, scene.Lines("GAME COMPLETE"));   // the start screen comes in the next frame
        scene.Frames(1);
        Assert.Equal(1, scene.Lines("GAME COMPLETE"));
        Assert.False(scene.backgroundAudio.backgroundAudioInstance);
    }

    /// <summary>
    /// In each row the saved name and the age of the clock decide the chapter. Chapter three has no
    /// expected first element because its first slot is a random draw.
    /// </summary>
    [Theory]
    [InlineData("two", 0, "two", "e4", 0)]            // resumes at the saved chapter's first sequence
    [InlineData("three", 0, "three", null, 0)]
    [InlineData("gone", 0, "one", "e1", 1)]           // a name no longer in the story starts over, with a warning
    [InlineData("two", 3, "one", "e1", 0)]            // the countdown ran out: progress and clock start over
    public void ActivationResumesAtTheSavedChapter(string saved, int startedDaysAgo, string chapter, string? firstElement, int warnings)
    {
        Settings.SetString("ChapterProgress", saved);
        var oldStart = scene.wallClockStart.AddDays(-startedDaysAgo);
        Settings.SetString("StartDateTime", oldStart.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));

        controller.Activate();

        Assert.Equal(chapter, controller.currentChapter!.name);
        // Both ways of starting over also rewrite the saved name: with "gone" stored, Settings
        // holds "one" afterwards.
        Assert.Equal(chapter == "one" ? "one" : saved, Settings.GetString("ChapterProgress"));
        Assert.Equal(warnings, scene.Lines("SAVED CHAPTER IS NOT IN THE STORY"));
        Assert.True(global::ui.TimeCodePanel.TryDecodeStartDate(Settings.GetString("StartDateTime"), out var start));
        // The old start survives only a real resume. Three days on the clock or an unknown chapter
        // name replaces it with the present moment.
        Assert.Equal(startedDaysAgo >= 3 || warnings > 0 ? scene.wallClockStart.AddSeconds(Time.time) : oldStart, start);
        scene.RunUntil(() => !controller.isLoadingAssetBundle);
        if (firstElement is not null) Assert.Equal(firstElement, CurrentName);
        int chapterIndex = controller.storyParser!.chapterList.FindIndex(c => c.name == chapter);
        // The index already points past the chapter being played: resuming at "two", index 1 in
        // the list, leaves 2 here.
        Assert.Equal(chapterIndex + 1, controller.nextChapterIndex);
    }

    [Fact]
    public void AStartAfterQuittingGoesOnFromTheSequenceReachedNotTheChaptersFirst()
    {
        controller.Activate();
        Assert.True(scene.RunUntil(() => scene.Started.Contains("e3")));
        // The place is stored as the zero-based sequence index, a space and the chapter name; s2
        // is the second sequence of chapter one, hence 1.
        Assert.Equal("1 one", Settings.GetString("StorySequenceProgress"));

        // The game quits here; the next start activates play again from the settings alone.
        controller.Activate();
        // Started keeps its entries across activations, so the resumed e3 shows up as a second
        // occurrence.
        Assert.True(scene.RunUntil(() => scene.Started.Count(e => e == "e3") == 2));
        // e1 and e2 appear once: the second activation did not replay s1.
        Assert.Equal(["e1", "e2", "e3", "e3"], scene.Started);
        Assert.Equal(1, scene.Lines("CHAPTER RESUMES AT SEQUENCE 1"));

        // A new chapter starts from its first sequence, and its own place is kept from there on.
        Assert.True(scene.RunUntil(() => CurrentName == "e4"));
        Assert.Equal("0 two", Settings.GetString("StorySequenceProgress"));
    }

    /// <summary>
    /// The saved place is used only if its index parses, lies within the chapter and its name
    /// matches the saved chapter. Chapter one has sequences 0 and 1, so 7 falls back to e1.
    /// </summary>
    [Theory]
    [InlineData("1 one", "e3")]       // the sequence reached
    [InlineData("1 two", "e1")]       // another chapter's place: the saved chapter's start
    [InlineData("7 one", "e1")]       // past the chapter's end (the story changed)
    [InlineData("x one", "e1")]
    [InlineData("", "e1")]            // a save from before places were kept
    public void TheSavedPlaceCountsOnlyForTheSavedChapter(string place, string first)
    {
        Settings.SetString("ChapterProgress", "one");
        // A start stored as now leaves the countdown unspent, so the saved chapter is not dropped
        // for lack of time.
        Settings.SetString("StartDateTime", scene.wallClockStart.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The empty row leaves the key unset rather than storing an empty string.
        if (place.Length > 0) Settings.SetString("StorySequenceProgress", place);
        controller.Activate();
        Assert.True(scene.RunUntil(() => scene.Started.Count > 0));
        Assert.Equal(first, scene.Started[0]);
    }

    [Fact]
    public void TheEndOfTheStoryForgetsThePlace()
    {
        controller.Activate();
        Assert.True(scene.RunUntil(() => !controller.isActive));
        Assert.False(Settings.HasKey("StorySequenceProgress"));
    }

    [Fact]
    public void HasSavedProgressNeedsAKnownChapterAndTimeLeft()
    {
        Assert.False(controller.HasSavedProgress());
        Settings.SetString("ChapterProgress", "two");
        // No start time is stored yet, and that counts as time left.
        Assert.True(controller.HasSavedProgress());
        // Three calendar days back is spent, so the answer turns false although the chapter is
        // still known.
        Settings.SetString("StartDateTime", scene.wallClockStart.AddDays(-3).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(controller.HasSavedProgress());
        Assert.False(Settings.HasKey("StartDateTime"));   // the countdown test deleted the spent clock
    }

    /// <summary>
    /// The second activation comes while the first one's loads are still pending. If the earlier
    /// answers were heard as well, a bundle or a start would appear twice.
    /// </summary>
    [Fact]
    public void AnActivationBeforeTheBundlesAnswerHearsOnlyItsOwnLoads()
    {
        controller.Activate();
        controller.Activate();

        Assert.True(scene.RunUntil(() => !controller.isLoadingAssetBundle));
        scene.Frames(3);
        Assert.Equal(["shared", "s1"], scene.LoadedBundles);
        Assert.Single(scene.Started);
    }
}

/// <summary>
/// Each test writes its own chapters and starts them through Play. The shared pool holds a single
/// sequence, so the first draw from it is certain and a second finds nothing.
/// </summary>
public class SequenceEdgeTests : IDisposable
{
    private ProgressionScene? scene;

    public void Dispose() => scene?.Dispose();

    /// <summary>
    /// Wraps the chapters in a story with the pool, builds the named bundles and activates at once.
    /// On return the bundles are still loading and nothing has started, so callers wait for Started
    /// before they act. The scene is kept in the field for Dispose.
    /// </summary>
    private ProgressionScene Play(string chapters, params string[] bundles)
    {
        scene = new ProgressionScene($"""
            <Story>
              <RandomStorySequences scarePool="pool">
                <StorySequence name="pool-only">{Sound("p1", trigger: "Immediate")}</StorySequence>
              </RandomStorySequences>
              {chapters}
            </Story>
            """, bundles);
        scene.controller.Activate();
        return scene;
    }

    [Fact]
    public void SkipNextSubScenePassesOneElementOverAndItsPreloadedPlayerGoes()
    {
        var s = Play($"""
            <Chapter name="one"><StorySequence name="s1">
              {Sound("E1", "3s", "Immediate")}{Sound("E2", trigger: "Immediate")}{Sound("E3", "3s", "Immediate")}{Sound("E4", trigger: "Immediate")}
            </StorySequence></Chapter>
            """, "shared", "s1");
        Assert.True(s.RunUntil(() => s.Started.Count == 1));
        // E1 is playing and E2 is preloaded at this point. The skip moves the walk past E2, so E3
        // becomes current and E4 the one preloaded.
        s.controller.SkipNextSubScene();

        Assert.True(s.RunUntil(() => s.controller.currentStoryElement?.name == "E3"));
        Assert.Equal("E4", s.controller.preloadingStoryElement?.name);
        // E2's player was prepared in advance and must leave the cache, though it was never
        // played.
        Assert.DoesNotContain(s.manager.cachedStoryElementList, c => c.storyElement.name == "E2");
        Assert.True(s.RunUntil(() => !s.controller.isActive));
        Assert.Equal(["E1", "E3", "E4"], s.Started);
    }

    /// <summary>
    /// An element that ends on a tap can also end because its contents run out. In that case the
    /// following element is skipped, so E1 leads straight to E3; with a tap in time E2 plays as
    /// usual.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "E1", "E3" })]        // its sound ends before any tap: E2 is passed over
    [InlineData(true, new[] { "E1", "E2", "E3" })]   // a tap ends it first: nothing is passed over
    public void ATapToEndElementWhoseContentsEndFirstPassesTheNextElementOver(bool tapWhileItPlays, string[] started)
    {
        var s = Play($"""
            <Chapter name="one"><StorySequence name="s1">
              {Sound("E1", "1s", "Immediate", extra: "endCondition=\"TapScreen\"")}{Sound("E2", trigger: "Immediate")}{Sound("E3", trigger: "Immediate")}
            </StorySequence></Chapter>
            """, "shared", "s1");
        Assert.True(s.RunUntil(() => s.Started.Count == 1));
        if (tapWhileItPlays)
        {
            // The pointer is held down over two frames so that the running element sees the tap
            // before its one-second sound ends.
            Input.state.PointerDown(default);
            try { s.Frames(2); }
            finally { Input.state.PointerUp(default); }
        }
        Assert.True(s.RunUntil(() => !s.controller.isActive));
        Assert.Equal(started, s.Started);
    }

    [Fact]
    public void ATapToEndElementPlayedOutsideTheStoryPassesNothingOfTheStoryOver()
    {
        var s = Play($"""
            <StoryElement name="elsewhere" endCondition="TapScreen"><CameraSpacePose/><AudioContent audioClip="1s"/></StoryElement>
            <Chapter name="one"><StorySequence name="s1">
              {Sound("E1", "3s", "Immediate")}{Sound("E2", trigger: "Immediate")}
            </StorySequence></Chapter>
            """, "shared", "s1");
        Assert.True(s.RunUntil(() => s.Started.Count == 1));
        // A screen plays a global element while the story's element plays; it ends by its contents.
        s.manager.PlayStoryElement(s.controller.storyParser!.globalStoryElementMap["elsewhere"], null);
        Assert.True(s.RunUntil(() => !s.controller.isActive));
        Assert.Equal(["E1", "E2"], s.Started);
    }

    [Fact]
    public void SequencesWithNothingToPlayAreSkippedWithOneWarningEach()
    {
        // The walk passes over "empty", plays p1 from the first draw, skips the second draw and
        // reaches E1. An unfilled random slot is named in the warning by its pool in brackets.
        var s = Play($"""
            <Chapter name="one">
              <StorySequence name="empty"/>
              <RandomStorySequence scarePool="pool"/>
              <RandomStorySequence scarePool="pool"/>
              <StorySequence name="s1">{Sound("E1", trigger: "Immediate")}</StorySequence>
            </Chapter>
            """, "shared", "s1", "pool-only");

        Assert.True(s.RunUntil(() => !s.controller.isActive));
        Assert.Equal(["p1", "E1"], s.Started);
        Assert.Equal(1, s.Lines("STORY SEQUENCE HAS NO ELEMENTS, SKIPPED: empty"));
        Assert.Equal(1, s.Lines("STORY SEQUENCE HAS NO ELEMENTS, SKIPPED: (pool)"));   // the second draw finds the pool used up
    }

    /// <summary>
    /// Runs once with the shared bundle and once without it. A load that fails costs one log line,
    /// and the elements of that sequence play all the same.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABundleThatDoesNotLoadIsNamedOnceAndPlayGoesOn(bool sharedBuilt)
    {
        // Three sequences: the missing shared bundle is asked for once in the activation, not at each of them.
        var s = Play($"""
            <Chapter name="one">
              <StorySequence name="missing">{Sound("E1", trigger: "Immediate")}</StorySequence>
              <StorySequence name="s1">{Sound("E2", trigger: "Immediate")}</StorySequence>
              <StorySequence name="s2" loadAssetBundle="false">{Sound("E3", trigger: "Immediate")}</StorySequence>
            </Chapter>
            """, sharedBuilt ? ["shared", "s1"] : ["s1"]);

        Assert.True(s.RunUntil(() => !s.controller.isActive));
        Assert.Equal(["E1", "E2", "E3"], s.Started);
        Assert.Equal(1, s.Lines("ASSET BUNDLE DID NOT LOAD: missing"));
        Assert.Equal(sharedBuilt ? 0 : 1, s.Lines("ASSET BUNDLE DID NOT LOAD: shared"));
        // This line is logged when the shared load has been answered, whether or not it succeeded.
        Assert.Equal(1, s.Lines("LOAD SHARED ASSET BUNDLE COMPLETE"));
    }

    /// <summary>
    /// No bundle is built for pool-only, so an attempt to load it shows as one failure line and no
    /// attempt as none. The step follows the loadAssetBundle setting of the random slot, not of the
    /// drawn sequence.
    /// </summary>
    [Theory]
    [InlineData("false", 0)]   // the story plays the pool from the shared bundle: so does the step
    [InlineData("true", 1)]    // the story loads a bundle named after the drawn sequence: so does the step
    public void APoolSequenceSteppedToLoadsABundleOnlyWhenTheStorysSlotsDo(string slotLoads, int bundleMisses)
    {
        var s = Play($"""
            <Chapter name="one">
              <StorySequence name="s1">{Sound("E1", "60s", "Immediate")}</StorySequence>
              <RandomStorySequence scarePool="pool" loadAssetBundle="{slotLoads}"/>
            </Chapter>
            """, "shared", "s1");
        // E1's sound lasts 60 seconds, so p1 can only start next because of the step.
        Assert.True(s.RunUntil(() => s.Started.Count == 1));
        // The reply gives the index of the slot in the chapter and the name of the sequence drawn
        // for it.
        Assert.Equal("1: pool-only", s.controller.PlayNextDebugStorySequence());
        Assert.True(s.RunUntil(() => s.Started.Count == 2));
        Assert.Equal("p1", s.Started[1]);
        Assert.Equal(bundleMisses, s.Lines("ASSET BUNDLE DID NOT LOAD: pool-only"));
    }

    [Fact]
    public void ADebugStepIsRefusedWhileABundleLoadsAndChangesNothing()
    {
        var s = Play($"""
            <Chapter name="one"><StorySequence name="s1">{Sound("E1", "60s", "Immediate")}</StorySequence></Chapter>
            """, "shared", "s1", "pool-only");
        // Play has just returned and no frame has run, so the loads are certain to be pending.
        Assert.True(s.controller.isLoadingAssetBundle);
        Assert.Equal("Cant play, asset bundle in process of loading", s.controller.PlayNextDebugStorySequence());
        Assert.Equal("Cant play, asset bundle in process of loading", s.controller.PlayPrevDebugStorySequence());
        Assert.True(s.RunUntil(() => s.Started.Count == 1));
        // Had a refused step moved the index or the current sequence, something other than E1 in
        // s1 would be playing here.
        Assert.Equal(["E1"], s.Started);
        Assert.Equal("s1", s.controller.currentStorySequence?.name);
    }
}
