// Stand-ins for types that other branches are building (the story model, the content player base,
// the element player, the screen effect, the countdown panel and the chapter controller's asset
// lookup). They carry only what the video players call, and go when those branches are merged.
namespace Story
{
    public class StoryElementContent
    {
        public bool isStoryElementContentPreloadComplete = true;
        public bool isStoryElementContentComplete;
        public float delay;
    }

    public class StoryElement
    {
        public string? name;
        public bool glitchAtEnd;
        public List<StoryElementContent> storyElementContentList = new();
    }

    public class VideoContent : StoryElementContent
    {
        public string? audioClip;
        public string? videoClip;
        public string audioChannel = "Spacial";
        public float alpha = 1f;
        public bool cutOffAudioWhenVideoComplete;
        public bool cutOffVideoWhenAudioComplete;
        public bool fadeInAtContentComplete;
        public bool dontFadeOut;
        public bool disableLighting;
        public float delayVideo;
        public float speed = 1f;
        public float clearVideoTextureTime;
        public float seek;
        public int lockScreen = -1;
        public int unlockScreen = -1;
        public VideoContent() { isStoryElementContentPreloadComplete = false; }
    }

    public class Video360Content : StoryElementContent
    {
        public string? videoClip;
        public Video360Content() { isStoryElementContentPreloadComplete = false; }
    }

    public class PentagramContent : StoryElementContent
    {
        public string? startAudioClip;
        public string? loopAudioClip;
        public string? startVideoClip;
        public string? loopVideoClip;
    }

    public class PixieContent : StoryElementContent
    {
        public string? audioClip;
        public string? anim;
        public float secondsToWait;
    }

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

    public partial class ChapterController : Component
    {
        public static ChapterController? instance;
        public List<VideoClip> videoClipArray = new();
        public List<AudioClip> audioClipArray = new();
        public List<Sprite> spriteArray = new();
        public override void Awake() => instance = this;

        public T? LoadAsset<T>(string? assetName) where T : EngineObject
        {
            if (assetName is null) return null;
            foreach (var v in videoClipArray) if (v && v.name == assetName && v is T t) return t;
            foreach (var a in audioClipArray) if (a && a.name == assetName && a is T t) return t;
            foreach (var s in spriteArray) if (s && s.name == assetName && s is T t) return t;
            return null;
        }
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
