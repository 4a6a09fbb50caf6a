using Hollowmere.Engine;
using Hollowmere.Platform.Audio;
using Hollowmere.Platform.Input;
using Hollowmere.Platform.Rendering;
using Hollowmere.Platform.Share;
using Hollowmere.Platform.Speech;
using Hollowmere.Platform.Video;

namespace Hollowmere.App.Desktop;

/// <summary>
/// Puts the desktop's real devices behind the engine: OpenAL sound (or silence on the clock),
/// the microphone and headset detection, FFmpeg video, gamepad rumble for the phone's vibration, pocketsphinx speech to text, the clipboard and
/// mail draft as the share sheet, and the decoders bundles use for sounds
/// and 3D objects. Each device that is missing says so once in the log and the game goes on.
/// </summary>
public static class DesktopDevices
{
    public static void Install(World world)
    {
        DesktopAudio.Install(world);
        VideoBackends.current = new FfmpegVideoBackend();
        AssetDecoders.audio = (name, bytes, _) => AudioClipLoader.Load(name, bytes);
        AssetDecoders.model = (name, bytes, _) => GltfImporter.Import(name, bytes, world);
        Handheld.vibrator = new GamepadRumble();
        var recognizer = new PocketsphinxRecognizer();
        if (!recognizer.isAvailable)
            Debug.Log("speech to text needs pocketsphinx and pocketsphinx-en-us (Debian); the ritual takes typed words instead");
        SpeechRecognizers.current = recognizer;
        ShareSheets.current = new DesktopShareSheet();
    }
}
