using ContentPacks;
using Story;

namespace Util;

/// <summary>
/// The bundles of play: "shared", loaded once per activation, and the bundle of the current
/// sequence, unloaded with everything taken from it before the next sequence begins.
/// </summary>
public partial class ChapterController
{
    public const string sharedAssetBundleName = "shared";

    /// <summary>True while the shared or a scene bundle is being loaded for the current sequence.</summary>
    [NonSerialized] public bool isLoadingAssetBundle;
    [NonSerialized] public AssetBundle? sharedAssetBundle;
    [NonSerialized] public AssetBundle? currentAssetBundle;
    // The shared bundle has answered in this activation, loaded or not: a missing one is asked for
    // (and reported) once, not again at every sequence.
    [NonSerialized] private bool hasSharedAssetBundleAnswered;

    private bool HasOwnAssetBundle(StorySequence sequence) =>
        !string.IsNullOrEmpty(sequence.name)
        && (debugStorySequenceActive && ReferenceEquals(sequence, debugStorySequence) ? debugStorySequenceLoadsBundle : sequence.loadAssetBundle);

    /// <summary>Asks the loader; the answer comes in a later frame, and only this activation hears it.</summary>
    private void RequestAssetBundle(string assetBundleName)
    {
        var loader = assetBundleLoader.Alive();
        if (loader is null)
        {
            Debug.LogWarning("NO ASSET BUNDLE LOADER: " + assetBundleName);
            OnAssetBundleLoadComplete(assetBundleName, null, null, false);
            return;
        }
        int activation = activationCount;
        loader.LoadAssetBundle(assetBundleName, null, (name, webRequest, createRequest, success) =>
        {
            if (activation == activationCount) OnAssetBundleLoadComplete(name, webRequest, createRequest, success);
            else DiscardStaleAssetBundle(webRequest, createRequest);
        });
    }

    public void OnAssetBundleLoadComplete(string assetBundleName, AssetBundleWebRequest? webRequest,
        AssetBundleCreateRequest? createRequest, bool success)
    {
        if (assetBundleName == sharedAssetBundleName)
        {
            sharedAssetBundle = webRequest is not null ? webRequest.assetBundle : createRequest?.assetBundle;
            hasSharedAssetBundleAnswered = true;
            ReportMissingBundle(assetBundleName, sharedAssetBundle, success);
            Debug.Log("LOAD SHARED ASSET BUNDLE COMPLETE: " + currentStorySequence?.name);
            EnableFailure();
            if (currentStorySequence is not null && HasOwnAssetBundle(currentStorySequence))
            {
                RequestAssetBundle(currentStorySequence.name!);
                return;
            }
            isLoadingAssetBundle = false;
        }
        else
        {
            isLoadingAssetBundle = false;
            ReportMissingBundle(assetBundleName, webRequest is not null ? webRequest.assetBundle : createRequest?.assetBundle, success);
            if (webRequest is not null)
            {
                Debug.Log("LOAD SCENE ASSET BUNDLE FROM WEB COMPLETE: " + currentStorySequence?.name);
                currentAssetBundle = webRequest.assetBundle;
            }
            else if (createRequest is not null)
            {
                Debug.Log("LOAD SCENE ASSET BUNDLE FROM LOCAL COMPLETE: " + currentStorySequence?.name);
                currentAssetBundle = createRequest.assetBundle;
            }
            else
            {
                currentAssetBundle = sharedAssetBundle;
            }
        }
        PreloadStoryElements();
    }

    /// <summary>A bundle that did not load leaves play going on; the lookups find less.</summary>
    private static void ReportMissingBundle(string assetBundleName, AssetBundle? bundle, bool success)
    {
        if (!success || bundle is null || !bundle)
            Debug.LogWarning("ASSET BUNDLE DID NOT LOAD: " + assetBundleName);
    }

    /// <summary>The element after the current one is preloaded; the current one is prepared when it plays.</summary>
    public void PreloadStoryElements()
    {
        if (preloadingStoryElement is not null)
            preloadingStoryElementPlayer = manager?.PreloadStoryElement(preloadingStoryElement, OnSubSceneComplete, false);
    }

    private static void DiscardStaleAssetBundle(AssetBundleWebRequest? webRequest, AssetBundleCreateRequest? createRequest)
    {
        var bundle = webRequest is not null ? webRequest.assetBundle : createRequest?.assetBundle;
        if (bundle is null || !bundle) return;
        bundle.Unload(true);
        GC.Collect();
    }

    private void UnloadSharedAssetBundle()
    {
        hasSharedAssetBundleAnswered = false;
        if (!sharedAssetBundle) { sharedAssetBundle = null; return; }
        if (ReferenceEquals(currentAssetBundle, sharedAssetBundle)) currentAssetBundle = null;
        sharedAssetBundle!.Unload(true);
        sharedAssetBundle = null;
        GC.Collect();
    }

    /// <summary>Unloads the current sequence's bundle, never the shared one that stood in for a missing bundle.</summary>
    private void UnloadSceneAssetBundle()
    {
        var bundle = currentAssetBundle;
        currentAssetBundle = null;
        if (!bundle || ReferenceEquals(bundle, sharedAssetBundle)) return;
        bundle!.Unload(true);
        GC.Collect();
    }

    /// <summary>Every bundle goes, the shared and the scene bundle first, then whatever else is still loaded.</summary>
    public void UnloadAllBundled()
    {
        UnloadSharedAssetBundle();
        UnloadSceneAssetBundle();
        AssetBundle.UnloadAllAssetBundles(true);
        GC.Collect();
    }
}
