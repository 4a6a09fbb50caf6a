using System.Runtime.CompilerServices;

namespace Hollowmere.Engine;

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

    private void Sync()
    {
        var l = listener;
        device.SetListener(l is null ? AudioListenerPose.Default : l.pose);
        foreach (var s in sources) s.Sync();
    }
}
