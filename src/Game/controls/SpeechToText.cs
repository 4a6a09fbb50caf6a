namespace Controls;

/// <summary>
/// Speech to text for the ritual, in the language "en-US": between <see cref="StartRecording"/>
/// and <see cref="StopRecording"/> the first microphone records; at the stop the recording
/// (16 kHz mono) goes to the machine's recogniser and the result callback hears the words on the
/// main thread. Whatever goes wrong (no microphone opened, nothing recorded, a recogniser that
/// fails or never answers) the callback hears an empty text, never nothing at all.
/// </summary>
public sealed class SpeechToText : Component
{
    /// <summary>The world's SpeechToText (a view onto its services; throws naming it when the world has none).</summary>
    public static SpeechToText instance => ServiceContainer.current.Get<SpeechToText>();

    public const string language = "en-US";
    public const int sampleRate = 16000;
    /// <summary>A longer hold keeps only its first seconds.</summary>
    public const int maxRecordingSeconds = 15;
    /// <summary>A recogniser that has not answered by then is given up on: the result is empty.</summary>
    public const float resultTimeout = 15f;

    [NonSerialized] public Action<string>? onResultDelegate;
    [NonSerialized] public bool isRecording;
    [NonSerialized] public string? lastPrompt;

    [NonSerialized] private string? deviceName;
    [NonSerialized] private AudioClip? recordingClip;
    [NonSerialized] private int recordedSamples;
    [NonSerialized] private int requestNumber;
    [NonSerialized] private int awaitedRequest = -1;
    [NonSerialized] private float awaitedSince;
    [NonSerialized] private bool hasResultForNextFrame;

    public override void OnDestroy()
    {
        EndMicrophone();
    }

    /// <summary>True when there is a recogniser that can run and a microphone to record from.</summary>
    public static bool IsAvailable() =>
        SpeechRecognizers.current is { isAvailable: true } && Microphone.devices.Length > 0;

    /// <summary>The one callback that hears results; setting it replaces any other.</summary>
    public void SetResultCallback(Action<string>? inOnResultDelegate) => onResultDelegate = inOnResultDelegate;

    public void StartRecording(string prompt)
    {
        if (isRecording) return;
        isRecording = true;
        lastPrompt = prompt;
        recordedSamples = 0;
        var devices = Microphone.devices;
        if (devices.Length == 0) return;
        deviceName = devices[0];
        recordingClip = Microphone.Start(deviceName, false, maxRecordingSeconds, RecordingRate(deviceName));
        if (recordingClip is null) deviceName = null;
    }

    /// <summary>Ends the recording and hands it to the recogniser; the result comes in a later frame.</summary>
    public void StopRecording()
    {
        if (!isRecording) return;
        isRecording = false;
        var samples = TakeRecording();
        int request = ++requestNumber;
        awaitedRequest = request;
        awaitedSince = Time.time;
        var recognizer = SpeechRecognizers.current;
        if (samples.Length == 0 || recognizer is null || !recognizer.isAvailable)
        {
            Debug.Log(samples.Length == 0 ? "SPEECH: NOTHING WAS RECORDED" : "SPEECH: NO RECOGNISER");
            hasResultForNextFrame = true;
            return;
        }
        try
        {
            recognizer.Recognize(samples, text => Deliver(request, text));
        }
        catch (Exception e) when (e is InvalidOperationException or System.IO.IOException or System.ComponentModel.Win32Exception)
        {
            Debug.Log("SPEECH: THE RECOGNISER FAILED: " + e.Message);
            hasResultForNextFrame = true;
        }
    }

    public override void Update()
    {
        if (isRecording && deviceName is not null)
        {
            // A recording that filled its clip ends by itself and forgets its position.
            if (Microphone.IsRecording(deviceName)) recordedSamples = Microphone.GetPosition(deviceName);
            else if (recordingClip is not null && recordingClip) recordedSamples = recordingClip.samples;
        }
        if (awaitedRequest < 0) return;
        if (hasResultForNextFrame)
        {
            hasResultForNextFrame = false;
            Deliver(awaitedRequest, "");
        }
        else if (Time.time - awaitedSince > resultTimeout)
        {
            Debug.Log("SPEECH: THE RECOGNISER DID NOT ANSWER");
            Deliver(awaitedRequest, "");
        }
    }

    /// <summary>Only the result awaited now is handed on; a late one from an abandoned request is dropped.</summary>
    private void Deliver(int request, string? text)
    {
        if (request != awaitedRequest) return;
        awaitedRequest = -1;
        onResultDelegate?.Invoke(text ?? "");
    }

    private float[] TakeRecording()
    {
        if (deviceName is null || recordingClip is null || !recordingClip) { EndMicrophone(); return Array.Empty<float>(); }
        if (Microphone.IsRecording(deviceName)) recordedSamples = Microphone.GetPosition(deviceName);
        var clip = recordingClip;
        int count = Math.Clamp(recordedSamples, 0, clip.samples);
        EndMicrophone();
        if (count == 0) return Array.Empty<float>();
        var all = new float[clip.samples];
        clip.GetData(all, 0);
        return Resample(all.AsSpan(0, count), clip.frequency, sampleRate);
    }

    private void EndMicrophone()
    {
        if (deviceName is not null) Microphone.End(deviceName);
        deviceName = null;
        recordingClip = null;
    }

    /// <summary>16 kHz when the device takes it, else its nearest rate (resampled afterwards).</summary>
    private static int RecordingRate(string device)
    {
        Microphone.GetDeviceCaps(device, out int min, out int max);
        if (min == 0 && max == 0) return sampleRate;
        return Math.Clamp(sampleRate, min, max);
    }

    /// <summary>Linear resampling; enough for speech going to a recogniser.</summary>
    public static float[] Resample(ReadOnlySpan<float> samples, int fromRate, int toRate)
    {
        if (fromRate == toRate || fromRate <= 0) return samples.ToArray();
        int n = (int)((long)samples.Length * toRate / fromRate);
        var result = new float[n];
        double step = (double)fromRate / toRate;
        for (int i = 0; i < n; i++)
        {
            double at = i * step;
            int j = (int)at;
            float t = (float)(at - j);
            float a = samples[Math.Min(j, samples.Length - 1)], b = samples[Math.Min(j + 1, samples.Length - 1)];
            result[i] = a + (b - a) * t;
        }
        return result;
    }
}
