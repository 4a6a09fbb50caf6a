using System.Globalization;
using Story;

namespace Util;

/// <summary>
/// The player's place in the story, in the settings: the chapter being played under
/// "ChapterProgress" and, beside it, the story sequence reached in that chapter under a key of
/// its own ("INDEX CHAPTER"), so that play goes on from the sequence the player was in. A chapter
/// saved without the sequence (an older save), or with another chapter's, starts at its first.
/// </summary>
public static class SavedStoryProgress
{
    public const string chapterProgressKey = "ChapterProgress";
    /// <summary>"INDEX CHAPTER": the index in the chapter named of the sequence the player reached.</summary>
    public const string sequenceProgressKey = "StorySequenceProgress";

    /// <summary>The index of the saved chapter among <paramref name="chapters"/>; −1 when none is saved or its name is no longer in the story.</summary>
    public static int ChapterIndexIn(IReadOnlyList<Chapter> chapters)
    {
        string saved = Settings.GetString(chapterProgressKey);
        if (string.IsNullOrEmpty(saved)) return -1;
        for (int i = 0; i < chapters.Count; i++)
            if (chapters[i].name == saved) return i;
        Debug.LogWarning("SAVED CHAPTER IS NOT IN THE STORY, STARTING AT THE FIRST: " + saved);
        return -1;
    }

    /// <summary>The chapter about to be played; a sequence saved for the chapter before is forgotten.</summary>
    public static void SaveChapter(Chapter chapter)
    {
        Settings.SetString(chapterProgressKey, chapter.name ?? "");
        Settings.DeleteKey(sequenceProgressKey);
    }

    /// <summary>Keeps the sequence that is starting as the place to go on from.</summary>
    public static void SaveSequence(Chapter chapter, int sequenceIndex)
    {
        Settings.SetString(sequenceProgressKey, sequenceIndex.ToString(CultureInfo.InvariantCulture) + " " + (chapter.name ?? ""));
        Debug.Log("PROGRESS SAVED: " + (chapter.name ?? "") + " SEQUENCE " + sequenceIndex.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The saved sequence of <paramref name="chapter"/> to go on from, else 0 (none saved, another chapter's, unreadable or past its end).</summary>
    public static int SequenceIndexIn(Chapter chapter)
    {
        var saved = Settings.GetString(sequenceProgressKey);
        if (string.IsNullOrEmpty(saved)) return 0;
        int space = saved.IndexOf(' ', StringComparison.Ordinal);
        if (space <= 0 || !int.TryParse(saved.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return 0;
        if (saved[(space + 1)..] != (chapter.name ?? "")) return 0;
        return index < chapter.storySequenceList.Count ? index : 0;
    }

    /// <summary>The chapter stays, its start again: a failed player goes back to the start of the chapter.</summary>
    public static void ForgetSequence() => Settings.DeleteKey(sequenceProgressKey);

    /// <summary>Nothing saved: the next play starts at the first chapter.</summary>
    public static void Clear()
    {
        Settings.DeleteKey(chapterProgressKey);
        Settings.DeleteKey(sequenceProgressKey);
    }
}
