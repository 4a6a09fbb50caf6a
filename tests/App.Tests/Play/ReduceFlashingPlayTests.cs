/*
 * Plays the story twice from one seed, with reduced flashing off and then on, and compares the two
 * reports as JSON text, so the setting may not move one reported event or time.
 */
using Hollowmere.App.Play;
using ui;

namespace Hollowmere.App.Tests.Play;

/// <summary>"ReduceFlashing" changes the look only: the story plays to the same report on the manual clock.</summary>
public class ReduceFlashingPlayTests
{
    private static string Play(bool reduceFlashing)
    {
        using var log = new MemoryLog().Capture();
        using var playthrough = HeadlessPlaythrough.Start(new PlayOptions { contentFolder = ScriptedPlayerTests.NoContent, seed = 5, untilSeconds = 700 }, Console.Error);
        Assert.NotNull(playthrough);
        playthrough.world.MakeCurrent();
        AccessibilitySettings.reduceFlashing = reduceFlashing;
        while (playthrough.world.time < 700 && playthrough.StepFrame()) { }
        var report = playthrough.Finish();
        // Two reports that stopped at the opening would also be equal, so each run must first get
        // past five elements.
        Assert.True(report.elements.Count > 5, "the story got going");
        using var json = new MemoryStream();
        report.WriteJson(json);
        return Hollowmere.App.Tests.Play.PlayReports.WithoutFrameTimes(System.Text.Encoding.UTF8.GetString(json.ToArray()));
    }

    [Fact]
    public void TheStoryPlaysTheSameWithAndWithoutTheSetting()
    {
        Assert.Equal(Play(reduceFlashing: false), Play(reduceFlashing: true));
    }
}
