namespace Util;

// Stand-in for the progression, which another branch builds: the operations the screens and the
// debug panel call, with no effect yet. This file goes when the progression is merged.
public partial class ChapterController
{
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool isFastProgressionEnabled;

    public void Activate() => isActive = true;
    public bool IsActive() => isActive;
    /// <summary>A saved chapter and time not run out, as the progression will answer it.</summary>
    public bool HasSavedProgress() =>
        !string.IsNullOrEmpty(Settings.GetString("ChapterProgress")) && !(ui.TimeCodePanel.instance.Alive()?.HasRunOutOfTime() ?? false);
    public int GetSavedProgressChapterIndex() => -1;
    public void UnloadAllBundled() { }
    public void SetFastProgression(bool inIsFastProgressionEnabled) => isFastProgressionEnabled = inIsFastProgressionEnabled;
    public string PlayNextDebugStorySequence() => "";
    public string PlayPrevDebugStorySequence() => "";
    public void CrackTheScreen() { }
    public void OnHasRunOutOfTime() { }
}

// Fields of the progression that tools read (the playthrough report polls them each frame).
public partial class ChapterController
{
    [NonSerialized] public Story.StoryParser? storyParser;
    [NonSerialized] public Story.Chapter? currentChapter;
    [NonSerialized] public Story.StorySequence? currentStorySequence;
    [NonSerialized] public Story.StoryElement? currentStoryElement;
    [NonSerialized] public Story.StoryElementPlayer? currentStoryElementPlayer;
    [NonSerialized] public bool isPlayingStorySubScene;
    [NonSerialized] public bool hasPlayerFailed;
    [NonSerialized] public int screenCrackCount;
}
