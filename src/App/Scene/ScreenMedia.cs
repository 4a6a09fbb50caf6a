namespace Hollowmere.App.Scene;

/// <summary>
/// The screens' media by their names in the app bundle ("screen-…", made by
/// content/bundles/app/screens.sh), and the one step that puts them into the screens' fields.
/// A name the source lacks leaves its field empty (the screens go on without it) and is named
/// in the log; when there are no media at all (no content build) the whole is said once, by
/// whoever found them missing, not once a name.
/// </summary>
public static class ScreenMedia
{
    public const string click = "screen-click";
    public const string music = "screen-music";
    public const string logo = "screen-logo";
    public const string background = "screen-background";
    public const string hit = "screen-hit";
    public const string laugh = "screen-laugh";
    public const string introCards = "screen-intro-cards";
    public const string introCardsSound = "screen-intro-cards-sound";
    public const string storyIntro = "screen-story-intro";
    public const string storyIntroVoice = "screen-story-intro-voice";
    public const string ritualIntro = "screen-ritual-intro";
    public const string ritualLoop = "screen-ritual-loop";
    public const string ritualVoice = "screen-ritual-voice";
    public const string ritualStartVideo = "screen-ritual-start";
    public const string ritualLoopVideo = "screen-ritual-loop-video";
    public const string fingerprint = "screen-fingerprint";
    public const string captionPrefix = "screen-caption-";
    public const string mirrorPortal = "screen-mirror-portal";
    public const string prison = "screen-prison";
    /// <summary>The share picture; the content build also places it as "ShareIcon.png" in the streaming assets.</summary>
    public const string shareIcon = "screen-share-icon";

    /// <summary>Every name the screens take, captions included.</summary>
    public static IEnumerable<string> AllNames(int captionCount) =>
        new[] { click, music, logo, background, hit, laugh, introCards, introCardsSound, storyIntro, storyIntroVoice,
            ritualIntro, ritualLoop, ritualVoice, ritualStartVideo, ritualLoopVideo, fingerprint, mirrorPortal, prison }
        .Concat(Enumerable.Range(1, captionCount).Select(i => captionPrefix + i));

    /// <summary>Fills the screens from a loaded bundle; <paramref name="shareIconPath"/> is the streaming-assets "ShareIcon.png".</summary>
    public static void LoadFrom(AssetBundle bundle, GameScreens screens, string? shareIconPath = null) =>
        Apply(screens, new BundleSource(bundle), shareIconPath);

    /// <summary>A source of named media: a bundle, or a test's table.</summary>
    public interface ISource
    {
        T? Find<T>(string name) where T : EngineObject;
        /// <summary>No media at all: nothing is named missing one by one.</summary>
        bool isAbsent => false;
    }

    public static void Apply(GameScreens screens, ISource source, string? shareIconPath = null)
    {
        var start = screens.startScreen;
        start.buttonAudioClip = Audio(source, click);
        start.backgroundAudioClip = Audio(source, music);
        start.logoVideoClip = Video(source, logo);
        start.backgroundVideoClip = Video(source, background);
        start.boomAudioClip = Audio(source, hit);
        start.laughingAudioClip = Audio(source, laugh);
        start.introCardsVideoClip = Video(source, introCards);
        start.introCardsAudioClip = Audio(source, introCardsSound);
        start.storyIntroVideoClip = Video(source, storyIntro);
        start.storyIntroAudioClip = Audio(source, storyIntroVoice);
        if (shareIconPath is not null) start.shareImagePath = shareIconPath;

        var ritual = screens.ritualScreen;
        ritual.startAudioClip = Audio(source, ritualIntro);
        ritual.loopAudioClip = Audio(source, ritualLoop);
        ritual.sayTheWordsAudioClip = Audio(source, ritualVoice);
        ritual.startVideoClip = Video(source, ritualStartVideo);
        ritual.loopVideoClip = Video(source, ritualLoopVideo);
        if (Picture(source, fingerprint) is { } print && ritual.bloodyFingerprint?.GetComponent<Image>() is { } printImage)
            printImage.sprite = print;
        for (int i = 0; i < screens.captions.Length; i++)
        {
            // A caption picture carries its words; the drawn words then step aside.
            if (Picture(source, captionPrefix + (i + 1)) is not { } picture) continue;
            if (screens.captions[i].GetComponent<Image>() is { } image) image.sprite = picture;
            screens.captionTexts[i].enabled = false;
        }

        screens.mirrorPortalScreen.boomAudioClip = Audio(source, hit);
        screens.mirrorPortalScreen.videoClip = Video(source, mirrorPortal);
        screens.prisonScreen.boomAudioClip = Audio(source, hit);
        screens.prisonScreen.videoClip = Video(source, prison);
    }

    private static AudioClip? Audio(ISource source, string name) => Found(source, source.Find<AudioClip>(name), name);
    private static VideoClip? Video(ISource source, string name) => Found(source, source.Find<VideoClip>(name), name);
    private static Sprite? Picture(ISource source, string name) => Found(source, source.Find<Sprite>(name), name);

    private static T? Found<T>(ISource source, T? asset, string name) where T : EngineObject
    {
        if ((asset is null || !asset) && !source.isAbsent) Debug.Log($"SCREEN MEDIA MISSING: {name} ({typeof(T).Name})");
        return asset;
    }

    private sealed class BundleSource(AssetBundle bundle) : ISource
    {
        public T? Find<T>(string name) where T : EngineObject => bundle.LoadAsset<T>(name);
    }
}
