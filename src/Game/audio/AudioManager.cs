namespace Audio;

/// <summary>
/// Makes every sound of the game as an <see cref="AudioInstance"/>. A channel is a name: its
/// template is the child of the manager called the channel name followed by "AudioInstance"
/// ("SpacialAudioInstance", "BackgroundAudioInstance" ...), whose audio source is set up for that
/// channel (volume, looping, 2D or 3D, mixer group). Build the templates below the manager's
/// object before adding the manager: it collects them when it wakes and puts them to sleep, so
/// templates never sound.
/// </summary>
public sealed class AudioManager : Component
{
    public const string TemplateSuffix = "AudioInstance";

    /// <summary>The world's AudioManager (a view onto its services; throws naming it when the world has none).</summary>
    public static AudioManager instance => ServiceContainer.current.Get<AudioManager>();

    public AudioMixer? audioMixer;
    public AudioInstance[] audioInstanceTemplateArray = Array.Empty<AudioInstance>();

    public override void Awake()
    {
        audioInstanceTemplateArray = GetComponentsInChildren<AudioInstance>();
        foreach (var template in audioInstanceTemplateArray)
            template.gameObject.SetActive(false);
    }

    /// <summary>Hears every sound the manager starts, with its channel (the captions listen here).</summary>
    public Action<string, AudioInstance>? onAudioClipPreparedDelegate;

    /// <summary>Clones the channel's template, gives it the clip and starts it; null (and an error line) for an unknown channel.</summary>
    public AudioInstance? PlayAudioClip(string audioChannel, AudioClip audioClip)
    {
        var audioInstance = PrepareAudioClip(audioChannel, audioClip);
        audioInstance?.Play();
        return audioInstance;
    }

    /// <summary>As <see cref="PlayAudioClip"/> without starting: call Play in the same frame.</summary>
    public AudioInstance? PrepareAudioClip(string audioChannel, AudioClip audioClip)
    {
        var template = GetAudioInstanceTemplate(audioChannel);
        if (template is null)
        {
            Debug.LogError($"no audio instance template for the channel \"{audioChannel}\"");
            return null;
        }
        var audioInstance = Instantiate(template);
        audioInstance.Init(audioClip);
        onAudioClipPreparedDelegate?.Invoke(audioChannel, audioInstance);
        return audioInstance;
    }

    public AudioInstance? GetAudioInstanceTemplate(string audioChannel)
    {
        // Matched in place ("CHANNEL" + suffix): a sound starts every few seconds in play.
        foreach (var template in audioInstanceTemplateArray)
        {
            if (!template) continue;
            string name = template.gameObject.name;
            if (name.Length == audioChannel.Length + TemplateSuffix.Length
                && name.StartsWith(audioChannel, StringComparison.Ordinal)
                && name.EndsWith(TemplateSuffix, StringComparison.Ordinal))
                return template;
        }
        return null;
    }
}
