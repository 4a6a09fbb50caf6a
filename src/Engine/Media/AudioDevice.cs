using System.Numerics;

namespace Hollowmere.Engine.Media;

/// <summary>
/// A sound output: OpenAL Soft on the desktop, <see cref="VirtualAudioDevice"/> in tests and on a
/// machine where no device opens. Positions are in the engine's left-handed frame; a device that
/// works in another frame converts inside itself.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string name { get; }
    /// <summary>True when what plays is heard; false for the virtual device.</summary>
    bool isAudible { get; }
    IAudioVoice CreateVoice();
    void SetListener(in AudioListenerPose pose);
    /// <summary>Called at the start of each frame with the frame's delta.</summary>
    void Advance(float deltaTime);
}

/// <summary>One playing channel of a device: what an <see cref="AudioSource"/> sounds through.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts <paramref name="clip"/> from its beginning.</summary>
    void Play(AudioClip clip, in AudioVoiceParams parameters);
    void Stop();
    void Pause();
    void Resume();
    /// <summary>True while the clip sounds (false when stopped, paused or ended).</summary>
    bool isPlaying { get; }
    bool isPaused { get; }
    /// <summary>Playback position in seconds.</summary>
    float time { get; set; }
    void Apply(in AudioVoiceParams parameters);
}

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>What a voice needs to know of its source each frame.</summary>
public struct AudioVoiceParams
{
    /// <summary>Source volume times its mixer group's volume (0 when muted).</summary>
    public float gain;
    public float pitch;
    public bool loop;
    /// <summary>True for a 3D source (spatial blend of one half or more).</summary>
    public bool positional;
    public Vector3 position;
    public float minDistance, maxDistance;
    public AudioRolloffMode rolloffMode;
    /// <summary>The mixer group the source plays through (null for none): a recording notes it in its cue sheet.</summary>
    public string? group;
}

/// <summary>Where the listener is and where it faces, in the engine's frame.</summary>
public struct AudioListenerPose
{
    public Vector3 position;
    public Vector3 forward;
    public Vector3 up;

    public static AudioListenerPose Default => new() { forward = Vector3.UnitZ, up = Vector3.UnitY };
}
