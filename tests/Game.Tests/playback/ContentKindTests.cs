/*
 * Sends script tags through the parser, the table of content kinds and an element player whose
 * content players are replaced by subclasses that write a log line for each request. A test
 * remembers the length of the log, makes one call on the element player and compares the requests
 * logged since then. Kinds without a content player, the sounds and the panels, are recognised by
 * the audio lists or the active panel instead.
 */
using Content;
using Story;
using ui;

namespace Hollowmere.Game.Tests.playback;

/// <summary>
/// Every content kind from its tag in a script to its end: the reader makes the record of the
/// same name, the element player hands it to the player the game gives that kind, readies it at
/// preload only where the kind needs preparing, and stops its player at the element's end only
/// where the kind is stopped. Content players here only note what they are asked to do.
/// </summary>
public class ContentKindTests : IDisposable
{
    private readonly PlaybackScene scene = new();

    public void Dispose() => scene.Dispose();

    private const string Said = "CONTENT PLAYER WAS ASKED: ";

    /// <summary>
    /// Logs the name of the base type, so that NotingVideo reports as "VideoContentPlayer", the
    /// name used in the test table. This holds only while the noting classes derive directly from
    /// the game's players.
    /// </summary>
    private static void Note(StoryContentPlayer player, string what) =>
        Debug.Log(Said + player.GetType().BaseType!.Name + " " + what);

    private sealed class NotingPentagram : PentagramContentPlayer
    {
        public override void InitContent() => Note(this, "play");
        public override void CleanupContent() => Note(this, "stop");
    }

    /// <summary>
    /// The two video kinds override the preload as well, and their override only logs. The preload
    /// therefore stays open until the test calls Prepared, which raises the inherited callback.
    /// </summary>
    private sealed class NotingVideo : VideoContentPlayer
    {
        public override void PreloadContent() => Note(this, "prepare");
        public override void InitContent() => Note(this, "play");
        public override void CleanupContent() => Note(this, "stop");
        public void Prepared() => onContentPreloadComplete?.Invoke();
    }

    private sealed class NotingVideo360 : Video360ContentPlayer
    {
        public override void PreloadContent() => Note(this, "prepare");
        public override void InitContent() => Note(this, "play");
        public override void CleanupContent() => Note(this, "stop");
        public void Prepared() => onContentPreloadComplete?.Invoke();
    }

    private sealed class NotingMesh : MeshContentPlayer
    {
        public override void InitContent() => Note(this, "play");
        public override void CleanupContent() => Note(this, "stop");
    }

    private sealed class NotingPixie : PixieContentPlayer
    {
        public override void InitContent() => Note(this, "play");
        public override void CleanupContent() => Note(this, "stop");
    }

    private sealed class NotingSprite : SpriteContentPlayer
    {
        public override void InitContent() => Note(this, "play");
        public override void CleanupContent() => Note(this, "stop");
    }

    /// <summary>
    /// Puts each noting player on a child object of its own. No field is assigned here; the test
    /// reads the players back through the element player, for instance as videoContentPlayer.
    /// </summary>
    private static StoryElementPlayer NotingElementPlayer()
    {
        var root = new GameObject("NotingStoryElementPlayer");
        var player = root.AddComponent<StoryElementPlayer>();
        Child<NotingPentagram>(root);
        Child<NotingVideo>(root);
        Child<NotingVideo360>(root);
        Child<NotingMesh>(root);
        Child<NotingPixie>(root);
        Child<NotingSprite>(root);
        return player;
    }

