using Story;

namespace Hollowmere.Game.Tests.story;

/// <summary>What of the game a story script uses and never uses.</summary>
public class StoryScriptCoverageTests
{
    [Fact]
    public void CountsPlayableElementsOnlyAndNamesWhatIsNeverUsed()
    {
        // The element stranded in the slot's own list is never played and counts for nothing;
        // "ash" is no effect of the game's.
        var lines = StoryScriptCoverage.Describe(StoryFixtures.Read("coverage.xml"));
        Assert.Equal(new[]
        {
            "content kinds used (2 of 11): SpriteContent 1, AudioContent 1",
            "content kinds never used: PentagramContent, VideoContent, Video360Content, MeshContent, PixieContent, BackgroundAudioContent, TextMessageContent, AmberAlertContent, IncomingCallContent",
            "special effects used (1 of 24): Ash 2",
            "special effects never used: DisableRandomAudio, EnableRandomAudio, FadeWhiteIn, FadeWhiteOut, Earthquake, Dust, Snow, StartAsh, StopAsh, Flies, Embers, StartEmbers, StopEmbers, Flame, Crows, CutBackgroundAudio, StopBackgroundAudio, StartBackgroundAudio, StartBatteryDrain, StartScreenWarp, StopScreenWarp, CutToBlack, ReturnFromBlack",
            "end conditions used (2 of 8): ContentComplete 1, TurnLeft90 1",
            "end conditions never used: TapScreen, Turn180, TurnRight90, TurnRight40, TurnLeft40, LookUp",
            "torch events used (1 of 3): Off 1",
            "torch events never used: On, Flickering",
        }, lines);
    }
}
