namespace Hollowmere.Engine.Media;

/// <summary>
/// Recording from a microphone into a clip. <see cref="Start"/> makes a clip of the given
/// length; before each frame's Update the new samples are written into it at the recording
/// position, which wraps round to the start for a looping recording (a recording that does not
/// loop ends when the clip is full). Everything runs on the main thread.
/// </summary>
public static class Microphone
{
    private sealed class Recording
    {
        public required string deviceName;
        public required IMicrophoneCapture capture;
        public required AudioClip clip;
        public required bool loop;
        public required float[] scratch;
        public int position;
    }

    // The microphone and its recordings belong to the world that uses them.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The device is the session's: the session closes it with the world.")]
    private sealed class MicrophoneState
    {
        public IMicrophoneDevice backend = new NoMicrophoneDevice();
        public readonly List<Recording> recordings = new();
        public bool hooked;
        public readonly HashSet<string> saidFailed = new();
    }

    private static MicrophoneState S => ServiceContainer.current.GetOrAdd<MicrophoneState>(static () => new MicrophoneState());
    private static IMicrophoneDevice backend { get => S.backend; set => S.backend = value; }
    private static List<Recording> recordings => S.recordings;
    private static HashSet<string> saidFailed => S.saidFailed;

    public static IMicrophoneDevice device => backend;

    /// <summary>Changes the microphone backend; running recordings end.</summary>
    public static void Use(IMicrophoneDevice newBackend)
    {
        EndAll();
        if (!ReferenceEquals(backend, newBackend)) backend.Dispose();
        backend = newBackend;
    }

    public static string[] devices => backend.deviceNames.ToArray();

    /// <summary>The player's microphone (a setting); unset, or naming one that is not there, the device layer's first.</summary>
    public const string ChosenDeviceKey = "MicrophoneDevice";

    /// <summary>The microphone the game listens through: the chosen one when it is there, else the first.</summary>
    public static string? chosenDevice => Resolve(null);

    /// <summary>The clip a running recording fills, or null.</summary>
    public static AudioClip? GetClip(string? deviceName) => Find(deviceName)?.clip;

    public static void GetDeviceCaps(string? deviceName, out int minFreq, out int maxFreq)
    {
        minFreq = maxFreq = 0;
        string? name = Resolve(deviceName);
        if (name is not null) backend.GetDeviceCaps(name, out minFreq, out maxFreq);
    }

    /// <summary>
    /// Starts recording into a new clip of <paramref name="lengthSec"/> seconds, or returns null
    /// (and logs it) when there is no such device or it will not open.
    /// </summary>
    public static AudioClip? Start(string? deviceName, bool loop, int lengthSec, int frequency)
    {
        string? name = Resolve(deviceName);
        if (name is null || lengthSec <= 0 || frequency <= 0) return null;
        End(name);
        IMicrophoneCapture? capture;
        try { capture = backend.Open(name, frequency); }
        catch (Exception e) when (e is InvalidOperationException or IOException or DllNotFoundException or EntryPointNotFoundException)
        {
            if (saidFailed.Add(name)) Debug.LogWarning($"microphone {name} failed: {e.Message}");
            capture = null;
        }
        if (capture is null)
        {
            // Said once per device: a watch that is re-armed often must not fill the log.
            if (saidFailed.Add(name)) Debug.LogWarning($"microphone {name} did not open: the game goes on without listening");
            return null;
        }
        var clip = AudioClip.Create(name, lengthSec * frequency, 1, frequency);
        recordings.Add(new Recording
        {
            deviceName = name, capture = capture, clip = clip, loop = loop,
            scratch = new float[Math.Max(256, frequency / 10)],
        });
        HookWorld();
        return clip;
    }

    /// <summary>The sample the next recorded sample goes to, or 0 when the device is not recording.</summary>
    public static int GetPosition(string? deviceName)
    {
        var r = Find(deviceName);
        return r?.position ?? 0;
    }

    public static bool IsRecording(string? deviceName) => Find(deviceName) is not null;

    public static void End(string? deviceName)
    {
        var r = Find(deviceName);
        if (r is null) return;
        recordings.Remove(r);
        r.capture.Dispose();
    }

    public static void EndAll()
    {
        foreach (var r in recordings) r.capture.Dispose();
        recordings.Clear();
    }

    /// <summary>Moves what every running capture recorded into its clip. The world calls this before Update.</summary>
    public static void Poll(float deltaTime)
    {
        for (int i = recordings.Count - 1; i >= 0; i--)
        {
            var r = recordings[i];
            if (!r.clip) { recordings.RemoveAt(i); r.capture.Dispose(); continue; }
            float dt = deltaTime;
            while (true)
            {
                int n = r.capture.Read(r.scratch, dt);
                dt = 0;
                if (n <= 0) break;
                Write(r, r.scratch.AsSpan(0, n));
                if (!recordings.Contains(r) || n < r.scratch.Length) break;
            }
        }
    }

    private static void Write(Recording r, ReadOnlySpan<float> fresh)
    {
        int length = r.clip.samples;
        if (!r.loop)
        {
            int room = length - r.position;
            if (fresh.Length >= room)
            {
                r.clip.SetData(fresh[..room], r.position);
                r.position = length;
                End(r.deviceName);
                return;
            }
        }
        else if (fresh.Length > length) fresh = fresh[^length..];
        r.clip.SetData(fresh, r.position);
        r.position = (r.position + fresh.Length) % length;
    }

    private static string? Resolve(string? deviceName)
    {
        var names = backend.deviceNames;
        if (string.IsNullOrEmpty(deviceName))
        {
            string chosen = Settings.GetString(ChosenDeviceKey);
            foreach (var n in names)
                if (chosen.Length > 0 && string.Equals(n, chosen, StringComparison.Ordinal)) return n;
            return names.Count > 0 ? names[0] : null;
        }
        foreach (var n in names)
            if (string.Equals(n, deviceName, StringComparison.Ordinal)) return n;
        return null;
    }

    private static Recording? Find(string? deviceName)
    {
        if (recordings.Count == 0) return null;
        string? name = string.IsNullOrEmpty(deviceName) ? recordings[0].deviceName : deviceName;
        foreach (var r in recordings)
            if (string.Equals(r.deviceName, name, StringComparison.Ordinal)) return r;
        return null;
    }

    private static void HookWorld()
    {
        var world = World.Current;
        if (world is null || S.hooked) return;
        S.hooked = true;
        world.beforeUpdate += PollCurrentFrame;
    }

    private static void PollCurrentFrame() => Poll(Time.deltaTime);
}
