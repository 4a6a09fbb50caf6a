using Effects;
using Story;

namespace Util;

/// <summary>
/// The debug panel's stepping through the story: Next and Prev go through the chapters' sequences
/// in order and then through the random pools' sequences (<see cref="DebugStoryStops"/>), from
/// where play stands, round at either end. A chapter's sequence stepped to becomes where the
/// story is, and play goes on from it in order. A pool sequence plays by hand over the story;
/// when it has played out, the story takes up again at the element it was at. Also the
/// fast-progression switch.
/// </summary>
public partial class ChapterController
{
    public const string debugRefusalText = "Cant play, asset bundle in process of loading";

    [NonSerialized] public bool isFastProgressionEnabled;
    /// <summary>True while a pool sequence started from the debug panel plays in place of the story.</summary>
    [NonSerialized] public bool debugStorySequenceActive;
    /// <summary>The stop of the last debug step (see <see cref="DebugStoryStops"/>).</summary>
    [NonSerialized] public int debugStorySequenceIndex = -1;
    [NonSerialized] public StorySequence? debugStorySequence;
    // Whether the pool sequence played by hand loads a bundle of its own, as the story's slots that draw it do.
    [NonSerialized] private bool debugStorySequenceLoadsBundle;
    // The story's sequence a pool sequence played over, and the element it was at: taken up again after.
    [NonSerialized] private StorySequence? debugResumeSequence;
    [NonSerialized] private int debugResumeElementIndex;
    // The story's sequence taken up again after a pool sequence: while play is still in it, steps go on from that pool sequence's stop.
    [NonSerialized] private StorySequence? debugResumedInto;
    // The sequence the last debug step started: the panel hears when it has played out.
    [NonSerialized] private StorySequence? debugStartedSequence;
    [NonSerialized] private DebugStoryStops? debugStops;

    public void SetFastProgression(bool inIsFastProgressionEnabled) => isFastProgressionEnabled = inIsFastProgressionEnabled;

    /// <summary>The stops of the story read now (made again when the story is read again).</summary>
    public DebugStoryStops? DebugStops()
    {
        if (storyParser is null) return null;
        if (debugStops is null || !ReferenceEquals(debugStops.parser, storyParser)) debugStops = new DebugStoryStops(storyParser);
        return debugStops;
    }

    public string PlayNextDebugStorySequence()
    {
        if (isLoadingAssetBundle) return debugRefusalText;
        if (DebugStops() is not { count: > 0 } stops) return "";
        return PlayDebugStorySequence(stops.NextFrom(DebugPosition()));
    }

    public string PlayPrevDebugStorySequence()
    {
        if (isLoadingAssetBundle) return debugRefusalText;
        if (DebugStops() is not { count: > 0 } stops) return "";
        return PlayDebugStorySequence(stops.PrevFrom(DebugPosition()));
    }

    /// <summary>Where play stands among the stops: (-1, between) before any.</summary>
    private (int index, bool between) DebugPosition()
    {
        var stops = DebugStops()!;
        if (debugStorySequenceActive || (debugResumedInto is not null && ReferenceEquals(currentStorySequence, debugResumedInto)))
            return (debugStorySequenceIndex, false);
        if (currentChapter is not null && currentStorySequence is not null)
        {
            int chapterIndex = storyParser!.chapterList.IndexOf(currentChapter);
            int sequenceIndex = currentChapter.storySequenceList.IndexOf(currentStorySequence);
            if (chapterIndex >= 0 && sequenceIndex >= 0) return stops.PositionOf(chapterIndex, sequenceIndex);
        }
        return (-1, true);
    }

    /// <summary>Drops what plays now and plays the stop at <paramref name="index"/>; returns its index and name.</summary>
    public string PlayDebugStorySequence(int index)
    {
        var stops = DebugStops();
        if (stops is null || stops.count == 0) return "";
        index = Math.Clamp(index, 0, stops.count - 1);
        var stop = stops.stops[index];

        if (stop.isPoolSequence && !debugStorySequenceActive) NoteDebugResumePoint();
        currentStoryElement = null;
        isPlayingStorySubScene = false;
        ForgetStoryElementPlayers();
        screenEffect.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.ScanLines, false);
        debugStorySequenceIndex = index;
        debugResumedInto = null;
        debugStartedSequence = stop.sequence;

        if (stop.isPoolSequence)
        {
            debugStorySequenceActive = true;
            debugStorySequence = stop.sequence;
            debugStorySequenceLoadsBundle = stop.loadAssetBundle;
            debugStorySequence.Reset();
        }
        else
        {
            // The story itself moves here: its chapter from the start of this sequence, and on in order.
            debugStorySequenceActive = false;
            debugStorySequence = null;
            debugResumeSequence = null;
            currentChapter = storyParser!.chapterList[stop.chapterIndex];
            currentChapter.Reset();
            nextChapterIndex = stop.chapterIndex + 1;
            nextStorySequenceIndex = stop.sequenceIndex;
        }
        Debug.Log("DEBUG: PLAY STORY SEQUENCE " + DebugStopText(index));
        LoadNextScene();
        return DebugStopText(index);
    }

    private string DebugStopText(int index) => index + ": " + DebugStops()!.stops[index].sequence.name;

    /// <summary>Notes the story's sequence and the element it is at, before a pool sequence plays over them.</summary>
    private void NoteDebugResumePoint()
    {
        debugResumeSequence = null;
        if (currentChapter is null || currentStorySequence is null || !currentChapter.storySequenceList.Contains(currentStorySequence)) return;
        var elements = ElementsOf(currentStorySequence);
        int at = currentStoryElement is not null ? elements.IndexOf(currentStoryElement) : -1;
        debugResumeSequence = currentStorySequence;
        debugResumeElementIndex = at >= 0 ? at : elements.Count;
    }

    /// <summary>
    /// A sequence started from the panel has played out: the panel hears it; after a pool
    /// sequence the story's sequence it played over is taken up again at the element it was at.
    /// </summary>
    private void OnDebugStorySequenceComplete()
    {
        if (debugStartedSequence is not null && ReferenceEquals(currentStorySequence, debugStartedSequence))
        {
            debugStartedSequence = null;
            ServiceContainer.current.Find<ui.DebugPanel>().Alive()?.OnDebugSequenceComplete();
        }
        if (!debugStorySequenceActive) return;
        debugStorySequenceActive = false;
        // Played by hand, it is still there for a random slot to draw later in the story.
        debugStorySequence?.Reset();
        debugStorySequence = null;
        if (debugResumeSequence is not { } sequence || currentChapter is null) return;
        debugResumeSequence = null;
        int index = currentChapter.storySequenceList.IndexOf(sequence);
        if (index < 0) return;
        nextStorySequenceIndex = index;   // the next scene is that sequence again
        if (sequence is RandomStorySequence { storySequence: { } drawn }) drawn.storyElementIndex = debugResumeElementIndex;
        else sequence.storyElementIndex = debugResumeElementIndex;
        debugResumedInto = sequence;
        Debug.Log("DEBUG: BACK TO THE STORY AT " + sequence.name);
    }

    /// <summary>An activation starts play afresh: nothing of the debug steps carries over.</summary>
    private void ForgetDebugSteps()
    {
        debugStorySequenceActive = false;
        debugStorySequence = null;
        debugResumeSequence = null;
        debugResumedInto = null;
        debugStartedSequence = null;
        debugStorySequenceIndex = -1;
    }

    private static List<StoryElement> ElementsOf(StorySequence sequence) =>
        sequence is RandomStorySequence slot ? slot.storySequence?.storyElementList ?? new List<StoryElement>() : sequence.storyElementList;
}
