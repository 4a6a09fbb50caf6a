using Effects;

namespace Story;

/// <summary>
/// Base of every content player: a component below the story element player that prepares,
/// shows and removes one content of its kind. The element player hands a content over with
/// <see cref="PreloadContent(StoryElement, StoryElementContent, Action)"/> (videos only) and
/// <see cref="PlayContent"/>; a player ends its content by calling <see cref="OnContentComplete"/>.
/// A content player lives as long as its element player: once destroyed it never reports again.
/// </summary>
public class StoryContentPlayer : Component
{
    [Resolved] private ScreenEffect screenEffect = null!;

    [NonSerialized] public StoryElement? storyElement;
    [NonSerialized] public StoryElementContent? storyElementContent;
    [NonSerialized] public bool isContentPlaying;
    [NonSerialized] public Action? onContentComplete;
    [NonSerialized] public Action? onContentPreloadComplete;

    /// <summary>Hand-over to preload: an earlier content still playing is cleaned up first.</summary>
    public void PreloadContent(StoryElement inStoryElement, StoryElementContent inStoryElementContent, Action? inOnContentPreloadComplete)
    {
        if (isContentPlaying) CleanupContent();
        storyElement = inStoryElement;
        storyElementContent = inStoryElementContent;
        onContentPreloadComplete = inOnContentPreloadComplete;
        PreloadContent();
    }

    /// <summary>Hand-over to play. The element player activates this player's object before.</summary>
    public void PlayContent(StoryElement inStoryElement, StoryElementContent inStoryElementContent, Action? inOnContentComplete)
    {
        storyElement = inStoryElement;
        storyElementContent = inStoryElementContent;
        isContentPlaying = true;
        onContentComplete = inOnContentComplete;
        InitContent();
    }

    public void StopContent()
    {
        if (isContentPlaying) CleanupContent();
    }

    public bool IsContentPlaying() => isContentPlaying;

    /// <summary>Contents that need no preparation are ready at once.</summary>
    public virtual void PreloadContent()
    {
        if (!this) return;
        onContentPreloadComplete?.Invoke();
    }

    public virtual void InitContent() { }

    /// <summary>
    /// Ends the content: a glitch when the element asks for one, cleanup, then the report. A
    /// player that has been destroyed (a late timer, video or audio event) does nothing.
    /// </summary>
    private Action? contentCompleteStep;
    /// <summary><see cref="OnContentComplete"/> as a timer step, made once.</summary>
    protected Action ContentCompleteStep => contentCompleteStep ??= OnContentComplete;

    public virtual void OnContentComplete()
    {
        if (!this) return;
        if (isContentPlaying)
        {
            if (storyElement is { glitchAtEnd: true })
                screenEffect.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.Glitch, false);
            CleanupContent();
        }
        isContentPlaying = false;
        onContentComplete?.Invoke();
    }

    public virtual void CleanupContent() { }
}
