/*
 * Feeds StoryParser broken scripts and checks the StoryScriptException that ends the reading: its
 * line, its position and its reason, word for word in most cases. Some scripts come from fixture
 * files; the others are short strings wrapped in a root element so that positions are easy to
 * count. Lines and positions count from 1, and a position points at the name of the tag or
 * attribute at fault, not at the bracket before it. The last tests cover document type
 * declarations and the absence of a half-built model.
 */
using Story;

namespace Hollowmere.Game.Tests.story;

/// <summary>A fault ends the reading with its place, and the constructor gives no model.</summary>
public class StoryScriptErrorTests
{
    /// <summary>
    /// Values are matched strictly: "yes" is no boolean, and "lockCamera" is refused because enum
    /// names are case-sensitive. In the malformed case 4:7 is the place of the end tag, while the
    /// start tag's place is part of the reason. XmlException normally ends its message with a line
    /// and position of its own; the expected reason leaves that out, since the exception already
    /// carries both.
    /// </summary>
    [Theory]
    [InlineData("bad-number.xml", 4, 30, "attribute \"secondsToWait\" of <StoryElement> is \"ten\", not a number")]
    [InlineData("bad-bool.xml", 3, 29, "attribute \"loadAssetBundle\" of <StorySequence> is \"yes\", not true or false")]
    [InlineData("bad-enum.xml", 5, 35, "attribute \"deactivateEvent\" of <SpecialEffect> is \"lockCamera\", not one of Default, LockCamera, UnlockCamera")]
    [InlineData("malformed.xml", 4, 7, "malformed XML: The 'StorySequence' start tag on line 3 position 6 does not match the end tag of 'Chapter'.")]
    public void ABrokenFixtureNamesFileLinePositionAndWhatWasWrong(string fixture, int line, int position, string reason)
    {
        var e = Assert.Throws<StoryScriptException>(() => StoryFixtures.Read(fixture));
        // Compared as one tuple, so a failure shows all four values together.
        Assert.Equal((fixture, line, position, reason), (e.scriptName, e.lineNumber, e.linePosition, e.reason));
        // The message is put together from the same four parts, for instance "bad-number.xml:4:30:
        // " and then the reason, a form that editors and build logs can follow to the place.
        Assert.Equal($"{fixture}:{line}:{position}: {reason}", e.Message);
    }

    /// <summary>
    /// An empty text and one holding only a comment take the same route: the XML reader reaches the
    /// end without finding a root, and that must surface as a StoryScriptException like any other
    /// fault.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<!-- nothing but a comment -->")]
    public void AScriptWithNoElementFailsAtItsStart(string script)
    {
        var e = Assert.Throws<StoryScriptException>(() => new StoryParser(script, "t.xml"));
        Assert.Equal(1, e.lineNumber);
        // Only a lower bound: the exact position at the end of such a text is left open, but it
        // must be a usable one and not 0.
        Assert.True(e.linePosition >= 1, e.Message);
        Assert.Contains("Root element is missing", e.reason);
    }

    /// <summary>
    /// Without a second argument the constructor reports the script as "story.xml".
    /// </summary>
    [Fact]
    public void TheGamesOwnScriptIsNamedStoryXml()
    {
        var e = Assert.Throws<StoryScriptException>(() => new StoryParser("<S>\n  <StoryElement name=\"e\" secondsToWait=\"ten\"/>\n</S>"));
        // Position 26 is where the attribute name starts: two spaces, "<" at 3, "StoryElement"
        // from 4 to 15, a space, name="e" from 17 to 24 and another space.
        Assert.Equal("story.xml:2:26: attribute \"secondsToWait\" of <StoryElement> is \"ten\", not a number", e.Message);
    }

