using System.Globalization;

namespace Story;

/// <summary>
/// The one service through which story elements are played. Each element gets a fresh player,
/// cloned from the world or the screen template (chosen by its first pose) and preloaded at
/// once; players preloaded ahead wait in a small cache until they are asked to play.
/// </summary>
public class StoryElementPlayerManager : Component
{
    /// <summary>The world's StoryElementPlayerManager (a view onto its services; throws naming it when the world has none).</summary>
    public static StoryElementPlayerManager instance => ServiceContainer.current.Get<StoryElementPlayerManager>();

    public StoryElementPlayer[] storyElementPlayerTemplateArray = Array.Empty<StoryElementPlayer>();
    [NonSerialized] public List<CachedStoryElement> cachedStoryElementList = new();

    public sealed class CachedStoryElement
    {
        public bool runWhenPreloadComplete;
        public StoryElement storyElement;
        public StoryElementPlayer storyElementPlayer;
        public Action<StoryElementCompletion>? onStoryElementCompleteAction;

        public CachedStoryElement(StoryElement storyElement, StoryElementPlayer storyElementPlayer, bool runWhenPreloadComplete, Action<StoryElementCompletion>? onStoryElementCompleteAction)
        {
            this.runWhenPreloadComplete = runWhenPreloadComplete;
            this.storyElement = storyElement;
            this.storyElementPlayer = storyElementPlayer;
            this.onStoryElementCompleteAction = onStoryElementCompleteAction;
        }
    }

    public const string TemplateSuffix = "StoryElementPlayer";

    public override void Start()
    {
        foreach (var template in storyElementPlayerTemplateArray)
            if (template) template.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes, caches and preloads a player for the element. Its preload may finish, and with
    /// <paramref name="runWhenPreloadComplete"/> the element may start, before this returns.
    /// None when the scene holds no template for the element's kind.
    /// </summary>
    public StoryElementPlayer? PreloadStoryElement(StoryElement storyElement, Action<StoryElementCompletion>? onStoryElementCompleteAction, bool runWhenPreloadComplete)
    {
        string storyElementType = storyElement.storyElementPoseList.Count > 0 && storyElement.storyElementPoseList[0] is WorldSpacePose
            ? "World" : "Screen";
        var template = GetStoryElementPlayer(storyElementType);
        if (template is null)
        {
            Debug.LogError("no story element player template named \"" + storyElementType + TemplateSuffix + "\"");
            return null;
        }

        var storyElementPlayer = Instantiate(template, template.transform.parent);
        storyElementPlayer.gameObject.SetActive(true);
        storyElementPlayer.onStoryElementPlayerDestroyed += OnStoryElementPlayerDestroy;
        cachedStoryElementList.Add(new CachedStoryElement(storyElement, storyElementPlayer, runWhenPreloadComplete, onStoryElementCompleteAction));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "PLAYER: PRELOAD STORY ELEMENT: {0} {1} {2}", storyElement.name, storyElementPlayer, storyElementPlayer.GetInstanceID()));
        storyElementPlayer.Preload(storyElement, OnStoryElementPreloadComplete);
        return storyElementPlayer;
    }

    /// <summary>
    /// Plays the element: a cached player starts now if preloaded, else when its preload ends,
    /// with the completion callback given when it was cached; an uncached element is preloaded
    /// and started when ready.
    /// </summary>
    public StoryElementPlayer? PlayStoryElement(StoryElement storyElement, Action<StoryElementCompletion>? onStoryElementCompleteAction)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "PLAYER: PLAY STORY ELEMENT 1 {0}", storyElement.name));
        var cached = GetCacheStoryElement(storyElement);
        if (cached is null)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "PLAYER: PLAY STORY ELEMENT 4 {0}", storyElement.name));
            return PreloadStoryElement(storyElement, onStoryElementCompleteAction, true);
        }

        Debug.Log(string.Format(CultureInfo.InvariantCulture, "PLAYER: PLAY STORY ELEMENT 2 {0}", storyElement.name));
        cached.runWhenPreloadComplete = true;
        var storyElementPlayer = cached.storyElementPlayer;
        if (storyElementPlayer.isPreloadComplete)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "PLAYER: PLAY STORY ELEMENT 3 {0}", storyElement.name));
            cachedStoryElementList.Remove(cached);
            storyElementPlayer.onStoryElementPlayerDestroyed -= OnStoryElementPlayerDestroy;
            storyElementPlayer.Init(storyElement, cached.onStoryElementCompleteAction);
        }
        return storyElementPlayer;
    }

    public void OnStoryElementPreloadComplete(StoryElement storyElement)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "PLAYER: PLAY STORY ELEMENT PRELOAD COMPLETE 1: {0}", storyElement.name));
        var cached = GetCacheStoryElement(storyElement);
        if (cached is null || !cached.runWhenPreloadComplete) return;

        Debug.Log(string.Format(CultureInfo.InvariantCulture, "PLAYER: PLAY STORY ELEMENT PRELOAD COMPLETE 2: {0}", storyElement.name));
        cachedStoryElementList.Remove(cached);
        cached.storyElementPlayer.onStoryElementPlayerDestroyed -= OnStoryElementPlayerDestroy;
        cached.storyElementPlayer.Init(storyElement, cached.onStoryElementCompleteAction);
    }

    public void OnStoryElementPlayerDestroy(StoryElementPlayer storyElementPlayer)
    {
        // The entry of this very player: with one element cached twice, the element alone
        // would name the other player's entry and leave this dead one in the cache.
        var cached = cachedStoryElementList.Find(c => ReferenceEquals(c.storyElementPlayer, storyElementPlayer));
        if (cached is null) return;
        cachedStoryElementList.Remove(cached);
        cached.storyElementPlayer.onStoryElementPlayerDestroyed -= OnStoryElementPlayerDestroy;
    }

    public CachedStoryElement? GetCacheStoryElement(StoryElement storyElement)
    {
        foreach (var cached in cachedStoryElementList)
            if (ReferenceEquals(cached.storyElement, storyElement)) return cached;
        return null;
    }

    public StoryElementPlayer? GetStoryElementPlayer(string storyElementType)
    {
        string templateName = storyElementType + TemplateSuffix;
        foreach (var template in storyElementPlayerTemplateArray)
            if (template && string.Equals(template.gameObject.name, templateName, StringComparison.Ordinal))
                return template;
        return null;
    }
}
