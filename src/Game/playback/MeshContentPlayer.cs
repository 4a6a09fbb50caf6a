using Audio;
using Effects;
using Util;

namespace Story;

/// <summary>
/// Loads a 3D object template from the content packs over a few frames, shows a copy of it for
/// <c>secondsToWait</c> seconds, then plays the transition sound and reports. The copy stays,
/// visible, until the element player is destroyed with everything below it.
/// </summary>
public class MeshContentPlayer : StoryContentPlayer
{
    [Resolved] private AudioManager audioManager = null!;
    [Resolved] private ChapterController chapterController = null!;
    [Resolved] private LEDEffect ledEffect = null!;
    [Resolved] private Timer timer = null!;

    public AudioClip? transitionAudioClip;
    [NonSerialized] public MeshContent? meshContent;
    [NonSerialized] public GameObject? mesh;

    public override void InitContent()
    {
        meshContent = storyElementContent as MeshContent;
        if (meshContent is null) return;
        StartCoroutine(LoadAndShowMesh(meshContent));
    }

    private IEnumerator LoadAndShowMesh(MeshContent content)
    {
        var request = chapterController.LoadAssetAsync<GameObject>(content.meshTemplate ?? "");
        if (request is null)
        {
            // Nothing to show, and the content never reports: only a cancel ends such an element.
            PlaybackAssets.LogMissing<GameObject>(content.meshTemplate);
            yield break;
        }
        while (!request.isDone) yield return null;
        if (request.asset is not GameObject template || !template)
        {
            // A model a content pack holds but cannot make (its load said why) would hold the
            // story still: that content ends. A name no pack holds shows nothing and never reports.
            if (AnyBundleHolds(content.meshTemplate)) { OnContentComplete(); yield break; }
            PlaybackAssets.LogMissing<GameObject>(content.meshTemplate);
            yield break;
        }

        mesh = Instantiate(template, transform);
        mesh.SetActive(true);
        var firstRenderer = mesh.GetComponentInChildren<MeshRenderer>(true);
        if (firstRenderer is not null) firstRenderer.enabled = true;
        foreach (var meshRenderer in mesh.GetComponentsInChildren<MeshRenderer>(true))
            meshRenderer.enabled = true;

        var p = mesh.transform.localPosition;
        mesh.transform.localPosition = new Vector3(p.X, content.yPos, p.Z);
        if (content.scale != 0f) mesh.transform.localScale = new Vector3(content.scale);

        ledEffect.EnableVirtualLight(true);
        timer.AddTimer(content.secondsToWait, OnHideMeshStep);
    }

    private static bool AnyBundleHolds(string? name) =>
        name is not null && AssetBundle.GetAllLoadedAssetBundles().Any(b => b.Contains(name));

    private Action? onHideMeshStep;
    private Action OnHideMeshStep => onHideMeshStep ??= OnHideMesh;

    public void OnHideMesh()
    {
        if (!this) return;
        if (transitionAudioClip)
            audioManager.PlayAudioClip("Effects", transitionAudioClip);
        OnContentComplete();
    }
}
