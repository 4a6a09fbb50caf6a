namespace Content;

/// <summary>
/// The screens' 360-degree videos (mirror portal and prison): the sky shows the video, turned by
/// the heading at its start, while the camera clears to the sky. Not used by story contents; it
/// never changes the screen effect (its callers do).
/// </summary>
public sealed class Movie360Player : ScreenMoviePlayer
{
    /// <summary>The world's Movie360Player (a view onto its services; throws naming it when the world has none).</summary>
    public static Movie360Player instance => ServiceContainer.current.Get<Movie360Player>();
    [Resolved] private Controls.GyroControls gyroControls = null!;

    public override void Start()
    {
        base.Start();
    }

    /// <summary>Plays a clip on the sky; <paramref name="is360"/> is not read.</summary>
    public void PlayVideoClip(VideoClip? videoClip, Action? inOnVideoClipComplete, bool isLooping, bool is360)
    {
        SkyVideo.SetRotation(gyroControls.yaw);
        SkyVideo.ClearToSky(true);
        ClearVideoTexture(Color.black);
        currentVideoClip = videoClip;
        onVideoClipComplete = inOnVideoClipComplete;
        if (videoPlayer.Alive() is { } player) StartClip(player, videoClip, inOnVideoClipComplete, isLooping);
    }

    public override void StopVideoClip()
    {
        SkyVideo.ClearToSky(false);
        if (videoPlayer.Alive() is { } player) player.clip = null;
        currentVideoClip = null;
    }

    public void ClearVideoTexture(Color color) => videoPlayer.Alive()?.targetTexture?.Clear(color);
}
