/*
 * Checks how a saved place in the story is written to Settings and read back as a chapter index
 * and a sequence index. The two theories store a raw string under a key and read it through
 * SavedStoryProgress, while the last test goes through the save and forget calls in order.
 * Settings and the log sinks are static, so the constructor puts in a memory store and a memory
 * log for each case, and Dispose gives the log back to the console.
 */
using Story;
using Util;

namespace Hollowmere.Game.Tests.progression;

/// <summary>What a stored place in the story reads back as: the chapter by its exact name, the sequence only for that chapter and within it.</summary>
public class SavedStoryProgressTests : IDisposable
{
    private readonly World world = new(new ManualClock(0.1f), 1);
    private readonly MemoryLogSink log = new();

    public SavedStoryProgressTests()
    {
        Settings.Use(new MemorySettingsStore());
        Debug.SetSinks(log);
    }

    public void Dispose()
    {
        world.DestroyAll();
        Debug.SetSinks(new ConsoleLogSink());
    }

    private static Chapter Chapter(string name, int sequences)
    {
        var chapter = new Chapter { name = name };
        for (int i = 0; i < sequences; i++) chapter.storySequenceList.Add(new StorySequence { name = name + "-s" + i });
        return chapter;
    }

    /// <summary>
    /// "dusk" has sequences 0 to 2, so a stored 3 is the first index past its end.
    /// </summary>
    private static readonly Chapter[] chapters = [Chapter("dusk", 3), Chapter("night", 2)];

    [Theory]
    [InlineData(null, -1, false)]
    [InlineData("", -1, false)]
    [InlineData("dusk", 0, false)]
    [InlineData("night", 1, false)]
    [InlineData("Night", -1, true)]       // names match exactly
    [InlineData("dawn", -1, true)]        // a chapter the story no longer has: said, and the first is played
    public void TheSavedChapterIsFoundByItsExactName(string? stored, int index, bool warned)
    {
        // Null leaves the key unwritten, which is a different case from storing an empty string.
        if (stored is not null) Settings.SetString(SavedStoryProgress.chapterProgressKey, stored);
        Assert.Equal(index, SavedStoryProgress.ChapterIndexIn(chapters));
        // Checked both ways: having nothing stored gives -1 silently, while an unknown name gives
        // -1 and a log line.
        Assert.Equal(warned, log.lines.Any(l => l.Contains("SAVED CHAPTER IS NOT IN THE STORY", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("2 dusk", 2)]
    [InlineData("2 night", 0)]     // another chapter's sequence
    [InlineData("3 dusk", 0)]      // past the chapter's end
    [InlineData("-1 dusk", 0)]
    [InlineData("+1 dusk", 0)]
    [InlineData("1dusk", 0)]
    [InlineData(" 1 dusk", 0)]
    [InlineData("1 dusk ", 0)]
    [InlineData("x dusk", 0)]
    public void TheSavedSequenceCountsOnlyForItsOwnChapterAndWithinIt(string? stored, int index)
    {
        if (stored is not null) Settings.SetString(SavedStoryProgress.sequenceProgressKey, stored);
        // 0 is also the fallback, so only the "2 dusk" case proves that a stored number is used.
        Assert.Equal(index, SavedStoryProgress.SequenceIndexIn(chapters[0]));
    }

    [Fact]
    public void SavingAChapterForgetsTheSequenceOfTheOneBeforeAndFailingForgetsOnlyTheSequence()
    {
        SavedStoryProgress.SaveSequence(chapters[0], 2);
        Assert.Equal(2, SavedStoryProgress.SequenceIndexIn(chapters[0]));
        Assert.Contains("PROGRESS SAVED: dusk SEQUENCE 2", log.lines);

        SavedStoryProgress.SaveChapter(chapters[1]);
        Assert.Equal(1, SavedStoryProgress.ChapterIndexIn(chapters));
        // The key itself must go, not just stop matching: "2 dusk" would read as 0 for "night"
        // even if it were left behind.
        Assert.False(Settings.HasKey(SavedStoryProgress.sequenceProgressKey));

        SavedStoryProgress.SaveSequence(chapters[1], 1);
        SavedStoryProgress.ForgetSequence();
        // Sequence 1 was saved for "night", so the 0 shows it was forgotten, while chapter index 1
        // survives.
        Assert.Equal((1, 0), (SavedStoryProgress.ChapterIndexIn(chapters), SavedStoryProgress.SequenceIndexIn(chapters[1])));

        SavedStoryProgress.Clear();
        Assert.False(Settings.HasKey(SavedStoryProgress.chapterProgressKey));
        Assert.Equal(-1, SavedStoryProgress.ChapterIndexIn(chapters));
    }
}
