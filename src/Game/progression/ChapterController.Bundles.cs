using ContentPacks;
using Story;

namespace Util;

/// <summary>
/// What play does with its bundles (held and unloaded by <see cref="PlayBundles"/>): "shared"
/// first, once per activation, then the bundle of each sequence that has one, and the element
/// after the current one preloaded once the sequence's bundle has answered.
/// </summary>
public partial class ChapterController
{
    public const string sharedAssetBundleName = PlayBundles.sharedAssetBundleName;

    [NonSerialized] public readonly PlayBundles playBundles = new();

    /// <summary>True while the shared or a scene bundle is being loaded for the current sequence.</summary>
    [NonSerialized] public bool isLoadingAssetBundle;
    public AssetBundle? sharedAssetBundle => playBundles.sharedAssetBundle;
    public AssetBundle? currentAssetBundle => playBundles.currentAssetBundle;

    private bool HasOwnAssetBundle(StorySequence sequence) =>
        !string.IsNullOrEmpty(sequence.name)
        && (debugStorySequenceActive && ReferenceEquals(sequence, debugStorySequence) ? debugStorySequenceLoadsBundle : sequence.loadAssetBundle);

    private void RequestAssetBundle(string assetBundleName) => playBundles.Request(assetBundleName, OnAssetBundleLoadComplete);

    public void OnAssetBundleLoadComplete(string assetBundleName, AssetBundleWebRequest? webRequest,
        AssetBundleCreateRequest? createRequest, bool success)
    {
        var bundle = PlayBundles.BundleOf(webRequest, createRequest);
        ReportMissingBundle(assetBundleName, bundle, success);
        if (assetBundleName == sharedAssetBundleName)
        {
            playBundles.KeepShared(bundle);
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
            if (webRequest is not null)
            {
                Debug.Log("LOAD SCENE ASSET BUNDLE FROM WEB COMPLETE: " + currentStorySequence?.name);
                playBundles.currentAssetBundle = webRequest.assetBundle;
            }
            else if (createRequest is not null)
            {
                Debug.Log("LOAD SCENE ASSET BUNDLE FROM LOCAL COMPLETE: " + currentStorySequence?.name);
                playBundles.currentAssetBundle = createRequest.assetBundle;
            }
            else
            {
                playBundles.currentAssetBundle = sharedAssetBundle;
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

    private void UnloadSharedAssetBundle() => playBundles.UnloadShared();

    private void UnloadSceneAssetBundle() => playBundles.UnloadScene();

    /// <summary>Every bundle goes, the shared and the scene bundle first, then whatever else is still loaded.</summary>
    public void UnloadAllBundled() => playBundles.UnloadAll();
}
