namespace Audio;

/// <summary>
/// One sound: a short-lived object with one audio source that plays one clip, notices by itself
/// when the clip has ended, destroys itself and then reports through <see cref="onAudioComplete"/>.
/// Stop and Shutdown never report. With a loop clip set, the end of the first clip switches to
/// the loop clip, which then loops until stopped.
/// </summary>
public sealed class AudioInstance : Component
{
    /// <summary>Set on the template: a new instance attaches itself under this transform.</summary>
    public Transform? parent;
    /// <summary>Called once, after the instance destroyed itself at the natural end of its clip.</summary>
    public Action? onAudioComplete;
    [NonSerialized] public AudioSource? audioSource;
    [NonSerialized] public bool isPlaying;
    public AudioClip? loopAudioClip;

    public override void Update()
    {
        if (!isPlaying) return;
        if (audioSource && audioSource.isPlaying) return;

        if (loopAudioClip && audioSource)
        {
            audioSource.loop = true;
            audioSource.clip = loopAudioClip;
            audioSource.Play();
            return;
        }

        Shutdown();
        onAudioComplete?.Invoke();
    }

    public void Init(AudioClip audioClip)
    {
        gameObject.SetActive(true);
        if (parent)
        {
            transform.SetParent(parent, false);
            transform.localPosition = Vector3.Zero;
            transform.localRotation = Quaternion.Identity;
        }
        isPlaying = true;
        audioSource = GetComponent<AudioSource>();
        if (audioSource is not null) audioSource.clip = audioClip;
    }

    public void Play()
    {
        isPlaying = true;
        audioSource.Alive()?.Play();
    }

    public void Stop()
    {
        isPlaying = false;
        audioSource.Alive()?.Stop();
    }

    /// <summary>Stops and destroys the instance at once; no completion is reported.</summary>
    public void Shutdown()
    {
        isPlaying = false;
        audioSource.Alive()?.Stop();
        Destroy(gameObject);
    }

    public bool IsPlaying() => isPlaying;

    public void SetVolume(float volume)
    {
        if (audioSource.Alive() is { } s) s.volume = volume;
    }

    public void SetPitch(float pitch)
    {
        if (audioSource.Alive() is { } s) s.pitch = pitch;
    }

    public void LoopWhenComplete(AudioClip inLoopAudioClip) => loopAudioClip = inLoopAudioClip;
}
