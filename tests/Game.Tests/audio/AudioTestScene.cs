/*
 * Builds the world the audio tests run in and moves its time. The constructor makes the world,
 * gives it devices, settings and a timer, adds the templates and only then the manager, which
 * collects the templates as it is added. A test that needs other templates passes a callback, or
 * leaves the manager out and calls BuildManager when its own are in place. Dispose must run at the
 * end, since it also resets the log sinks.
 */
using Audio;

namespace Hollowmere.Game.Tests.audio;

/// <summary>
/// A world with the timer and an audio manager whose children are the six channel templates,
/// set up as the game scene sets them, on the virtual sound device, stepped 0.25 s a frame.
/// </summary>
public sealed class AudioTestScene : IDisposable
{
    public const float Frame = 0.25f;

    public readonly World world;
    public readonly Util.Timer timer;
    public readonly GameObject managerObject;
    /// <summary>
    /// Null until BuildManager has run, which the constructor leaves to the caller when
    /// buildManager is false.
    /// </summary>
    public AudioManager manager = null!;
    public readonly AudioMixer mixer = AudioMixer.CreateDefault();

    public AudioTestScene(int seed = 1, Action<GameObject>? moreTemplates = null, bool buildManager = true)
    {
        world = new World(new ManualClock(Frame), seed);
        // A new world has no devices, so they are registered before any component could look for
        // them.
        HeadlessDevices.AddTo(world.services);
        // Applies to the current world, which is the one just made; volumes a test sets stay in
        // its memory.
        Settings.Use(new MemorySettingsStore());
        timer = new GameObject("Timer").AddService<Util.Timer>();
        managerObject = new GameObject("AudioManager");
        AddTemplate("Spacial", loop: false, spatialBlend: 1f, group: AudioMixer.EffectsGroup);
        AddTemplate("Background", loop: true, group: AudioMixer.MusicGroup);
        AddTemplate("BackgroundNoLoop", loop: false, group: AudioMixer.MusicGroup);
        AddTemplate("UI", loop: false, group: AudioMixer.InterfaceGroup);
        AddTemplate("Effects", loop: false, group: AudioMixer.EffectsGroup);
        AddTemplate("LoopWithIntro", loop: false, group: AudioMixer.VoiceGroup);
        // Runs before the manager is added, so templates attached here are collected with the six.
        moreTemplates?.Invoke(managerObject);
        if (buildManager) BuildManager();
    }

    public void BuildManager()
    {
        manager = managerObject.AddService<AudioManager>();
        manager.audioMixer = mixer;
    }

    public VirtualAudioDevice device => (VirtualAudioDevice)AudioSystem.For(world).device;

    public GameObject AddTemplate(string channel, bool loop, float spatialBlend = 0f, string group = AudioMixer.EffectsGroup,
        float volume = 1f, bool active = true)
    {
        var go = new GameObject(channel + "AudioInstance");
        // With false the object keeps its local position, so it sits exactly at the manager's.
        go.transform.SetParent(managerObject.transform, false);
        var source = go.AddComponent<AudioSource>();
        source.loop = loop;
        source.spatialBlend = spatialBlend;
        source.volume = volume;
        source.outputAudioMixerGroup = mixer.FindGroup(group);
        go.AddComponent<AudioInstance>();
        // Comes last, when the source and the instance component are already on the object.
        go.SetActive(active);
        return go;
    }

    public static AudioClip Clip(string name, float seconds) => AudioClip.Silent(name, seconds);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) world.Step(Frame);
    }

    /// <summary>Runs frames until the condition holds and returns the game time then, or NaN.</summary>
    public float RunUntil(Func<bool> condition, float maxSeconds)
    {
        // The limit counts from now. The condition is tested after each step, so at least one
        // frame runs when maxSeconds is positive, even if the condition holds already.
        float end = world.time + maxSeconds;
        while (world.time < end)
        {
            world.Step(Frame);
            if (condition()) return world.time;
        }
        // NaN equals no number, itself included, so a caller that expects the time to run out has
        // to ask float.IsNaN.
        return float.NaN;
    }

    public int SoundingVoices => device.voices.Count(v => v.isPlaying);

    public void Dispose()
    {
        world.DestroyAll();
        Debug.SetSinks(new ConsoleLogSink());
    }
}
