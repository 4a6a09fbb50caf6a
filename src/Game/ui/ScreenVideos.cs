using Content;

namespace ui;

/// <summary>
/// The screens' full-screen videos, played so that no screen waits forever on one: a clip the
/// scene lacks is one log line and counts as played in the next frame, and a clip that has not
/// reached its end some seconds after it should have (it would not decode) is ended by hand.
/// The waiting runs as a task of the screen, so it goes with the screen.
/// </summary>
public static class ScreenVideos
{
    /// <summary>Grace after a clip's length before it is taken as stuck.</summary>
    public const float overrunSeconds = 5f;

    public static void PlayFlat(Component owner, VideoClip? clip, Action? onComplete, bool isLooping, string what)
    {
        var player = MoviePlayer.instance.Alive();
        if (clip is null || !clip || player is null)
        {
            Debug.Log(player is null ? "SCREEN VIDEO: NO MOVIE PLAYER FOR " + what : "SCREEN VIDEO MISSING: " + what);
            if (onComplete is not null && !isLooping) owner.StartCoroutine(NextFrame(onComplete));
            return;
        }
        player.PlayVideoClip(clip, onComplete, isLooping);
        if (onComplete is not null && !isLooping)
            owner.StartCoroutine(Watch(clip, onComplete, () => player.Alive() is { } p && ReferenceEquals(p.currentVideoClip, clip) && ReferenceEquals(p.onVideoClipComplete, onComplete),
                () => { player.Alive()?.StopVideoClip(); if (player.Alive() is { } p) p.onVideoClipComplete = null; }, what, player.areMoviesSpedUp));
    }

    public static void Play360(Component owner, VideoClip? clip, Action? onComplete, string what)
    {
        var player = Movie360Player.instance.Alive();
        if (clip is null || !clip || player is null)
        {
            Debug.Log(player is null ? "SCREEN VIDEO: NO 360 MOVIE PLAYER FOR " + what : "SCREEN VIDEO MISSING: " + what);
            if (onComplete is not null) owner.StartCoroutine(NextFrame(onComplete));
            return;
        }
        player.PlayVideoClip(clip, onComplete, false, true);
        if (onComplete is not null)
            owner.StartCoroutine(Watch(clip, onComplete, () => player.Alive() is { } p && ReferenceEquals(p.currentVideoClip, clip) && ReferenceEquals(p.onVideoClipComplete, onComplete),
                () => { player.Alive()?.StopVideoClip(); if (player.Alive() is { } p) p.onVideoClipComplete = null; }, what, player.areMoviesSpedUp));
    }

    private static IEnumerator NextFrame(Action onComplete)
    {
        // A task started in an Update takes its next step in that same frame: wait for the frame to
        // change, so the screen is up for at least one frame.
        int started = Time.frameCount;
        while (Time.frameCount == started) yield return null;
        onComplete();
    }

    private static IEnumerator Watch(VideoClip clip, Action onComplete, Func<bool> stillWaiting, Action giveUp, string what, bool spedUp)
    {
        float length = (float)clip.length / (spedUp ? 10f : 1f);
        yield return new WaitForSeconds(length + overrunSeconds);
        if (!stillWaiting()) yield break;
        Debug.Log("SCREEN VIDEO DID NOT END: " + what);
        giveUp();
        onComplete();
    }
}
