/*
 * Pins the exact output of the story check and the story summary. A fixture's text is parsed with
 * a StoryScriptLines at hand, and the model, those lines and the tags read from the same text go
 * into StoryScriptChecker.Check, whose warnings are formatted and compared as whole strings. The
 * remaining tests use an inline script to show that checking leaves the random pools as they were,
 * and cover the effect names and the summary's totals. Any change to a message's wording, place or
 * order shows up here.
 */
using Story;

namespace Hollowmere.Game.Tests.story;

/// <summary>What the story check warns about: scripts that read but would stumble in play.</summary>
public class StoryScriptCheckerTests
{
    /// <summary>
    /// Runs the whole check on one fixture and gives its warnings as printed. The fixture name
    /// serves twice: PathOf turns it into the path to read, and Format puts it in front of each
    /// line and position, so expected strings start with the bare file name.
    /// </summary>
    private static List<string> WarningsOf(string fixture)
    {
        // One instance has to go through both calls: it is handed to the parser during the reading
        // and then to the checker, which reports places by line and position.
        var lines = new StoryScriptLines();
        // The text is read once and shared, so the parsed model and the separately read tags
        // describe the same script and their positions agree.
        string text = File.ReadAllText(StoryFixtures.PathOf(fixture));
        var parser = new StoryParser(text, fixture, lines);
        return StoryScriptChecker.Check(parser, lines, StoryScriptTags.Read(text)).Select(w => w.Format(fixture)).ToList();
    }

    public static TheoryData<string, string[]> Stumbles => new()
    {
        { "warnings.xml", new[]
        {
            "warnings.xml:1:2: warning: there is no global story element \"player-amber-alert\" (a <StoryElement name=\"player-amber-alert\"> outside any sequence); the game plays it by name",
            "warnings.xml:8:6: warning: story sequence \"empty\" has no story elements",
            "warnings.xml:10:8: warning: story element \"no-pose\" has no pose (<WorldSpacePose> or <CameraSpacePose>); it cannot be played",
            "warnings.xml:13:10: warning: special effect \"ash\" is not one the game knows; it does nothing (did you mean \"Ash\"?)",
            "warnings.xml:14:10: warning: special effect \"Glow\" is not one the game knows; it does nothing",
            "warnings.xml:17:8: warning: <storyElement> is ignored: element names are matched exactly; did you mean <StoryElement>?",
            "warnings.xml:20:6: warning: random slot draws from pool \"missing\", but there is no <RandomStorySequences scarePool=\"missing\">",
            "warnings.xml:21:6: warning: random slot has neither \"scarePool\" nor \"byName\"; it has no pool to draw from",
            "warnings.xml:22:6: warning: random slot names \"nobody\" (byName) but no sequence of any pool has that name; it plays nothing",
            "warnings.xml:23:6: warning: random slot names \"t2\" of pool \"two\", which random slots also draw from: if a draw has played it first, this slot plays nothing",
            "warnings.xml:24:6: warning: random slot names \"t2\" again: an earlier slot played it through, so this one plays nothing",
            "warnings.xml:26:6: warning: story element \"lost\" follows the <RandomStorySequence> of line 25 and lands in the slot's own list, where it is never played",
            "warnings.xml:30:6: warning: random slot is draw 3 from pool \"two\" counting from the first chapter, but the pool holds 2 sequence(s): played on without a new start, it runs dry in chapter \"c2\"",
            "warnings.xml:31:6: warning: random slot is draw 3 from pool \"two\" in chapter \"c2\", but the pool holds 2 sequence(s): it runs dry",
        } },
        // The map keeps the last global element of a name; an element inside a sequence is no global one.
        { "duplicate-globals.xml", new[]
        {
            "duplicate-globals.xml:2:4: warning: global story element \"hollowmere-fail\" is replaced by the later one of the same name at line 8: only that one is played by name, never this one",
            "duplicate-globals.xml:6:6: warning: global story element \"hollowmere-fail\" is replaced by the later one of the same name at line 8: only that one is played by name, never this one",
        } },
        // Written as empty elements, "p-empty" and "open" stay current and take what follows them,
        // the two global elements included; "closed" is followed by another sequence and stays empty.
        { "empty-element-sequence.xml", new[]
        {
            "empty-element-sequence.xml:1:2: warning: there is no global story element \"hollowmere-fail\" (a <StoryElement name=\"hollowmere-fail\"> outside any sequence); the game plays it by name",
            "empty-element-sequence.xml:1:2: warning: there is no global story element \"player-amber-alert\" (a <StoryElement name=\"player-amber-alert\"> outside any sequence); the game plays it by name",
            "empty-element-sequence.xml:6:4: warning: story element \"player-amber-alert\" lands in story sequence \"p-empty\" of line 4: written as an empty element (<StorySequence/>), that sequence stays the current one until another sequence starts, so this element is not a global story element",
            "empty-element-sequence.xml:8:6: warning: story sequence \"written-out\" has no story elements",
            "empty-element-sequence.xml:9:6: warning: story sequence \"closed\" has no story elements",
            "empty-element-sequence.xml:11:6: warning: story element \"sibling\" lands in story sequence \"open\" of line 10: written as an empty element (<StorySequence/>), that sequence stays the current one until another sequence starts",
            "empty-element-sequence.xml:13:4: warning: story element \"hollowmere-fail\" lands in story sequence \"open\" of line 10: written as an empty element (<StorySequence/>), that sequence stays the current one until another sequence starts, so this element is not a global story element",
        } },
        // Two draws from three leave the last; two from two reach it; a pool of one is drawn whole;
        // a pool only named by slots is never drawn at all.
        { "undrawn-pool-sequence.xml", new[]
        {
            "undrawn-pool-sequence.xml:5:6: warning: story sequence \"c\" is the last of pool \"three\" and is never drawn: a draw takes the last sequence only when it is the only one left, and the random slots draw 2 of the pool's 3 sequences",
        } },
    };

