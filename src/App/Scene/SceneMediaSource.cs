namespace Hollowmere.App.Scene;

/// <summary>The game's own media, looked up by name and kind for the screens.</summary>
public sealed class SceneMediaSource(SceneMedia media) : ScreenMedia.ISource
{
    public bool isAbsent => media.isAbsent;

    public T? Find<T>(string name) where T : EngineObject
    {
        if (typeof(T) == typeof(VideoClip)) return media.videoClips.GetValueOrDefault(name) as T;
        if (typeof(T) == typeof(AudioClip)) return media.audioClips.GetValueOrDefault(name) as T;
        if (typeof(T) == typeof(Sprite)) return media.sprites.GetValueOrDefault(name) as T;
        return null;
    }
}
