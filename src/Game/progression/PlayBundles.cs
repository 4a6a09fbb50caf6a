using ContentPacks;

namespace Util;

/// <summary>
/// The asset bundles that play holds: "shared", loaded once per activation, and the bundle of the
/// current story sequence, each unloaded with everything taken from it. Every request belongs to
/// the play it was made for: once play starts again (or is left), an answer still on its way
/// unloads its bundle and is otherwise dropped, so it can neither start the new play early nor
/// leave a bundle behind.
/// </summary>
public sealed class PlayBundles
{
    public const string sharedAssetBundleName = "shared";

    public AssetBundle? sharedAssetBundle;
    public AssetBundle? currentAssetBundle;
    // The shared bundle has answered in this play, loaded or not: a missing one is asked for
    // (and reported) once, not again at every sequence.
    private bool hasSharedAssetBundleAnswered;
    private int play;

    /// <summary>Whether the shared bundle has been asked for and has answered in this play.</summary>
    public bool hasSharedAnswered => sharedAssetBundle || hasSharedAssetBundleAnswered;

    /// <summary>Answers to requests made before now go into nothing (their bundles are unloaded).</summary>
    public void DropPendingAnswers() => play++;

    /// <summary>Asks the loader; the answer comes in a later frame, and only if play has not started again since.</summary>
    public void Request(string assetBundleName, AssetBundleLoader.OnAssetBundleLoadCompleteDelegate onAnswer)
    {
        var loader = ServiceContainer.current.Find<AssetBundleLoader>().Alive();   // optional: said when missing
        if (loader is null)
        {
            Debug.LogWarning("NO ASSET BUNDLE LOADER: " + assetBundleName);
            onAnswer(assetBundleName, null, null, false);
            return;
        }
        int requestedIn = play;
        loader.LoadAssetBundle(assetBundleName, null, (name, webRequest, createRequest, success) =>
        {
            if (requestedIn == play) onAnswer(name, webRequest, createRequest, success);
            else Discard(webRequest, createRequest);
        });
    }

    /// <summary>The shared bundle's answer: the bundle it brought, or none.</summary>
    public void KeepShared(AssetBundle? bundle)
    {
        sharedAssetBundle = bundle;
        hasSharedAssetBundleAnswered = true;
    }

    public void UnloadShared()
    {
        hasSharedAssetBundleAnswered = false;
        if (!sharedAssetBundle) { sharedAssetBundle = null; return; }
        if (ReferenceEquals(currentAssetBundle, sharedAssetBundle)) currentAssetBundle = null;
        sharedAssetBundle!.Unload(true);
        sharedAssetBundle = null;
        GC.Collect();
    }

    /// <summary>Unloads the current sequence's bundle, never the shared one that stood in for a missing bundle.</summary>
    public void UnloadScene()
    {
        var bundle = currentAssetBundle;
        currentAssetBundle = null;
        if (!bundle || ReferenceEquals(bundle, sharedAssetBundle)) return;
        bundle!.Unload(true);
        GC.Collect();
    }

    /// <summary>Every bundle goes, the shared and the scene bundle first, then whatever else is still loaded.</summary>
    public void UnloadAll()
    {
        UnloadShared();
        UnloadScene();
        AssetBundle.UnloadAllAssetBundles(true);
        GC.Collect();
    }

    /// <summary>The bundle a request brought, whichever way it came.</summary>
    public static AssetBundle? BundleOf(AssetBundleWebRequest? webRequest, AssetBundleCreateRequest? createRequest) =>
        webRequest is not null ? webRequest.assetBundle : createRequest?.assetBundle;

    private static void Discard(AssetBundleWebRequest? webRequest, AssetBundleCreateRequest? createRequest)
    {
        var bundle = BundleOf(webRequest, createRequest);
        if (bundle is null || !bundle) return;
        bundle.Unload(true);
        GC.Collect();
    }
}
