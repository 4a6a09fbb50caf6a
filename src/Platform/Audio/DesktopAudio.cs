using Hollowmere.Engine;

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
}
