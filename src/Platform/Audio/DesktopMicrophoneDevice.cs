namespace Hollowmere.Platform.Audio;

/// <summary>One microphone the game may record from, and how.</summary>
/// <param name="name">The name the game lists it under.</param>
/// <param name="openAl">Recorded through OpenAL capture under <paramref name="name"/>; else through parec.</param>
/// <param name="parecSource">The sound server's source for parec: the source itself, or OpenAL's fallback when its capture stays silent (null: none).</param>
public sealed record MicrophoneChoice(string name, bool openAl, string? parecSource);

/// <summary>
/// The desktop's microphones: real capture sources only. A sound server's sink monitor (which
/// records what the machine plays) is never taken by itself; it is used only when the player
/// names it (<c>--microphone</c>). Recording goes through OpenAL Soft capture, or the sound
/// server's recorder (parec) when OpenAL lists nothing, for a named source, or when OpenAL's
/// capture delivers nothing in its first second.
/// </summary>
public sealed class DesktopMicrophoneDevice : IMicrophoneDevice
{
    private readonly List<MicrophoneChoice> choices;

    private DesktopMicrophoneDevice(List<MicrophoneChoice> choices) => this.choices = choices;

    /// <summary>
    /// The microphones found now (or the one named by <paramref name="chosen"/>: a sound server
    /// source's name or description, or an OpenAL capture device); what the game does without one
    /// is said once in the log.
    /// </summary>
    public static DesktopMicrophoneDevice Find(string? chosen = null)
    {
        bool parec = Processes.ProgramPath.Find("parec") is not null;
        return Find(chosen, parec ? SoundServerSources.Query() : null);
    }

    /// <summary>As <see cref="Find(string?)"/>, from the sound server's <paramref name="sources"/> as already asked (null: no server answered).</summary>
    public static DesktopMicrophoneDevice Find(string? chosen, IReadOnlyList<SoundSource>? sources)
    {
        List<string> openAlNames;
        try { openAlNames = AlcCapture.DeviceNames(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { openAlNames = new(); }
        bool parec = Processes.ProgramPath.Find("parec") is not null;
        var found = Choose(openAlNames, sources, parec, chosen, out var note);
        if (note is not null) Debug.Log(note);
        return new DesktopMicrophoneDevice(found);
    }

    /// <summary>
    /// Which microphones to offer, from OpenAL's capture devices and the sound server's sources
    /// (null when no server answered); <paramref name="note"/> is the log line to say, if any.
    /// </summary>
    public static List<MicrophoneChoice> Choose(IReadOnlyList<string> openAlNames, IReadOnlyList<SoundSource>? sources, bool parec,
        string? chosen, out string? note)
    {
        note = null;
        if (!string.IsNullOrWhiteSpace(chosen))
        {
            var source = sources?.FirstOrDefault(s => s.name == chosen || s.description == chosen);
            if (source is not null && parec)
            {
                note = $"microphone: {source.name}, as chosen{(source.isMonitor ? " (a sink's monitor: it hears what the machine plays)" : "")}";
                return [new MicrophoneChoice(source.name, false, source.name)];
            }
            if (openAlNames.Contains(chosen))
            {
                note = $"microphone: {chosen}, as chosen";
                return [new MicrophoneChoice(chosen, true, null)];
            }
            note = $"no microphone \"{chosen}\" among the sound sources: the game goes on without listening";
            return [];
        }

        var real = new List<MicrophoneChoice>();
        foreach (var name in openAlNames)
        {
            var source = sources?.FirstOrDefault(s => s.description == name || s.name == name);
            bool monitor = source?.isMonitor ?? name.StartsWith("Monitor of ", StringComparison.Ordinal);
            if (monitor) continue;
            real.Add(new MicrophoneChoice(name, true, parec && source is not null ? source.name : null));
        }
        if (real.Count == 0 && parec && sources is not null)
            real.AddRange(sources.Where(s => !s.isMonitor).Select(s => new MicrophoneChoice(s.name, false, s.name)));
        if (real.Count == 0)
        {
            bool monitors = (sources?.Any(s => s.isMonitor) ?? false) || openAlNames.Count > 0;
            note = monitors
                ? "no microphone (only sinks' monitors, which are taken only when --microphone names one): the game goes on without listening"
                : "no microphone: the game goes on without listening";
        }
        return real;
    }

    public IReadOnlyList<string> deviceNames => choices.Select(c => c.name).ToList();

    public void GetDeviceCaps(string deviceName, out int minFrequency, out int maxFrequency)
    {
        minFrequency = 0;
        maxFrequency = 0;
    }

    public IMicrophoneCapture? Open(string deviceName, int frequency)
    {
        var choice = choices.FirstOrDefault(c => c.name == deviceName);
        if (choice is null) return null;
        if (!choice.openAl) return choice.parecSource is null ? null : ParecMicrophoneCapture.Open(choice.parecSource, frequency);
        var capture = OpenAlMicrophoneCapture.Open(deviceName, frequency);
        if (capture is null) return choice.parecSource is null ? null : ParecMicrophoneCapture.Open(choice.parecSource, frequency);
        return new WatchedCapture(capture, frequency, choice.parecSource);
    }

    public void Dispose() { }

    /// <summary>OpenAL capture that gives way to parec on the same source when it stays silent for its first second.</summary>
    private sealed class WatchedCapture : IMicrophoneCapture
    {
        private IMicrophoneCapture inner;
        private readonly int frequency;
        private readonly string? fallbackSource;
        private float watched;
        private bool decided;

        public WatchedCapture(OpenAlMicrophoneCapture inner, int frequency, string? fallbackSource)
        {
            this.inner = inner;
            this.frequency = frequency;
            this.fallbackSource = fallbackSource;
        }

        public int Read(Span<float> into, float deltaTime)
        {
            int n = inner.Read(into, deltaTime);
            if (decided) return n;
            if (n > 0) { decided = true; return n; }
            watched += deltaTime;
            if (watched < 1f) return 0;
            decided = true;
            if (fallbackSource is null) return 0;
            var parec = ParecMicrophoneCapture.Open(fallbackSource, frequency);
            if (parec is null) return 0;
            Debug.Log("microphone: OpenAL capture delivered nothing, recording through parec");
            inner.Dispose();
            inner = parec;
            return 0;
        }

        public void Dispose() => inner.Dispose();
    }
}
