namespace Hollowmere.Engine.Media;

/// <summary>
/// Plays one clip at a time through the world's sound device. The scene sets the public fields
/// (they are copied into clones of a template); playing state and position come from the device.
/// A source with a spatial blend of one half or more is positional: it sounds from its object's
/// place, fading between <see cref="minDistance"/> and <see cref="maxDistance"/>.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public AudioMixerGroup? outputAudioMixerGroup;
    public bool playOnAwake;
    public bool loop;
    public bool mute;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>0 is a flat (2D) sound, 1 a positional (3D) one.</summary>
    public float spatialBlend;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    /// <summary>Seconds over which a start rises from silence (0: at once, as a scare wants).</summary>
    public float fadeInSeconds;
    /// <summary>Seconds over which a stop or a removal dies away on an audible device, so nothing clicks or cuts off dead.</summary>
    public float fadeOutSeconds = DefaultFadeOutSeconds;
    public const float DefaultFadeOutSeconds = 0.2f;

    private double startedAt;
    /// <summary>Plays on while the world is paused (the settings' preview sounds); others hold still.</summary>
    public bool ignoreListenerPause;

    private IAudioVoice? voice;
    private AudioSystem? system;

    public bool isPlaying => !isDestroyed && voice is not null && voice.isPlaying;

    /// <summary>Playback position in seconds.</summary>
    public float time
    {
        get => voice?.time ?? 0f;
        set { if (voice is not null) voice.time = value; }
    }

    /// <summary>The device voice, once the source has played (tests and the device read it).</summary>
    public IAudioVoice? deviceVoice => voice;

    public override void Awake()
    {
        system = AudioSystem.For(gameObject.world);
        system.Register(this);
    }

    public override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy()
    {
        LetGo();
        system?.Unregister(this);
    }

    /// <summary>Starts the clip from its beginning. Nothing happens without a clip or while inactive.</summary>
    public void Play()
    {
        if (isDestroyed || !clip || !isActiveAndEnabled) return;
        system ??= AudioSystem.For(gameObject.world);
        voice ??= system.device.CreateVoice();
        startedAt = gameObject.world.timeAsDouble;
        voice.Play(clip, CurrentParams());
    }

    /// <summary>Stops at once for the game; what sounded dies away over <see cref="fadeOutSeconds"/>.</summary>
    public void Stop()
    {
        if (voice is null) return;
        if (system is not null && voice.isPlaying && system.device.isAudible && fadeOutSeconds > 0)
        {
            system.FadeOut(voice, CurrentParams(), fadeOutSeconds);
            voice = null;
        }
        else voice.Stop();
    }

    private void LetGo()
    {
        if (voice is null) return;
        if (system is not null && voice.isPlaying && system.device.isAudible && fadeOutSeconds > 0)
            system.FadeOut(voice, CurrentParams(), fadeOutSeconds);
        else voice.Dispose();
        voice = null;
    }

    public void Pause() => voice?.Pause();

    public void UnPause() => voice?.Resume();

    /// <summary>The clip's loudness now (RMS times volume, linear), for the mixer's ducking.</summary>
    internal float SoundingLevel() =>
        voice is not null && clip && voice.isPlaying && !mute ? AudioClipLevels.At(clip, voice.time) * Math.Clamp(volume, 0f, 1f) : 0f;

    internal void DropVoice()
    {
        voice?.Dispose();
        voice = null;
    }

    internal void Sync()
    {
        if (voice is not null && (voice.isPlaying || voice.isPaused)) voice.Apply(CurrentParams());
    }

    public AudioVoiceParams CurrentParams()
    {
        float groupVolume = outputAudioMixerGroup ? outputAudioMixerGroup.volume * outputAudioMixerGroup.duckGain : 1f;
        float rise = 1f;
        if (fadeInSeconds > 0 && !isDestroyed)
            rise = (float)Math.Clamp((gameObject.world.timeAsDouble - startedAt) / fadeInSeconds, 0, 1);
        return new AudioVoiceParams
        {
            gain = mute ? 0f : Math.Clamp(volume, 0f, 1f) * groupVolume * AudioMixer.masterVolume * rise,
            pitch = pitch,
            loop = loop,
            positional = spatialBlend >= 0.5f,
            position = transform.position,
            minDistance = Math.Max(0.01f, minDistance),
            maxDistance = Math.Max(minDistance, maxDistance),
            rolloffMode = rolloffMode,
            group = outputAudioMixerGroup ? outputAudioMixerGroup.name : null,
        };
    }
}
