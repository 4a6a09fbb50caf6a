namespace Hollowmere.Platform.Audio;

/// <summary>
/// Wires the desktop's sound into a world: OpenAL Soft output (or, when no device opens, the
/// virtual device, so the game plays silently on the clock), the microphones and the headset
/// detector. Each missing piece is said once in the log.
/// </summary>
public static class DesktopAudio
{
    /// <param name="microphone">The sound source to record from by name (a sink's monitor only so); null for the first real microphone.</param>
    public static IAudioDevice Install(World world, string? microphone = null)
    {
        IAudioDevice device;
        AlsaErrors.Quiet();
        var openAl = OpenAlAudioDevice.TryOpen(out string failure);
        if (openAl is not null)
        {
            device = openAl;
            Debug.Log($"sound: {openAl.name}");
        }
        else
        {
            device = new VirtualAudioDevice();
            Debug.Log($"no sound device ({failure}): the game plays silently");
        }
        AudioSystem.Install(world, device);
        Microphone.Use(DesktopMicrophoneDevice.Find(microphone));
        Headset.detector = new PactlHeadsetDetector();
        return device;
    }

    /// <summary>The mix is rendered at this rate when it is written to a file.</summary>
    public const int RecordingSampleRate = 48000;

    /// <summary>
    /// Gives the world OpenAL's loopback device, which mixes each frame's time into a WAV file as
    /// the clock steps: the game's own mix, as fast as the world runs and the same for the same
    /// seed. Null (nothing installed, no file left) with the reason when it cannot.
    /// </summary>
    public static OpenAlAudioDevice? InstallRecording(World world, string wavPath, out string failure)
    {
        WavRecording recording;
        try { recording = new WavRecording(wavPath, RecordingSampleRate); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = $"cannot write {wavPath}: {e.Message}";
            return null;
        }
        AlsaErrors.Quiet();
        var device = OpenAlAudioDevice.OpenLoopback(RecordingSampleRate, recording, out failure);
        if (device is null)
        {
            recording.Dispose();
            try { File.Delete(wavPath); }
            catch (IOException) { }
            return null;
        }
        AudioSystem.Install(world, device);
        Debug.Log($"audio-out: rendering the mix into {wavPath} ({RecordingSampleRate} Hz stereo)");
        return device;
    }
}
