using Story;
using ui;

namespace Util;

/// <summary>The chapter being played, kept under "ChapterProgress"; resuming restarts that chapter.</summary>
public partial class ChapterController
{
    public const string chapterProgressKey = "ChapterProgress";

    /// <summary>True when a saved chapter exists and the countdown has not run out (the countdown is always asked).</summary>
    public bool HasSavedProgress()
    {
        bool hasChapter = GetSavedProgressChapterIndex() != -1;
        bool hasRunOutOfTime = HasRunOutOfTime();
        return hasChapter && !hasRunOutOfTime;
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

    public void SaveChapterProgress(Chapter chapter) => Settings.SetString(chapterProgressKey, chapter.name ?? "");

    private static void ClearSavedProgress() => Settings.DeleteKey(chapterProgressKey);
}
