namespace Hollowmere.Engine.Media;

/// <summary>
/// The mixer that sources route their output to. Each group's volume is a setting (a float
/// 0..1 under the group's key, 1 when unset), so the player's choice lasts between runs.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    public const string MusicGroup = "Music", EffectsGroup = "Effects", VoiceGroup = "Voice", InterfaceGroup = "Interface";
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string VoiceVolumeKey = "VoiceVolume";
    public const string InterfaceVolumeKey = "InterfaceVolume";
    /// <summary>Over every group (and sources routed to none).</summary>
    public const string MasterVolumeKey = "MasterVolume";

    /// <summary>The master volume, 0..1 (1 when unset or unreadable).</summary>
    public static float masterVolume
    {
        get => Settings.GetFloat(MasterVolumeKey, 1f, 0f, 1f);
        set => Settings.SetFloat(MasterVolumeKey, Math.Clamp(value, 0f, 1f));
    }

    private readonly List<AudioMixerGroup> groupList = new();

    public AudioMixer(string name = "AudioMixer") => this.name = name;

    public IReadOnlyList<AudioMixerGroup> groups => groupList;

    /// <summary>The game's mixer: music, effects, voice and interface.</summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer("GameMixer");
        mixer.AddGroup(MusicGroup, MusicVolumeKey);
        mixer.AddGroup(EffectsGroup, EffectsVolumeKey);
        mixer.AddGroup(VoiceGroup, VoiceVolumeKey);
        mixer.AddGroup(InterfaceGroup, InterfaceVolumeKey);
        return mixer;
    }

    public AudioMixerGroup AddGroup(string groupName, string settingKey)
    {
        var g = new AudioMixerGroup(this, groupName, settingKey);
        groupList.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string groupName) =>
        groupList.FirstOrDefault(g => string.Equals(g.name, groupName, StringComparison.Ordinal));
}

public sealed class AudioMixerGroup : EngineObject
{
    public AudioMixer audioMixer { get; }
    public string settingKey { get; }

    /// <summary>Groups whose sounds hold this one down while they are loud (a bed under the scares).</summary>
    public List<AudioMixerGroup> duckedBy { get; } = new();
    /// <summary>How far a loud sound of <see cref="duckedBy"/> lowers this group, in decibels.</summary>
    public float duckDecibels = -10f;
    /// <summary>The level (dBFS, RMS of the playing sound times its volume) above which a sound ducks.</summary>
    public float duckThreshold = -42f;
    /// <summary>Seconds to go down, and to come back up once the sounds are quiet again.</summary>
    public float duckAttack = 0.12f, duckRelease = 1.5f;
    /// <summary>The group's gain from ducking now (1 when nothing holds it down); the mixer moves it each frame.</summary>
    public float duckGain { get; private set; } = 1f;

    /// <summary>Moves the duck gain toward its target: down while <paramref name="loud"/>, back up after.</summary>
    public void StepDuck(bool loud, float deltaTime)
    {
        float target = loud ? MathF.Pow(10f, duckDecibels / 20f) : 1f;
        float time = target < duckGain ? duckAttack : duckRelease;
        // Linear in decibels, so the fall and the rise sound even.
        float step = time > 0 ? Math.Abs(duckDecibels) * deltaTime / time : float.PositiveInfinity;
        float now = 20f * MathF.Log10(Math.Max(duckGain, 1e-5f)), goal = 20f * MathF.Log10(target);
        now = now > goal ? Math.Max(goal, now - step) : Math.Min(goal, now + step);
        duckGain = MathF.Pow(10f, now / 20f);
    }

    internal AudioMixerGroup(AudioMixer mixer, string name, string settingKey)
    {
        audioMixer = mixer;
        this.name = name;
        this.settingKey = settingKey;
    }

    /// <summary>0..1, read from the settings each time (1 when unset or unreadable).</summary>
    public float volume
    {
        get
        {
            float v = Settings.GetFloat(settingKey, 1f, 0f, 1f);
            return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
        }
        set => Settings.SetFloat(settingKey, Math.Clamp(value, 0f, 1f));
    }
}
