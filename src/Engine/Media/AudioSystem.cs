using System.Runtime.CompilerServices;

namespace Hollowmere.Engine.Media;

/// <summary>
/// The sound of one world: its device, its sources and its listener. At the start of each frame
/// the device advances (the virtual device moves its playback positions by the frame's delta);
/// after LateUpdate the listener's pose and every sounding source's volume, pitch and place go
/// to the device. A world that nobody gave a device plays on a <see cref="VirtualAudioDevice"/>.
/// </summary>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<World, AudioSystem> systems = new();

    private readonly World world;
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private readonly List<Fading> fading = new();
    private readonly List<AudioMixerGroup> duckingGroups = new();

    /// <summary>A voice let go by its source that dies away before it is closed.</summary>
    private sealed class Fading(IAudioVoice voice, AudioVoiceParams parameters, float seconds)
    {
        public readonly IAudioVoice voice = voice;
        public AudioVoiceParams parameters = parameters;
        public readonly float startGain = parameters.gain, seconds = seconds;
        public float elapsed;
    }

    /// <summary>Voices dying away now (tests and diagnostics).</summary>
    public int fadingVoices => fading.Count;

    public IAudioDevice device { get; private set; }

    private AudioSystem(World world, IAudioDevice device)
    {
        this.world = world;
        this.device = device;
        world.beforeUpdate += Advance;
        world.render += Sync;
        world.pauseChanged += OnPauseChanged;
    }

    // The sources the pause stopped, to go on from where they were.
    private readonly List<AudioSource> heldByPause = new();

    /// <summary>The world paused: every sounding source that does not ignore the pause holds still; going on resumes those.</summary>
    private void OnPauseChanged(bool paused)
    {
        if (paused)
        {
            foreach (var s in sources)
                if (!s.ignoreListenerPause && s.isPlaying) { s.Pause(); heldByPause.Add(s); }
            return;
        }
        foreach (var s in heldByPause)
            if (!s.isDestroyed) s.UnPause();
        heldByPause.Clear();
    }

    public static AudioSystem For(World world) =>
        systems.GetValue(world, static w => new AudioSystem(w, new VirtualAudioDevice()));

    /// <summary>Gives a world its sound device. Sources that already played move to the new device at their next Play.</summary>
    public static AudioSystem Install(World world, IAudioDevice device)
    {
        var system = For(world);
        if (ReferenceEquals(system.device, device)) return system;
        foreach (var s in system.sources) s.DropVoice();
        foreach (var f in system.fading) f.voice.Dispose();
        system.fading.Clear();
        system.device.Dispose();
        system.device = device;
        return system;
    }

    public IReadOnlyList<AudioSource> activeSources => sources;

    /// <summary>The first enabled listener on an active object, if any.</summary>
    public AudioListener? listener
    {
        get
        {
            foreach (var l in listeners)
                if (l.isActiveAndEnabled) return l;
            return null;
        }
    }

    internal void Register(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Unregister(AudioSource s) => sources.Remove(s);
    internal void Register(AudioListener l) { if (!listeners.Contains(l)) listeners.Add(l); }
    internal void Unregister(AudioListener l) => listeners.Remove(l);

    private void Advance()
    {
        // A pitch changed since the last frame counts for this frame's advance.
        foreach (var s in sources) s.Sync();
        device.Advance(world.deltaTime);
    }

    /// <summary>Takes over a voice its source let go of and brings it down to silence over <paramref name="seconds"/>.</summary>
    internal void FadeOut(IAudioVoice voice, AudioVoiceParams parameters, float seconds) =>
        fading.Add(new Fading(voice, parameters, seconds));

    private void Sync()
    {
        var l = listener;
        device.SetListener(l is null ? AudioListenerPose.Default : l.pose);
        StepDucking();
        foreach (var s in sources) s.Sync();
        StepFading();
    }

    /// <summary>Each group that others duck goes down while one of their sounds is loud, and back up after.</summary>
    private void StepDucking()
    {
        duckingGroups.Clear();
        foreach (var s in sources)
            if (s.outputAudioMixerGroup is { } g && g && g.duckedBy.Count > 0 && !duckingGroups.Contains(g)) duckingGroups.Add(g);
        foreach (var group in duckingGroups)
        {
            float threshold = MathF.Pow(10f, group.duckThreshold / 20f);
            bool loud = false;
            foreach (var s in sources)
            {
                if (s.outputAudioMixerGroup is not { } by || !group.duckedBy.Contains(by)) continue;
                if (s.SoundingLevel() > threshold) { loud = true; break; }
            }
            group.StepDuck(loud, world.deltaTime);
        }
    }

    private void StepFading()
    {
        for (int i = fading.Count - 1; i >= 0; i--)
        {
            var f = fading[i];
            f.elapsed += world.deltaTime;
            if (f.elapsed >= f.seconds || !f.voice.isPlaying)
            {
                f.voice.Dispose();
                fading.RemoveAt(i);
                continue;
            }
            f.parameters.gain = f.startGain * (1f - f.elapsed / f.seconds);
            f.voice.Apply(f.parameters);
        }
    }
}
