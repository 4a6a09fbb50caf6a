namespace Audio;

/// <summary>
/// The game's six sound channels as objects: an "AudioManager" with one template child per
/// channel (its object named after the channel and "AudioInstance"), each a pre-set audio source.
/// </summary>
public static class AudioChannelTemplates
{
    /// <summary>The channels: (name, looping, positional, mixer group).</summary>
    public static readonly (string channel, bool loop, float spatialBlend, string group)[] Channels =
    [
        ("Spacial", false, 1f, AudioMixer.EffectsGroup),
        ("Background", true, 0f, AudioMixer.MusicGroup),
        ("BackgroundNoLoop", false, 0f, AudioMixer.MusicGroup),
        ("UI", false, 0f, AudioMixer.InterfaceGroup),
        ("Effects", false, 0f, AudioMixer.EffectsGroup),
        ("LoopWithIntro", false, 0f, AudioMixer.VoiceGroup),
    ];

    /// <summary>Makes the manager with every channel's template, routed to the default mixer's groups.</summary>
    public static AudioManager Build()
    {
        var mixer = AudioMixer.CreateDefault();
        var managerObject = new GameObject("AudioManager");
        foreach (var (channel, loop, spatialBlend, group) in Channels)
        {
            var template = new GameObject(channel + AudioManager.TemplateSuffix);
            template.transform.SetParent(managerObject.transform, false);
            var source = template.AddComponent<AudioSource>();
            source.loop = loop;
            source.spatialBlend = spatialBlend;
            source.outputAudioMixerGroup = mixer.FindGroup(group);
            template.AddComponent<AudioInstance>();
        }
        // Added last: it collects the templates below it when it wakes.
        var audioManager = managerObject.AddComponent<AudioManager>();
        audioManager.audioMixer = mixer;
        return audioManager;
    }
}