    [Theory]
    [MemberData(nameof(Stumbles))]
    public void EachStumbleIsWarnedAtItsLine(string fixture, string[] expected)
    {
        // Compares item by item, so the order counts too: warnings come sorted by their place in
        // the script, with those about the script as a whole at the root element, 1:2.
        Assert.Equal(expected, WarningsOf(fixture));
    }

    /// <summary>
    /// Two promises in one test: a script that meets the checker's demands gives no warnings, and
    /// neither the check nor the summary uses up a pool or fills a slot.
    /// </summary>
    [Fact]
    public void ASoundScriptHasNoWarningsAndCheckingNeverDraws()
    {
        var lines = new StoryScriptLines();
        // Balanced so that no rule fires. Pool "scares" holds 2 sequences and is drawn once in
        // "c1" and once in "c2", so the second draw reaches the last one and the pool does not run
        // dry. Sequence "n" is named by a single slot and sits in a pool without draws. Both
        // global elements the game plays by name are there, and each element has a pose. Removing
        // any of these brings a warning back.
        const string text = """
            <S>
              <RandomStorySequences scarePool="scares">
                <StorySequence name="a"><StoryElement name="a1"><CameraSpacePose/><SpecialEffect name="Ash"/></StoryElement></StorySequence>
                <StorySequence name="b"><StoryElement name="b1"><CameraSpacePose/></StoryElement></StorySequence>
              </RandomStorySequences>
              <RandomStorySequences scarePool="named">
                <StorySequence name="n"><StoryElement name="n1"><WorldSpacePose/></StoryElement></StorySequence>
              </RandomStorySequences>
              <StoryElement name="hollowmere-fail"><CameraSpacePose/></StoryElement>
              <StoryElement name="player-amber-alert"><CameraSpacePose/></StoryElement>
              <Chapter name="c1"><RandomStorySequence scarePool="scares"/><RandomStorySequence byName="n"/></Chapter>
              <Chapter name="c2"><RandomStorySequence scarePool="scares"/></Chapter>
            </S>
            """;
        var parser = new StoryParser(text, "t.xml", lines);
        // Starts from full pools, so the count of 2 at the end can be compared with what the
        // script declares.
        parser.ResetRandomStorySequences();
        Assert.Empty(StoryScriptChecker.Check(parser, lines, StoryScriptTags.Read(text)));
        // The result is dropped on purpose: the call is here so that the assertions after it cover
        // the summary as well as the check.
        StoryScriptSummary.Describe(parser);
        // Index 1 is the second slot of chapter "c1", the one with byName="n". Resolving that name
        // to judge the slot must not store the sequence in it, so it still holds null.
        var slot = (RandomStorySequence)parser.chapterList[0].storySequenceList[1];
        Assert.Null(slot.storySequence);
        // Sequences "a" and "b" are both still available. A check that simulated the two draws on
        // the parser's own list would leave fewer.
        Assert.Equal(2, parser.availableStorySequenceListDictionary["scares"].Count);
    }

    [Fact]
    public void EveryWordOfTheEffectTableIsKnownExactly()
    {
        // Distinct drops repeats before counting, so this is the number of different words. The
        // coverage report prints the same total, as in "1 of 24", and both expectations change
        // when an effect is added.
        Assert.Equal(24, SpecialEffectNames.all.Distinct().Count());
        Assert.All(SpecialEffectNames.all, n => Assert.True(SpecialEffectNames.IsKnown(n)));
        // Case matters: "Ash" is an effect and "ash" is not, which is what the warning with "did
        // you mean" in warnings.xml rests on.
        Assert.False(SpecialEffectNames.IsKnown("ash"));
        Assert.False(SpecialEffectNames.IsKnown(""));
        // A missing name is answered with false rather than an exception, so callers can pass an
        // absent attribute straight in.
        Assert.False(SpecialEffectNames.IsKnown(null));
    }

    [Fact]
    public void TheSummaryCountsEachKind()
    {
        var summary = StoryScriptSummary.Describe(StoryFixtures.Read("small-dump.xml"));
        // The totals can be checked against their parts: 1 fixed, 1 random slot and 1 in pools
        // make 3 sequences, and eleven content kinds with one each make 11 contents. The order of
        // kinds and the quoting of names are part of the expectation.
        Assert.Equal(new[]
        {
            "chapters: 1",
            "sequences: 3 (1 fixed, 1 random slots, 1 in pools)",
            "story elements: 4",
            "contents: 11 (PentagramContent 1, VideoContent 1, Video360Content 1, MeshContent 1, PixieContent 1, SpriteContent 1, "
                + "AudioContent 1, BackgroundAudioContent 1, TextMessageContent 1, AmberAlertContent 1, IncomingCallContent 1)",
            "LED events: 3, special effects: 3, poses: 4",
            "pools: 1 (\"scares\" 1)",
            "global story elements: 2 (\"hollowmere-fail\", \"player-amber-alert\")",
        }, summary);
    }
}
