namespace Util;

/// <summary>
/// The asset lookup by name: every clip, sound, picture and object template the story names is
/// found by its name alone, first in the clip lists that ship with the app, then in the bundles
/// loaded at the moment of the call.
/// </summary>
public partial class ChapterController : Component
{
    /// <summary>The world's ChapterController (a view onto its services; throws naming it when the world has none).</summary>
    public static ChapterController instance => ServiceContainer.current.Get<ChapterController>();

    /// <summary>Video clips that ship with the app rather than in a bundle (set in the scene).</summary>
    public List<VideoClip> videoClipArray = new();
    /// <summary>Sounds that ship with the app rather than in a bundle (set in the scene).</summary>
    public List<AudioClip> audioClipArray = new();
    public Dictionary<string, VideoClip> videoClipDictionary = new();
    public Dictionary<string, AudioClip> audioClipDictionary = new();

    /// <summary>Fills the two maps from the lists; a later clip of the same name replaces the earlier.</summary>
    public void ProcessVideoClips()
    {
        foreach (var clip in videoClipArray)
            if (clip) videoClipDictionary[clip.name] = clip;
        foreach (var clip in audioClipArray)
            if (clip) audioClipDictionary[clip.name] = clip;
    }

    public T? LoadAsset<T>(string assetName) where T : EngineObject
    {
        if (typeof(T) == typeof(VideoClip) && videoClipDictionary.TryGetValue(assetName, out var video))
            return video as T;
        if (typeof(T) == typeof(AudioClip) && audioClipDictionary.TryGetValue(assetName, out var audio))
            return audio as T;
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
        {
            // The first bundle holding the name answers, even when its asset is of another type.
            if (bundle.Contains(assetName)) return bundle.LoadAsset<T>(assetName);
        }
        return null;
    }

    public AssetBundleRequest? LoadAssetAsync<T>(string assetName) where T : EngineObject
    {
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
            if (bundle.Contains(assetName)) return bundle.LoadAssetAsync<T>(assetName);
        return null;
    }
}
