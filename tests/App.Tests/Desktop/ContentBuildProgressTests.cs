/*
 * Feeds a ContentBuildProgress made-up output lines of the content build, each with a time in
 * seconds, and checks the snapshot that At gives for a chosen moment. The first test drives one
 * instance from plan to packing, so each check rests on the lines read before it. The second
 * checks the wording of the time left by itself.
 */
using Hollowmere.App.Desktop;

namespace Hollowmere.App.Tests.Desktop;

/// <summary>The content build's lines as the window's first screen reads them.</summary>
public class ContentBuildProgressTests
{
    [Fact]
    public void ABuildFromNothingIsFollowedStepByStepWithTheTimeLeftAtItsPace()
    {
        var progress = new ContentBuildProgress();
        Assert.Equal(new ContentBuildProgress.Snapshot("looking at what changed", 0, 0, null), progress.At(0));

        progress.Read("content: story.xml copied", 0.1);
        progress.Read("content: making 12 bundle(s) from 40 generator(s), 15 at a time", 0.5);
        var making = progress.At(1);
        Assert.Equal((0, 40, "making 12 of the game's bundles"), (making.done, making.total, making.doing));
        Assert.Null(making.secondsLeft);   // no pace yet

        // Underscores and hyphens become spaces in the shown name, and the ".sh" goes. The pace is
        // elapsed time over generators done, 20 / 10 = 2 s, counted from time zero: from the plan
        // line at 0.5 it would give 58.5 s left, not 60. The line's own "(7 s)" plays no part.
        progress.Read("content: [10/40] hand_maiden/scream-loud.sh (7 s)", 20);
        var tenth = progress.At(20);
        Assert.Equal((10, 40, "hand maiden: scream loud"), (tenth.done, tenth.total, tenth.doing));
        Assert.Equal(60, tenth.secondsLeft!.Value, 3);   // 2 s a generator, 30 to go
        Assert.Equal(55, progress.At(25).secondsLeft!.Value, 3);   // counting down between lines
        Assert.Equal(0, progress.At(500).secondsLeft!.Value, 3);   // never below nothing

        // A failed generator still counts as done, so the count can reach the total.
        progress.Read("content: [11/40] shared/room.sh FAILED (see content/build/logs/shared__room.log):", 21);
        Assert.Equal(11, progress.At(21).done);
        progress.Read("    ffmpeg: no such file", 21);   // a failure's log tail changes nothing
        Assert.Equal("shared: room", progress.At(21).doing);

        progress.Read("content: [40/40] shared/last.sh (1 s)", 80);
        Assert.Null(progress.At(80).secondsLeft);   // all generators done: packing has no pace of its own
        // Unlike a generator's name, a bundle's keeps its underscore.
        progress.Read("content: bundle demon_guillotine: 6 assets, 28M", 85);
        Assert.Equal("packing demon_guillotine", progress.At(85).doing);
        progress.Read("content: writing the contact sheet and the listening list", 90);
        Assert.Equal("writing the contact sheet and the listening list", progress.At(90).doing);
    }

    /// <summary>
    /// Figures land on steps of five seconds: 97 becomes 95, said as 1 min 35, and 62 becomes 60,
    /// its seconds padded to 00.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData(4.9, "a few seconds left")]
    [InlineData(12.0, "about 10 s left")]
    [InlineData(52.0, "about 50 s left")]
    [InlineData(62.0, "about 1 min 00 s left")]
    [InlineData(97.0, "about 1 min 35 s left")]
    public void TheTimeLeftIsSaidInRoundFigures(double? seconds, string said) =>
        Assert.Equal(said, ContentBuildProgress.TimeLeft(seconds));
}
