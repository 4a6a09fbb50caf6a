using Story;

namespace Util;

public partial class ChapterController
{
    /// <summary>The story script (set in the scene); read again at every activation.</summary>
    public TextAsset? storyXml;
    /// <summary>Owner of the story model being played; replaced at every activation.</summary>
    [NonSerialized] public StoryParser? storyParser;

    /// <summary>At creation: the one controller, the story read once, the screen kept awake, the app's own clips by name.</summary>
    public override void Awake()
    {
        storyParser = ReadStory() ?? storyParser;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        ProcessVideoClips();
    }

    /// <summary>
    /// A fresh model from the script, or null when the scene has no script or the script is
    /// broken (said once in the log; the model read before stays in use).
    /// </summary>
    private StoryParser? ReadStory()
    {
        if (storyXml is null || !storyXml) return null;
        try
        {
            return new StoryParser(storyXml.text);
        }
        catch (StoryScriptException e)
        {
            Debug.LogError($"STORY SCRIPT ERROR: {e.scriptName}:{e.lineNumber}:{e.linePosition}: {e.reason}");
            return null;
        }
    }
}
