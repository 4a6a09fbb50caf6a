namespace ui;

/// <summary>
/// The full-screen canvas that shows the flat movie player's picture; it also holds the two
/// render textures the movie players draw into, so that screens can clear them before a video.
/// Hidden when it starts, before the start screen shows it.
/// </summary>
public sealed class VideoCanvas : Component
{
    /// <summary>The world's VideoCanvas (a view onto its services; throws naming it when the world has none).</summary>
    public static VideoCanvas instance => ServiceContainer.current.Get<VideoCanvas>();

    public RenderTexture? renderTexture360;
    public RenderTexture? renderTexture;

    public override void Start()
    {
        gameObject.SetActive(false);
    }

    public void Activate() => gameObject.SetActive(true);

    public void Deactivate() => gameObject.SetActive(false);

    /// <summary>Fills the flat videos' texture with one colour (colour and depth); the bound target stays bound.</summary>
    public void ClearVideoTexture(Color color) => renderTexture.Alive()?.Clear(color);

    public void Clear360VideoTexture(Color color) => renderTexture360.Alive()?.Clear(color);
}
