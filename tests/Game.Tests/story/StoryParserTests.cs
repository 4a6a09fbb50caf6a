/*
 * Feeds small inline scripts to StoryParser and checks which list or map each record ends in. The
 * parser tracks the current records rather than the nesting of tags, so the tests centre on what
 * ends a current record and what doesn't. An end tag closes a sequence, but a self-closing tag
 * brings no end tag and leaves its record current. Further tests cover repeated names, the
 * gathering of alert text and the recorded script positions.
 */
using Story;

namespace Hollowmere.Game.Tests.story;

/// <summary>Where the reader puts records: decided by the current records when a start tag is read.</summary>
public class StoryParserTests
{
    private static StoryParser Read(string xml) => new(xml);

    private static IEnumerable<string?> Names(StorySequence s) => s.storyElementList.Select(e => e.name);

    /// <summary>
    /// "storyelement" makes no record. "e" is self-closing and so stays current, and the pose
    /// inside the unknown wrapper goes to it.
    /// </summary>
    [Fact]
    public void ElementNamesInAnotherLetterCaseAreIgnoredButTheirChildrenAreRead()
    {
        var p = Read("""
            <S><Chapter name="c"><StorySequence name="s">
              <storyelement name="lower"/>
              <StoryElement name="e"/>
              <wrapper><CameraSpacePose/></wrapper>
            </StorySequence></Chapter></S>
            """);
        var s = p.chapterList[0].storySequenceList[0];
        Assert.Equal(new[] { "e" }, Names(s));
        Assert.Single(s.storyElementList[0].storyElementPoseList);
        Assert.Empty(p.globalStoryElementMap);
    }

    /// <summary>
    /// The end tag of "s" leaves no current sequence, so "after-s" goes to the global map although
    /// it stands inside the chapter. The slot is self-closing and stays current, so it receives
    /// "after-slot".
    /// </summary>
    [Fact]
    public void AnElementAfterAnEndedSequenceIsGlobalAndOneAfterASlotLandsInTheSlotsOwnList()
    {
        var p = Read("""
            <S>
              <StoryElement name="top"/>
              <Chapter name="c">
                <StorySequence name="s"><StoryElement name="in-s"/></StorySequence>
                <StoryElement name="after-s"/>
                <RandomStorySequence scarePool="x"/>
                <StoryElement name="after-slot"/>
              </Chapter>
            </S>
            """);
        Assert.Equal(new[] { "top", "after-s" }, p.globalStoryElementMap.Keys);
        var slot = Assert.IsType<RandomStorySequence>(p.chapterList[0].storySequenceList[1]);
        Assert.Equal(new[] { "after-slot" }, Names(slot));
    }

    /// <summary>
    /// Even the chapter's end tag doesn't end the sequence: "stray" stands outside the chapter and
    /// still lands in "s".
    /// </summary>
    [Fact]
    public void AnEmptyElementSequenceStaysCurrent()
    {
        var p = Read("""<S><Chapter name="c"><StorySequence name="s"/></Chapter><StoryElement name="stray"/></S>""");
        Assert.Equal(new[] { "stray" }, Names(p.chapterList[0].storySequenceList[0]));
        Assert.Empty(p.globalStoryElementMap);
    }

