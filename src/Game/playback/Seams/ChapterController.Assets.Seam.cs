// TEMPORARY: the asset lookup by name as the playback code calls it, until the video branch lands
// src/Game/progression/ChapterController.Assets.cs. Delete this file when merging that branch.
namespace Story;

public partial class ChapterController : Component
{
    public static ChapterController? instance;

    public List<VideoClip> videoClipArray = new();
    public List<AudioClip> audioClipArray = new();
    [NonSerialized] public Dictionary<string, VideoClip> videoClipDictionary = new();
    [NonSerialized] public Dictionary<string, AudioClip> audioClipDictionary = new();

    /// <summary>Stands in for the loaded asset bundles: assets by name.</summary>
    [NonSerialized] public static readonly Dictionary<string, EngineObject> seamBundleAssets = new();

    public override void Awake()
    {
        instance = this;
        ProcessVideoClips();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ProcessVideoClips()
    {
        foreach (var c in videoClipArray) videoClipDictionary[c.name] = c;
        foreach (var c in audioClipArray) audioClipDictionary[c.name] = c;
    }

    public T? LoadAsset<T>(string? assetName) where T : EngineObject
    {
        if (assetName is null) return null;
        if (typeof(T) == typeof(VideoClip) && videoClipDictionary.TryGetValue(assetName, out var v)) return v as T;
        if (typeof(T) == typeof(AudioClip) && audioClipDictionary.TryGetValue(assetName, out var a)) return a as T;
        return seamBundleAssets.TryGetValue(assetName, out var o) ? o as T : null;
    }

    public AssetBundleRequest? LoadAssetAsync<T>(string? assetName) where T : EngineObject
    {
        if (assetName is null || !seamBundleAssets.TryGetValue(assetName, out var o)) return null;
        return new AssetBundleRequest(o as T);
    }
}

/// <summary>TEMPORARY stand-in for the engine's asynchronous asset request: done one frame later.</summary>
public sealed class AssetBundleRequest(EngineObject? loaded) : AsyncOperation
{
    private readonly int readyFrame = Time.frameCount + 1;
    public override bool isDone => Time.frameCount >= readyFrame;
    public EngineObject? asset => isDone ? loaded : null;
}
