using Story;

namespace Util;

/// <summary>The saved place in the story as play sees it (the rules of what is kept: <see cref="SavedStoryProgress"/>).</summary>
public partial class ChapterController
{
    public const string chapterProgressKey = SavedStoryProgress.chapterProgressKey;
    public const string sequenceProgressKey = SavedStoryProgress.sequenceProgressKey;

    /// <summary>Heard after each save (the start screen's small saved mark).</summary>
    [NonSerialized] public Action? onProgressSavedAction;

    /// <summary>True when a saved chapter exists and the countdown has not run out (the countdown is always asked).</summary>
    public bool HasSavedProgress()
    {
        bool hasChapter = GetSavedProgressChapterIndex() != -1;
        bool hasRunOutOfTime = HasRunOutOfTime();
        return hasChapter && !hasRunOutOfTime;
    }

    /// <summary>
    /// Whether there is a saved place to go on from, asked before Start is pressed (the start
    /// panel's Continue). Asking about the countdown forgets a start date whose time has run out,
    /// so a saved chapter of a countdown that ran out is forgotten here as activation would:
    /// asking again, or pressing Start, then answers the same.
    /// </summary>
    public bool HasSavedProgressToContinue()
    {
        if (GetSavedProgressChapterIndex() == -1) return false;
        if (!HasRunOutOfTime()) return true;
        ClearSavedProgress();
        return false;
    }

    /// <summary>The index of the saved chapter, or −1 when none is saved or its name is no longer in the story.</summary>
    public int GetSavedProgressChapterIndex() =>
        storyParser is null ? -1 : SavedStoryProgress.ChapterIndexIn(storyParser.chapterList);

    public void SaveChapterProgress(Chapter chapter) => SavedStoryProgress.SaveChapter(chapter);

    /// <summary>Keeps the sequence that is starting as the place to go on from, and shows that it was kept.</summary>
    private void SaveSequenceProgress(Chapter chapter, int sequenceIndex)
    {
        SavedStoryProgress.SaveSequence(chapter, sequenceIndex);
        try { onProgressSavedAction?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>The saved sequence of <paramref name="chapter"/> to go on from, else 0.</summary>
    public static int GetSavedSequenceIndex(Chapter chapter) => SavedStoryProgress.SequenceIndexIn(chapter);

    private static void ClearSavedProgress() => SavedStoryProgress.Clear();

    /// <summary>Forgets every saved place in the story (the start screen's New game); the countdown starts again with the next play.</summary>
    public void ForgetSavedProgress() => ClearSavedProgress();
}