    /// <summary>
    /// Reusing a key swaps the value but keeps the key's first place, so g1 still precedes g2 while
    /// its wait becomes 2. Pools are replaced whole, not merged: "p" ends with only "b". The list
    /// of all random sequences just grows and keeps "a".
    /// </summary>
    [Fact]
    public void ALaterPoolOfTheSameNameReplacesTheEarlierAndALaterGlobalReplacesInPlace()
    {
        var p = Read("""
            <S>
              <StoryElement name="g1" secondsToWait="1"/><StoryElement name="g2"/><StoryElement name="g1" secondsToWait="2"/>
              <RandomStorySequences scarePool="p"><StorySequence name="a"/></RandomStorySequences>
              <RandomStorySequences scarePool="q"><StorySequence name="q1"></StorySequence></RandomStorySequences>
              <RandomStorySequences scarePool="p"><StorySequence name="b"></StorySequence></RandomStorySequences>
            </S>
            """);
        Assert.Equal(new[] { "g1", "g2" }, p.globalStoryElementMap.Keys);
        Assert.Equal(2f, p.globalStoryElementMap["g1"].secondsToWait);
        Assert.Equal(new[] { "p", "q" }, p.randomStorySequenceListDictionary.Keys);
        Assert.Equal(new[] { "b" }, p.randomStorySequenceListDictionary["p"].Select(s => s.name));
        Assert.Equal(new[] { "a", "q1", "b" }, p.allRandomStorySequenceList.Select(s => s.name));
        Assert.Null(p.GetNextRandomStorySequenceByName("a"));      // only in the list of all
        Assert.Empty(p.availableStorySequenceListDictionary);       // until the pools are made drawable
    }

    /// <summary>
    /// A start tag clears the gathered text and the line's own end tag stores it. In the title,
    /// &lt;b&gt; discards "lost ", then "bold" and " found &amp; kept" join across &lt;/b&gt;. A
    /// comment doesn't split the text, and CDATA isn't gathered. Spaces alone give an empty string,
    /// while a self-closing line has no end tag to store anything and stays null.
    /// </summary>
    [Fact]
    public void AmberAlertLinesTakeTheTextGatheredSinceTheLastStartTag()
    {
        var p = Read("""
            <S><StoryElement name="g"><AmberAlertContent>
              <AmberAlertTitle>lost <b>bold</b> found &amp; kept</AmberAlertTitle>
              <AmberAlertLine1>a<!-- split -->b<![CDATA[ not this ]]>c</AmberAlertLine1>
              <AmberAlertLine2>   </AmberAlertLine2>
              <AmberAlertLine3/>
            </AmberAlertContent></StoryElement></S>
            """);
        var amber = (AmberAlertContent)p.globalStoryElementMap["g"].storyElementContentList[0];
        Assert.Equal(("bold found & kept", "abc", "", null), (amber.title, amber.line1, amber.line2, amber.line3));
    }

    /// <summary>
    /// Ending element "a" doesn't clear the current alert. "b" has no alert of its own, so its
    /// title is written into a's.
    /// </summary>
    [Fact]
    public void AnAmberLineGoesToTheLastAmberAlertEvenInALaterElement()
    {
        var p = Read("""
            <S><StoryElement name="a"><AmberAlertContent/></StoryElement>
               <StoryElement name="b"><AmberAlertTitle>late</AmberAlertTitle></StoryElement></S>
            """);
        Assert.Equal("late", ((AmberAlertContent)p.globalStoryElementMap["a"].storyElementContentList[0]).title);
    }

    /// <summary>
    /// Lines and columns count from 1, and the column is that of the tag's name, just after the
    /// bracket: &lt;S&gt; opens the text and gives (1, 2). An unknown element has no record to look
    /// up, so its name and position are listed in ignoredElements.
    /// </summary>
    [Fact]
    public void TheLineTableKnowsWhereEachRecordWasWritten()
    {
        var lines = new StoryScriptLines();
        var p = new StoryParser("<S>\n  <Chapter name=\"c\">\n    <StorySequence name=\"s\">\n      <StoryElement name=\"e\"><Odd/></StoryElement>\n"
            + "    </StorySequence>\n  </Chapter>\n</S>", "x.xml", lines);
        var sequence = p.chapterList[0].storySequenceList[0];
        Assert.Equal(new ScriptPosition(1, 2), lines.documentElement);
        Assert.Equal(new ScriptPosition(2, 4), lines.Of(p.chapterList[0]));
        Assert.Equal(new ScriptPosition(3, 6), lines.Of(sequence));
        Assert.Equal(new ScriptPosition(4, 8), lines.Of(sequence.storyElementList[0]));
        Assert.Equal(("Odd", new ScriptPosition(4, 31)), Assert.Single(lines.ignoredElements));
    }
}
