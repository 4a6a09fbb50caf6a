/*
 * Compares the log output of a parsed story with a fixed list of lines, so a changed word,
 * separator or order fails. The first test dumps a whole script through StoryParser.Log, and the
 * second logs bare records that no script has filled. Both catch their lines with
 * StoryFixtures.Logged.
 */
using Story;

namespace Hollowmere.Game.Tests.story;

/// <summary>The model's log dump, line for line, in the game's fixed texts.</summary>
public class StoryDumpTests
{
    [Fact]
    public void TheDumpWritesEveryRecordInItsOwnText()
    {
        var parser = StoryFixtures.Read("small-dump.xml");
        // The pools must be drawable before the dump, because logging a random slot draws its
        // sequence. The last expected line, "only-scare", is the name of that draw.
        parser.ResetRandomStorySequences();
        var lines = StoryFixtures.Logged(parser.Log);
        // Global elements come before chapters. Within an element the order is LED events, special
        // effects, contents, then poses, and a missing text leaves its place empty between the
        // colons.
        Assert.Equal(new[]
        {
            "*********** GLOBAL STORY ELEMENTS: ",
            "*** STORY ELEMENT: hollowmere-fail: Immediate: TapScreen: 1.5",
            "LED EVENT: On: 2.5",
            "SPECIAL EFFECT: CutToBlack",
            "VIDEO CONTENT: fail-audio: fail",
            "CAMERA SPACE POSE: ",
            "*** STORY ELEMENT: player-amber-alert: Immediate: ContentComplete: 0",
            "AMBER ALERT CONTENT: ALERT: : line two: ",
            "*********** CHAPTER: night-1",
            "******* STORY SEQUENCE: first",
            "*** STORY ELEMENT: e1: Movement: ContentComplete: 10",
            "LED EVENT: Flickering: 3",
            "LED EVENT: Off: 0",
            "SPECIAL EFFECT: Ash",
            "SPECIAL EFFECT: ",
            "PREFAB CONTENT: chair: 0: -1.25: 1",
            "PIXIE CONTENT: wisp: loop: 2",
            "SPRITE CONTENT: : prints: Floor: 0",
            "PENTAGRAM CONTENT: sa: : : lv",
            "TEXT MESSAGE CONTENT: hello: 6",
            "AUDIO CONTENT: knock",
            "BACKGROUND AUDIO CONTENT: ",
            "INCOMING CALL CONTENT: ",
            "VIDEO 360 CONTENT: all-around",
            "WORLD SPACE POSE: 3: -90: 0.5",
            "CAMERA SPACE POSE: ",
            "******* RANDOM STORY SEQUENCE: only-scare",
        }, lines);
    }

    [Fact]
    public void TheBaseRecordsHaveTextsOfTheirOwn()
    {
        // No parser is involved: the records are logged with their default fields, so a null name
        // must print as nothing and not throw.
        var lines = StoryFixtures.Logged(() =>
        {
            new StoryElementContent().Log();
            new StoryElementPose().Log();
            new Chapter().Log();
            new StorySequence().Log();
        });
        Assert.Equal(new[] { "STORY ELEMENT CONTENT: ", "STORY ELEMENT POSE: ", "*********** CHAPTER: ", "******* STORY SEQUENCE: " }, lines);
    }
}
