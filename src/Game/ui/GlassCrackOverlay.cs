namespace ui;

/// <summary>
/// The cracked screen: each crack of a fixed series plays as a short video with alpha over the
/// whole screen, then stays as a still picture of the screen with every crack so far, so the
/// cracks add up until a reset clears them.
/// </summary>
public sealed class GlassCrackOverlay : Component
{
    /// <summary>The world's GlassCrackOverlay (a view onto its services; throws naming it when the world has none).</summary>
    public static GlassCrackOverlay instance => ServiceContainer.current.Get<GlassCrackOverlay>();

    public RawImage? rawImage;
    public VideoPlayer? videoPlayer;
    public VideoClip[] glassCrackVideoClipArray = Array.Empty<VideoClip>();
    public Sprite[] glassCrackSpriteArray = Array.Empty<Sprite>();
    [NonSerialized] public Action? onGlassCrackCompleteAction;
    [NonSerialized] public RenderTexture? renderTexture;
    [NonSerialized] public int glassCrackIndex;

    public override void Awake()
    {
        var first = glassCrackVideoClipArray.Length > 0 ? glassCrackVideoClipArray[0].Alive() : null;
        int width = first?.width ?? 0, height = first?.height ?? 0;
        renderTexture = new RenderTexture(new RenderTextureDescriptor(Math.Max(1, width), Math.Max(1, height), false), "Glass Crack");
        if (videoPlayer)
        {
            videoPlayer.loopPointReached += EndReached;
            videoPlayer.errorReceived += OnVideoError;
            videoPlayer.targetTexture = renderTexture;
        }
    }

    public override void OnDestroy()
    {
        if (videoPlayer)
        {
            videoPlayer.loopPointReached -= EndReached;
            videoPlayer.errorReceived -= OnVideoError;
        }
        Destroy(renderTexture);
    }

    public void TriggerGlassCrack(Action? inOnGlassCrackCompleteAction)
    {
        onGlassCrackCompleteAction = inOnGlassCrackCompleteAction;
        if (glassCrackIndex >= glassCrackVideoClipArray.Length || !videoPlayer)
        {
            // No crack left to play (more triggers than clips): the screen stays as cracked as it
            // is and the caller still hears back rather than waiting for ever.
            Debug.LogWarning("no glass crack video left at index " + glassCrackIndex);
            onGlassCrackCompleteAction?.Invoke();
            return;
        }
        videoPlayer!.waitForFirstFrame = true;
        videoPlayer.clip = glassCrackVideoClipArray[glassCrackIndex];
        if (rawImage)
        {
            rawImage.texture = renderTexture;
            rawImage.enabled = true;
        }
        videoPlayer.Play();
    }

    /// <summary>The crack video has ended: its still takes its place and the caller hears of it.</summary>
    public void EndReached(VideoPlayer source)
    {
        if (rawImage)
        {
            rawImage.enabled = true;
            var still = glassCrackIndex < glassCrackSpriteArray.Length ? glassCrackSpriteArray[glassCrackIndex].Alive() : null;
            rawImage.texture = still?.texture;
        }
        glassCrackIndex++;
        onGlassCrackCompleteAction?.Invoke();
    }

    // A crack video that cannot be decoded (the player has said why) ends as if played: its still
    // shows and the caller goes on, so the third crack still fails the player.
    private void OnVideoError(VideoPlayer source, string message) => EndReached(source);

    public void ClearGlassCrack()
    {
        glassCrackIndex = 0;
        if (rawImage) rawImage.enabled = false;
        renderTexture.Alive()?.Clear(Color.clear);
        if (rawImage) rawImage.texture = renderTexture;
    }
}