    private static void Child<T>(GameObject parent) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<T>();
    }

    private static InGamePanel[] Panels() => [Panel<TextMessagePanel>(), Panel<AmberAlertPanel>(), Panel<IncomingCallPanel>()];

    private static T Panel<T>() where T : InGamePanel, new()
    {
        var go = new GameObject(typeof(T).Name);
        // Kept inactive while the components are added, so the panel doesn't wake before its
        // RectTransform and CanvasGroup are on the object.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var panel = go.AddService<T>();
        go.SetActive(true);   // wakes: the service is there, the panel hides itself
        return panel;
    }

    /// <summary>
    /// Wraps the tag in a minimal story with one element called "one" and fetches that element from
    /// the parser's map under the same name. The tag must be well-formed XML.
    /// </summary>
    private static StoryElement ReadElement(string contentTag)
    {
        var parser = new StoryParser($"""<Story><StoryElement name="one"><CameraSpacePose/>{contentTag}</StoryElement></Story>""");
        return parser.globalStoryElementMap["one"];
    }

    /// <summary>
    /// Turns the log lines from an index onwards into bare requests: "CONTENT PLAYER WAS ASKED:
    /// VideoContentPlayer play" becomes "VideoContentPlayer play". Other log lines are dropped.
    /// </summary>
    private List<string> Asked(int from) =>
        scene.log.lines.Skip(from).Where(l => l.StartsWith(Said, StringComparison.Ordinal)).Select(l => l[Said.Length..]).ToList();

    /// <summary>How the game plays each kind: its content player (or what else shows it), prepared first, stopped at the end.</summary>
    [Theory]
    [InlineData("PentagramContent", "PentagramContentPlayer", false, true)]
    [InlineData("VideoContent", "VideoContentPlayer", true, true)]
    [InlineData("Video360Content", "Video360ContentPlayer", true, true)]
    [InlineData("MeshContent", "MeshContentPlayer", false, false)]
    [InlineData("PixieContent", "PixieContentPlayer", false, true)]
    [InlineData("SpriteContent", "SpriteContentPlayer", false, false)]
    [InlineData("AudioContent", "sound", false, false)]
    [InlineData("BackgroundAudioContent", "bed", false, false)]
    [InlineData("TextMessageContent", "TextMessagePanel", false, false)]
    [InlineData("AmberAlertContent", "AmberAlertPanel", false, false)]
    [InlineData("IncomingCallContent", "IncomingCallPanel", false, false)]
    public void EachKindIsReadAsItsRecordAndPlayedByItsOwnPlayer(string elementName, string playedBy, bool prepared, bool stopped)
    {
        var element = ReadElement($"""<{elementName} delay="0.5" audioClip="bed"/>""");
        var content = Assert.Single(element.storyElementContentList);
        Assert.Equal(elementName, content.GetType().Name);
        Assert.Equal(0.5f, content.delay);
        // A kind that needs no preparing counts as preloaded from the moment it is read, so the
        // flag is the opposite of the prepared column.
        Assert.Equal(!prepared, content.isStoryElementContentPreloadComplete);
        // No frame is stepped between Init and the checks, so the half second read from the tag
        // has to go for the content to start within Init.
        content.delay = 0f;

        scene.Clip("bed", 30f);
        var panels = Panels();
        var player = NotingElementPlayer();
        // Taken after the panels and players are built, so that nothing logged while they wake is
        // counted.
        int from = scene.log.lines.Count;
        bool readied = false;
        player.Preload(element, _ => readied = true);
        // Without preparing, the callback comes before Preload returns; with it, the callback
        // waits for the video player's own report.
        Assert.Equal(!prepared, readied);
        Assert.Equal(prepared ? [playedBy + " prepare"] : Array.Empty<string>(), Asked(from));
        if (prepared)
        {
            (player.videoContentPlayer as NotingVideo)?.Prepared();
            (player.video360ContentPlayer as NotingVideo360)?.Prepared();
            Assert.True(readied);
        }

        from = scene.log.lines.Count;
        player.Init(element, scene.Completion("one"));
        var asked = Asked(from);
        switch (playedBy)
        {
            case "sound":
                Assert.Empty(asked);
                Assert.Single(player.audioInstanceList);
                break;
            case "bed":
                Assert.Empty(asked);
                // This list is static, shared by all element players, so a background sound left
                // over from elsewhere would break the count.
                Assert.Single(StoryElementPlayer.backgroundAudioInstanceList);
                break;
            // Takes the three panel rows: no content player may be asked, and the panel must be
            // both the active one and visible.
            case var panelName when panelName.EndsWith("Panel", StringComparison.Ordinal):
                Assert.Empty(asked);
                Assert.Equal(panelName, player.activeInGamePanel?.GetType().Name);
                Assert.True(player.activeInGamePanel!.gameObject.activeSelf);
                break;
            default:
                Assert.Equal([playedBy + " play"], asked);
                break;
        }

        from = scene.log.lines.Count;
        // Cancelling stops the content without reporting the element as complete, hence the empty
        // completions below.
        player.Cancel();
        // Mesh and sprite were asked to play but are not asked to stop, so for them the list stays
        // empty.
        Assert.Equal(stopped ? [playedBy + " stop"] : Array.Empty<string>(), Asked(from));
        Assert.Empty(scene.completions);
        // Checks all three panels, which covers both the one just shown and the two that had to
        // stay hidden.
        foreach (var panel in panels) Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void EveryKindOfTheTableIsReadAndAnyOtherTagIsNot()
    {
        // Walks the game's own table, so a kind added there is tested without a change here,
        // provided its tag equals the name of its record type.
        foreach (var kind in StoryContentKinds.all)
        {
            var content = Assert.Single(ReadElement($"<{kind.elementName}/>").storyElementContentList);
            Assert.IsType(kind.recordType, content);
            Assert.Equal(kind.elementName, kind.recordType.Name);
            Assert.Same(kind, StoryContentKinds.Of(content));
        }
        // An unknown tag is skipped without an exception, and tags are matched by case:
        // "videocontent" is not "VideoContent".
        Assert.Empty(ReadElement("<ImageContent/><videocontent/>").storyElementContentList);
    }
}
