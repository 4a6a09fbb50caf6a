using System.Globalization;
using Story;
using ui;

namespace Util;

/// <summary>
/// The chapter being played, kept under "ChapterProgress"; beside it, under a key of its own, the
/// story sequence reached in that chapter, so that play goes on from the sequence the player
/// was in rather than from the chapter's first. A stored chapter without the sequence key (an
/// older save) still resumes at the chapter's start. Failing, running out of time and the end of
/// the story clear both.
/// </summary>
public partial class ChapterController
{
    public const string chapterProgressKey = "ChapterProgress";
    /// <summary>"INDEX CHAPTER": the index in the chapter named of the sequence the player reached.</summary>
    public const string sequenceProgressKey = "StorySequenceProgress";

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
    public int GetSavedProgressChapterIndex()
    {
        string saved = Settings.GetString(chapterProgressKey);
        if (string.IsNullOrEmpty(saved) || storyParser is null) return -1;
        var chapters = storyParser.chapterList;
        for (int i = 0; i < chapters.Count; i++)
            if (chapters[i].name == saved) return i;
        Debug.LogWarning("SAVED CHAPTER IS NOT IN THE STORY, STARTING AT THE FIRST: " + saved);
        return -1;
    }

    public void SaveChapterProgress(Chapter chapter)
    {
        Settings.SetString(chapterProgressKey, chapter.name ?? "");
        Settings.DeleteKey(sequenceProgressKey);
    }

    /// <summary>Keeps the sequence that is starting as the place to go on from.</summary>
    private void SaveSequenceProgress(Chapter chapter, int sequenceIndex)
    {
        Settings.SetString(sequenceProgressKey, sequenceIndex.ToString(CultureInfo.InvariantCulture) + " " + (chapter.name ?? ""));
        Debug.Log("PROGRESS SAVED: " + (chapter.name ?? "") + " SEQUENCE " + sequenceIndex.ToString(CultureInfo.InvariantCulture));
        try { onProgressSavedAction?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>The saved sequence of <paramref name="chapter"/> to go on from, else 0 (none saved, another chapter's, or past its end).</summary>
    public static int GetSavedSequenceIndex(Chapter chapter)
    {
        var saved = Settings.GetString(sequenceProgressKey);
        if (string.IsNullOrEmpty(saved)) return 0;
        int space = saved.IndexOf(' ', StringComparison.Ordinal);
        if (space <= 0 || !int.TryParse(saved.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return 0;
        if (saved[(space + 1)..] != (chapter.name ?? "")) return 0;
        return index < chapter.storySequenceList.Count ? index : 0;
    }

    private static void ClearSavedProgress()
    {
        Settings.DeleteKey(chapterProgressKey);
        Settings.DeleteKey(sequenceProgressKey);
    }

    /// <summary>Forgets every saved place in the story (the start screen's New game); the countdown starts again with the next play.</summary>
    public void ForgetSavedProgress() => ClearSavedProgress();
}
