using Util;

namespace Story;

/// <summary>
/// The asset lookup as the players use it: a name that no clip list or loaded bundle holds gives
/// none and one log line naming it, and the content plays on without it.
/// </summary>
public static class PlaybackAssets
{
    public static T? Load<T>(string? assetName) where T : EngineObject
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        var asset = ChapterController.instance.Alive()?.LoadAsset<T>(assetName);
        if (!asset) LogMissing<T>(assetName);
        return asset;
    }

    public static void LogMissing<T>(string? assetName) =>
        Debug.Log("ASSET NOT FOUND: " + assetName + " (" + typeof(T).Name + ")");
}