    // Each script is the second line of <S>...</S>, after one space: the position says which tag or attribute was at fault.
    [Theory]
    [InlineData("""<StoryElement name="e" endCondition="7"/>""", 2, 25, "attribute \"endCondition\" of <StoryElement> is \"7\", not one of ContentComplete, TapScreen, Turn180, TurnRight90, TurnLeft90, TurnRight40, TurnLeft40, LookUp")]
    [InlineData("""<StoryElement name="e" triggerCondition="movement"/>""", 2, 25, "attribute \"triggerCondition\" of <StoryElement> is \"movement\", not one of Immediate, Movement")]
    [InlineData("""<StoryElement name="e" secondsToWait="NaN"/>""", 2, 25, "attribute \"secondsToWait\" of <StoryElement> is \"NaN\", not a number")]
    [InlineData("""<StoryElement name="e" secondsToWait="1,5"/>""", 2, 25, "attribute \"secondsToWait\" of <StoryElement> is \"1,5\", not a number")]
    [InlineData("""<StoryElement name="e" glitchAtEnd="1"/>""", 2, 25, "attribute \"glitchAtEnd\" of <StoryElement> is \"1\", not true or false")]
    [InlineData("""<StoryElement name="e" secondsToWait=" 12 "/>""", 2, 25, "attribute \"secondsToWait\" of <StoryElement> is \" 12 \", not a number")]
    [InlineData("""<StoryElement name="e" secondsToWait="+12"/>""", 2, 25, "attribute \"secondsToWait\" of <StoryElement> is \"+12\", not a number")]
    [InlineData("""<StoryElement name="e" secondsToWait="1e3"/>""", 2, 25, "attribute \"secondsToWait\" of <StoryElement> is \"1e3\", not a number")]
    [InlineData("""<StoryElement name="e" glitchAtEnd="false&#9;"/>""", 2, 25, "attribute \"glitchAtEnd\" of <StoryElement> is \"false\t\", not true or false")]
    [InlineData("""<StoryElement name="e" glitchAtEnd=" true"/>""", 2, 25, "attribute \"glitchAtEnd\" of <StoryElement> is \" true\", not true or false")]
    [InlineData("""<StoryElement name="e"><VideoContent lockScreen=" 4 "/></StoryElement>""", 2, 39, "attribute \"lockScreen\" of <VideoContent> is \" 4 \", not a whole number")]
    [InlineData("""<StoryElement name="e"><VideoContent lockScreen="+4"/></StoryElement>""", 2, 39, "attribute \"lockScreen\" of <VideoContent> is \"+4\", not a whole number")]
    [InlineData("""<StoryElement name="e"><VideoContent lockScreen="4.5"/></StoryElement>""", 2, 39, "attribute \"lockScreen\" of <VideoContent> is \"4.5\", not a whole number")]
    [InlineData("""<StoryElement name="e"><LEDEvent type="Blink"/></StoryElement>""", 2, 35, "attribute \"type\" of <LEDEvent> is \"Blink\", not one of Off, On, Flickering")]
    [InlineData("""<RandomStorySequences><StorySequence name="s"/></RandomStorySequences>""", 2, 3, "<RandomStorySequences> has no attribute \"scarePool\"")]
    [InlineData("""<StorySequence name="s"/>""", 2, 3, "<StorySequence> is neither inside a <Chapter> nor in a <RandomStorySequences> pool")]
    [InlineData("""<Chapter name="c"></Chapter><RandomStorySequence scarePool="p"/>""", 2, 31, "<RandomStorySequence> is not inside a <Chapter>")]
    [InlineData("""<StoryElement secondsToWait="1"/>""", 2, 3, "<StoryElement> outside any story sequence (a global story element) has no attribute \"name\"")]
    [InlineData("""<SpecialEffect name="Ash"/>""", 2, 3, "<SpecialEffect> has no <StoryElement> to belong to")]
    [InlineData("""<LEDEvent/>""", 2, 3, "<LEDEvent> has no <StoryElement> to belong to")]
    [InlineData("""<CameraSpacePose/>""", 2, 3, "<CameraSpacePose> has no <StoryElement> to belong to")]
    [InlineData("""<VideoContent/>""", 2, 3, "<VideoContent> has no <StoryElement> to belong to")]
    [InlineData("""<AmberAlertTitle>t</AmberAlertTitle>""", 2, 22, "</AmberAlertTitle> has no <AmberAlertContent> to belong to")]
    [InlineData("""<Chapter name="a" name="b"/>""", 2, 20, "malformed XML: 'name' is a duplicate attribute name.")]
    [InlineData("""<StoryElement name="e">&unknown;</StoryElement>""", 2, 26, "malformed XML: Reference to undeclared entity 'unknown'.")]
    public void AScriptFaultEndsTheReadingWithItsPlace(string body, int line, int position, string reason)
    {
        // The line break and the single space fix the counting: "<" stands at 2, so a fault of the
        // first tag itself is at 3, and an attribute after <StoryElement name="e" is at 25. For an
        // end tag the position lies past "</", which puts </AmberAlertTitle> after the one letter
        // "t" at 22.
        var e = Assert.Throws<StoryScriptException>(() => new StoryParser("<S>\n " + body + "\n</S>", "t.xml"));
        Assert.Equal((line, position, reason), (e.lineNumber, e.linePosition, e.reason));
    }

    /// <summary>
    /// The declaration is refused as such, whatever it contains, so the reading ends before an
    /// entity is used.
    /// </summary>
    [Fact]
    public void ADocumentTypeDeclarationIsRefusedSoNoEntityCanReachOutside()
    {
        var e = Assert.Throws<StoryScriptException>(() =>
            new StoryParser("<!DOCTYPE S [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>\n<S>&x;</S>", "t.xml"));
        Assert.Equal(1, e.lineNumber);
        Assert.Equal("a document type declaration (<!DOCTYPE ...>) is not allowed in a story script", e.reason);

        // Entities that grow through the declaration itself end the reading rather than filling memory.
        string laughs = "<!DOCTYPE S [<!ENTITY % a \"" + new string('x', 100) + "\"><!ENTITY % b \"%a;%a;%a;%a;%a;%a;%a;%a;%a;%a;%a;%a;\">%b;%b;%b;]>\n<S/>";
        // Each %b; stands for many copies of the 100 characters in %a;, and it is used three
        // times. Only the kind of exception is checked, because the reading may end for more than
        // one reason here.
        Assert.Throws<StoryScriptException>(() => new StoryParser(laughs, "t.xml"));
    }

    /// <summary>
    /// The chapter is complete and valid before the global element's vibrateTime="soon" fails,
    /// which makes this the case where a partly filled model could slip out.
    /// </summary>
    [Fact]
    public void AFaultAfterCompleteChaptersStillGivesNoModel()
    {
        StoryParser? parser = null;
        Assert.Throws<StoryScriptException>(() =>
            parser = new StoryParser("<S><Chapter name=\"c\"><StorySequence name=\"s\"/></Chapter><StoryElement name=\"g\" vibrateTime=\"soon\"/></S>"));
        // A constructor that throws never gets to the assignment, so the variable keeps its null.
        // This would fail if the parser caught the fault and returned what it had read so far.
        Assert.Null(parser);
    }
}
