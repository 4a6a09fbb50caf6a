/*
 * Checks how the manager makes players, caches them and hands them over. PreloadStoryElement
 * clones a template; its last argument decides whether the element starts as soon as it is
 * prepared (true) or waits in cachedStoryElementList for PlayStoryElement (false). Tests that need
 * a player to stay unprepared give it a video content, since the held video player reports only on
 * FinishPreparing.
 */
using Story;

namespace Hollowmere.Game.Tests.playback;

public class StoryElementPlayerManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts with an empty
    /// cache and log and a fresh clock.
    /// </summary>
    private readonly PlaybackScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(EndCondition.ContentComplete)]
    [InlineData(EndCondition.TapScreen)]
    [InlineData(EndCondition.Turn180)]
    [InlineData(EndCondition.LookUp)]
    public void AnElementWithoutContentsStartsInsideThePreloadAndEndsAHundredthOfASecondLater(EndCondition endCondition)
    {
        // The end is scheduled, not tested: neither the end condition nor its time holds it.
        var element = PlaybackScene.Element("empty");
        element.endCondition = endCondition;
        element.endConditionTime = 5;
        var player = scene.manager.PreloadStoryElement(element, scene.Completion("empty"), true)!;

        // With no content to wait for, the preload call itself starts the player and takes it out
        // of the cache before returning.
        Assert.True(player.hasInitRun);
        Assert.Empty(scene.manager.cachedStoryElementList);
        // 0.004 s frames: still playing at 0.008 s, ended by 0.012 s.
        scene.world.Step(0.004f);
        scene.world.Step(0.004f);
        Assert.Empty(scene.completions);
        // A player converts to true while it lives and to false once destroyed, although the C#
        // reference is still not null.
        Assert.True(player);
        scene.world.Step(0.004f);
        Assert.Single(scene.completions);
        Assert.False(player);
    }

    [Fact]
    public void PlayingAnUncachedElementLogsItsWayThroughThePreload()
    {
        var element = PlaybackScene.Element("e1", new SpriteContent { sprite = "x", secondsToWait = 1 });
        var player = scene.manager.PlayStoryElement(element, scene.Completion("e1"))!;

        var lines = scene.log.lines.Where(l => l.StartsWith("PLAYER: ", StringComparison.Ordinal)).ToList();
        // The numbers mark the route: 4 is logged when a new player has to be made, 3 when a
        // cached one is ready to start.
        Assert.Equal("PLAYER: PLAY STORY ELEMENT 1 e1", lines[0]);
        Assert.Equal("PLAYER: PLAY STORY ELEMENT 4 e1", lines[1]);
        // Element gives a camera-space pose, hence the screen template's clone. The line after
        // this one is left unchecked, though it still counts towards the index of the last.
        Assert.Equal($"PLAYER: PRELOAD STORY ELEMENT: e1 ScreenStoryElementPlayer(Clone) (Story.StoryElementPlayer) {player.GetInstanceID()}", lines[2]);
        Assert.Equal("PLAYER: PLAY STORY ELEMENT PRELOAD COMPLETE 2: e1", lines[4]);
        Assert.True(player.hasInitRun);
    }

    [Fact]
    public void ACachedPreloadedElementStartsInsidePlayWithThePreloadCallback()
    {
        var element = PlaybackScene.Element("e", new AudioContent { audioClip = "a" });
        // The content holds only the clip's name, so the clip may be registered after the element
        // is built, as long as it is there before the preload.
        scene.Clip("a", 0.5f);
        var preloaded = scene.manager.PreloadStoryElement(element, scene.Completion("preload-time"), false)!;
        Assert.False(preloaded.hasInitRun);
        Assert.Single(scene.manager.cachedStoryElementList);

        // The callback given here is not used: the cached player keeps the one from its preload,
        // as the label of the completion shows.
        var played = scene.manager.PlayStoryElement(element, scene.Completion("play-time"));
        Assert.Same(preloaded, played);
        Assert.True(preloaded.hasInitRun);
        Assert.Empty(scene.manager.cachedStoryElementList);
        Assert.Equal(1, scene.Lines("PLAYER: PLAY STORY ELEMENT 3 e"));
        scene.Run(1f);
        Assert.Single(scene.completions);
        Assert.StartsWith("preload-time@", scene.completions[0]);
    }

    [Fact]
    public void ACachedElementStillPreparingItsVideoStartsWhenTheVideoIsReady()
    {
        var element = PlaybackScene.Element("v", new SpriteContent { sprite = "s", secondsToWait = 1 }, new VideoContent { videoClip = "clip" });
        var player = scene.manager.PreloadStoryElement(element, scene.Completion("v"), false)!;
        Assert.False(player.isPreloadComplete);

        // Play returns the cached player at once but cannot start it yet; the request is
        // remembered until the video reports.
        Assert.Same(player, scene.manager.PlayStoryElement(element, scene.Completion("other")));
        Assert.False(player.hasInitRun);
        // Time alone must not start it, however many frames pass.
        scene.Run(0.5f);
        Assert.False(player.hasInitRun);

        ((HeldVideoContentPlayer)player.videoContentPlayer!).FinishPreparing();
        // The start happens inside FinishPreparing, with no frame between.
        Assert.True(player.hasInitRun);
        Assert.Empty(scene.manager.cachedStoryElementList);
    }

    [Fact]
    public void CancellingACachedPlayerDropsItsEntrySoTheNextPlayMakesANewPlayer()
    {
        var element = PlaybackScene.Element("c", new VideoContent { videoClip = "clip" });
        var first = scene.manager.PreloadStoryElement(element, scene.Completion("c"), false)!;
        // The unprepared video keeps the first player in the cache up to this call; Cancel
        // destroys it and removes its entry without waiting for a frame.
        first.Cancel();
        Assert.Empty(scene.manager.cachedStoryElementList);
        Assert.False(first);

        var second = scene.manager.PlayStoryElement(element, scene.Completion("c"));
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(1, scene.Lines("PLAYER: PLAY STORY ELEMENT 4 c"));
    }

    [Fact]
    public void AnElementCachedTwiceIsStartedFromItsEarlierEntryAndCancellingTheLaterLeavesTheEarlier()
    {
        var element = PlaybackScene.Element("twice", new VideoContent { videoClip = "clip" });
        var earlier = scene.manager.PreloadStoryElement(element, scene.Completion("earlier"), false)!;
        var later = scene.manager.PreloadStoryElement(element, scene.Completion("later"), false)!;
        // The lookup by element returns the entry that was added first.
        Assert.Same(earlier, scene.manager.GetCacheStoryElement(element)!.storyElementPlayer);

        // Both entries hold the same element, so removal has to go by player; going by element
        // would take the earlier one.
        later.Cancel();
        Assert.Single(scene.manager.cachedStoryElementList);
        Assert.Same(earlier, scene.manager.GetCacheStoryElement(element)!.storyElementPlayer);
    }

    [Fact]
    public void ACachedPlayerDestroyedFromOutsideLeavesTheCacheSoTheNextPlayMakesANewPlayer()
    {
        var element = PlaybackScene.Element("gone", new SpriteContent { sprite = "s", secondsToWait = 1 }, new VideoContent { videoClip = "clip" });
        var dead = scene.manager.PreloadStoryElement(element, scene.Completion("gone"), false)!;
        // Fetched before the destroy, so that the late report can still be sent through it.
        var deadVideo = (HeldVideoContentPlayer)dead.videoContentPlayer!;
        Hollowmere.Engine.Core.EngineObject.Destroy(dead.gameObject);   // not through Cancel
        Assert.Empty(scene.manager.cachedStoryElementList);

        // This must neither start the dead player nor count as the next player's video being
        // ready.
        deadVideo.FinishPreparing();   // a late report of the dead player's video
        var next = scene.manager.PlayStoryElement(element, scene.Completion("next"))!;
        Assert.NotSame(dead, next);
        Assert.True(next);
        Assert.Equal(1, scene.Lines("PLAYER: PLAY STORY ELEMENT 4 gone"));
        ((HeldVideoContentPlayer)next.videoContentPlayer!).FinishPreparing();
        Assert.True(next.hasInitRun);
        Assert.False(dead.hasInitRun);
        scene.Run(2f);
        // Only the new player showed its sprite; the dead one would have made it two.
        Assert.Equal(1, scene.Lines("PLAY SPRITE"));
        Assert.Equal(0, scene.timer.pendingOnDestroyedTargets);
    }

    [Theory]
    [InlineData(true, "WorldStoryElementPlayer(Clone)")]
    [InlineData(false, "ScreenStoryElementPlayer(Clone)")]
    public void TheFirstPoseAloneChoosesTheTemplateAndTheCloneGoesUnderTheTemplatesParent(bool worldFirst, string cloneName)
    {
        var element = new StoryElement { name = "p" };
        element.storyElementPoseList.Add(worldFirst ? new WorldSpacePose { distanceFromCamera = 2 } : new CameraSpacePose());
        // The second pose is of the other kind, so a choice made from any pose but the first would
        // pick the wrong template.
        element.storyElementPoseList.Add(worldFirst ? new CameraSpacePose() : new WorldSpacePose());
        element.storyElementContentList.Add(new VideoContent());
        var player = scene.manager.PreloadStoryElement(element, null, false)!;

        Assert.Equal(cloneName, player.gameObject.name);
        Assert.Same(scene.worldTemplate.transform.parent, player.transform.parent);
        // The template sleeps, and a clone copies that state, so the manager has to wake the
        // clone.
        Assert.True(player.gameObject.activeSelf);
        Assert.False(scene.worldTemplate.gameObject.activeSelf);
    }
}
