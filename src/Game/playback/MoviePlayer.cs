namespace Content;

/// <summary>
/// The screens' full-screen flat videos (start, ritual and prison screens): every clip plays into
/// one render texture that the video canvas shows. Not used by story contents.
/// </summary>
public sealed class MoviePlayer : ScreenMoviePlayer
{
    /// <summary>The world's MoviePlayer (a view onto its services; throws naming it when the world has none).</summary>
    public static MoviePlayer instance => ServiceContainer.current.Get<MoviePlayer>();

    public RenderTexture? regularVideoTexture;
    [NonSerialized] public Audio.AudioInstance? audioInstance;

    public override void Start()
    {
        base.Start();
    }

    public void PlayVideoClip(VideoClip? videoClip, Action? inOnVideoClipComplete, bool isLooping)
    {
        var player = videoPlayer.Alive();
        if (player is null) return;
        player.targetTexture = regularVideoTexture;
        player.aspectRatio = VideoAspectRatio.Stretch;
        StartClip(player, videoClip, inOnVideoClipComplete, isLooping);
    }

    public override void StopVideoClip()
    {
        var player = videoPlayer.Alive();
        if (player is not null)
        {
            player.targetTexture = regularVideoTexture;
            player.aspectRatio = VideoAspectRatio.Stretch;
            player.clip = null;
        }
        currentVideoClip = null;
    }
}
