namespace Hollowmere.App.Play;

/// <summary>
/// The devices a scripted player holds in its hands: a motion sensor whose attitude and
/// acceleration are set each frame, a microphone fed with scripted samples, a speech recogniser
/// answering with scripted texts, and the frame's input. Installing them replaces the
/// process-wide devices; disposing puts the earlier ones back.
/// </summary>
public sealed class VirtualPlayerDevices : IDisposable
{
    /// <summary>The rate the game records at (it takes the device's maximum).</summary>
    public const int MicrophoneFrequency = 48000;

    public ScriptedMotionSensor motion { get; } = new();
    public VirtualMicrophoneDevice microphone { get; } = new() { maxFrequency = MicrophoneFrequency };
    public QueuedSpeechRecognizer speech { get; } = new();
    public InputState input { get; } = new();

    private readonly IMotionSensor previousMotion;
    private readonly ISpeechRecognizer? previousSpeech;
    private readonly InputState previousInput;
    private readonly IMicrophoneDevice previousMicrophone;

    private VirtualPlayerDevices()
    {
        previousMotion = MotionSensors.current;
        previousSpeech = SpeechRecognizers.current;
        previousInput = Input.state;
        previousMicrophone = Microphone.device;
    }

    public static VirtualPlayerDevices Install()
    {
        var devices = new VirtualPlayerDevices();
        MotionSensors.current = devices.motion;
        SpeechRecognizers.current = devices.speech;
        Input.state = devices.input;
        Microphone.Use(devices.microphone);
        return devices;
    }

    public void Dispose()
    {
        if (ReferenceEquals(MotionSensors.current, motion)) MotionSensors.current = previousMotion;
        if (ReferenceEquals(SpeechRecognizers.current, speech)) SpeechRecognizers.current = previousSpeech;
        if (ReferenceEquals(Input.state, input)) Input.state = previousInput;
        if (ReferenceEquals(Microphone.device, microphone)) Microphone.Use(previousMicrophone);
    }
}
