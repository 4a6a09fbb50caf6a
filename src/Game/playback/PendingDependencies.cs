// Stand-ins for types that other branches are building (the content player base, the element
// player, the screen effect and the countdown panel). They carry only what the video players
// call, and go when those branches are merged.
namespace Story
{
    public class StoryElementPlayer : Component
    {
        public int lockCount, unlockCount;
        public void OnLockScreen() => lockCount++;
        public void OnUnlockScreen() => unlockCount++;
    }

    public class StoryContentPlayer : Component
    {
        [NonSerialized] public StoryElement? storyElement;
        [NonSerialized] public StoryElementContent? storyElementContent;
        [NonSerialized] public bool isContentPlaying;
        [NonSerialized] public Action? onContentComplete;
        [NonSerialized] public Action? onContentPreloadComplete;

        public void PreloadContent(StoryElement inStoryElement, StoryElementContent inStoryElementContent, Action? inOnContentPreloadComplete)
        {
            if (isContentPlaying) CleanupContent();
            storyElement = inStoryElement;
            storyElementContent = inStoryElementContent;
            onContentPreloadComplete = inOnContentPreloadComplete;
            PreloadContent();
        }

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

        public virtual void PreloadContent() => onContentPreloadComplete?.Invoke();
        public virtual void InitContent() { }

        public virtual void OnContentComplete()
        {
            if (isContentPlaying)
            {
                if (storyElement is { glitchAtEnd: true })
                    Effects.ScreenEffect.instance.Alive()?.SetScreenEffectMode(Effects.ScreenEffectMode.Glitch, false);
                CleanupContent();
            }
            isContentPlaying = false;
            onContentComplete?.Invoke();
        }

        public virtual void CleanupContent() { }
    }
}

namespace Effects
{
    public enum ScreenEffectMode { None, Glitch, ScanLines }

    public class ScreenEffect : Component
    {
        public static ScreenEffect? instance;
        public ScreenEffectMode screenEffectMode = ScreenEffectMode.None;
        public bool isFading;
        public float endFade = 1f;
        public override void Awake() => instance = this;
        public void SetScreenEffectMode(ScreenEffectMode inScreenEffectMode, bool skipAudio) => screenEffectMode = inScreenEffectMode;
        public void FadeOut(float fadePercent) { isFading = true; endFade = fadePercent; }
        public void FadeIn() { isFading = true; endFade = 1f; }
    }
}

namespace ui
{
    public class TimeCodePanel : Component
    {
        public static TimeCodePanel? instance;
        public bool isActive;
        public override void Awake() => instance = this;
        public void Activate() { isActive = true; gameObject.SetActive(true); }
        public void Deactivate() { isActive = false; gameObject.SetActive(false); }
    }
}
