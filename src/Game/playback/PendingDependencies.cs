// Stand-ins for pieces that other branches build: each carries only the surface its callers use
// today, and goes when the branch that builds the real one is merged.


namespace ui
{
    /// <summary>Stand-in for the start screen.</summary>
    public class StartScreen : Component
    {
        public static StartScreen? instance;
        public override void Awake() => instance = this;
        public void ActivateStartPanel() { }
    }

    /// <summary>Stand-in for the prison screen.</summary>
    public class PrisonScreen : Component
    {
        public static PrisonScreen? instance;
        public override void Awake() => instance = this;
        public void Activate() { }
    }

    /// <summary>Stand-in for the debug panel.</summary>
    public class DebugPanel : Component
    {
        public static DebugPanel? instance;
        public override void Awake() => instance = this;
        public void OnDebugSequenceComplete() { }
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

        /// <summary>Where the stand-in finds bundle files by name; none found answers without a load.</summary>
        public string? bundleFolder;

        private readonly Queue<(string name, OnAssetBundleLoadCompleteDelegate? onComplete)> queue = new();

        public override void Awake()
        {
            instance = this;
            StartCoroutine(ServeQueue());
        }

        public override void OnDestroy()
        {
            if (ReferenceEquals(instance, this)) instance = null;
        }

        /// <summary>Queues the request; the answer comes in a later frame, one request at a time.</summary>
        public void LoadAssetBundle(string assetBundleName, OnAssetBundleLoadProgressDelegate? inOnAssetBundleProgressAction,
            OnAssetBundleLoadCompleteDelegate? inOnAssetBundleLoadCompleteAction)
            => queue.Enqueue((assetBundleName, inOnAssetBundleLoadCompleteAction));

        private IEnumerator ServeQueue()
        {
            while (true)
            {
                yield return null;
                if (queue.Count == 0) continue;
                var (name, onComplete) = queue.Peek();
                AssetBundleCreateRequest? createRequest = null;
                string? path = bundleFolder is null ? null : System.IO.Path.Combine(bundleFolder, name);
                if (path is not null && System.IO.File.Exists(path))
                {
                    createRequest = AssetBundle.LoadFromFileAsync(path);
                    yield return createRequest;
                }
                queue.Dequeue();
                onComplete?.Invoke(name, null, createRequest, true);
            }
        }
    }

    /// <summary>Stand-in: a finished download of a bundle from the content server.</summary>
    public class AssetBundleWebRequest
    {
        public AssetBundle? assetBundle { get; init; }
        public string error { get; init; } = "";
    }
}
