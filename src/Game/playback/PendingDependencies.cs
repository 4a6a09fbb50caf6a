// Stand-ins for pieces that other branches build: each carries only the surface its callers use
// today, and goes when the branch that builds the real one is merged.


namespace ui
{
    /// <summary>Stand-in for the countdown panel.</summary>
    public class TimeCodePanel : Component
    {
        public static TimeCodePanel? instance;
        public bool isActive;
        public override void Awake() => instance = this;
        public void Activate() { isActive = true; gameObject.SetActive(true); }
        public void Deactivate() { isActive = false; gameObject.SetActive(false); }
        public void StartGame() { }
        public bool HasRunOutOfTime() => false;
    }
}

namespace ContentPacks
{
    /// <summary>
    /// Stand-in for the asset bundle loader: the request queue's surface. A finished download
    /// from the content server is an <see cref="AssetBundleWebRequest"/>; a load from a file in
    /// the package is the engine's <see cref="AssetBundleCreateRequest"/>.
    /// </summary>
    public class AssetBundleLoader : Component
    {
        public static AssetBundleLoader? instance;

        public delegate void OnAssetBundleManifestLoadCompleteDelegate();
        public delegate void OnAssetBundleLoadProgressDelegate(string assetBundleName, float progress);
        public delegate void OnAssetBundleLoadCompleteDelegate(string assetBundleName, AssetBundleWebRequest? webRequest,
            AssetBundleCreateRequest? createRequest, bool success);

        public override void Awake() => instance = this;

        public void LoadAssetBundle(string assetBundleName, OnAssetBundleLoadProgressDelegate? inOnAssetBundleProgressAction,
            OnAssetBundleLoadCompleteDelegate? inOnAssetBundleLoadCompleteAction)
            => inOnAssetBundleLoadCompleteAction?.Invoke(assetBundleName, null, null, true);
    }

    /// <summary>Stand-in: a finished download of a bundle from the content server.</summary>
    public class AssetBundleWebRequest
    {
        public AssetBundle? assetBundle { get; init; }
        public string error { get; init; } = "";
    }
}
