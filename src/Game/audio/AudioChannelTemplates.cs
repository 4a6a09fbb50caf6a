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

    /// <summary>Beds rise this fast when they start or come back, and die away this slowly when they stop, so one never cuts off dead.</summary>
    public const float BedFadeInSeconds = 0.5f, BedFadeOutSeconds = 1.5f;
    /// <summary>Sounds placed in the room play at full level within this distance (metres): the room is small, and a voice at its far wall must still carry.</summary>
    public const float SpacialFullLevelDistance = 2.5f;
    /// <summary>How far the beds go down under a loud scare, voice or effect.</summary>
    public const float BedDuckDecibels = -10f;

    /// <summary>Makes the manager with every channel's template, routed to the default mixer's groups.</summary>
    public static AudioManager Build()
    {
        var mixer = AudioMixer.CreateDefault();
        // The beds (music group) make way for everything the story says over them.
        var music = mixer.FindGroup(AudioMixer.MusicGroup)!;
        foreach (var g in new[] { AudioMixer.EffectsGroup, AudioMixer.VoiceGroup, AudioMixer.InterfaceGroup })
            music.duckedBy.Add(mixer.FindGroup(g)!);
        music.duckDecibels = BedDuckDecibels;
        var managerObject = new GameObject("AudioManager");
        foreach (var (channel, loop, spatialBlend, group) in Channels)
        {
            var template = new GameObject(channel + AudioManager.TemplateSuffix);
            template.transform.SetParent(managerObject.transform, false);
            var source = template.AddComponent<AudioSource>();
            source.loop = loop;
            source.spatialBlend = spatialBlend;
            source.outputAudioMixerGroup = mixer.FindGroup(group);
            if (channel is "Background" or "BackgroundNoLoop")
            {
                source.fadeInSeconds = loop ? BedFadeInSeconds : 0f;
                source.fadeOutSeconds = BedFadeOutSeconds;
            }
            if (spatialBlend >= 0.5f) source.minDistance = SpacialFullLevelDistance;
            template.AddComponent<AudioInstance>();
        }
        // Added last: it collects the templates below it when it wakes.
        var audioManager = managerObject.AddService<AudioManager>();
        audioManager.audioMixer = mixer;
        return audioManager;
    }
}
