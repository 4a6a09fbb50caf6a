using Util;

namespace Content;

/// <summary>The content players' asset lookup by name: nothing for an empty name, one log line for a name no source holds.</summary>
public static class ContentAssets
{
    public static T? Load<T>(string? assetName) where T : EngineObject
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        var controller = ChapterController.instance.Alive();
        if (controller is null) return null;
        var asset = controller.LoadAsset<T>(assetName);
        if (asset is null) Debug.Log($"ASSET NOT FOUND: {typeof(T).Name} {assetName}");
        return asset;
    }
}
