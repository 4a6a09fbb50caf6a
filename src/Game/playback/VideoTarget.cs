namespace Content;

/// <summary>
/// The scene's choice of target texture and fit for the video player on the same object, kept in
/// fields that cloning copies: a story element player is a clone of its template, and the video
/// player keeps these two settings in properties that a clone does not inherit.
/// </summary>
public sealed class VideoTarget : Component
{
    public RenderTexture? targetTexture;
    public VideoAspectRatio aspectRatio = VideoAspectRatio.FitInside;

    public override void Awake() => Apply();

    public void Apply()
    {
        var player = GetComponent<VideoPlayer>();
        if (player is null) return;
        if (targetTexture) player.targetTexture = targetTexture;
        player.aspectRatio = aspectRatio;
    }
}
