using Audio;
using Controls;
using Effects;

namespace Util;

public partial class ChapterController
{
    // The services the chapter drives on every path, filled by the world as the controller wakes.
    [Resolved] private Timer timer = null!;
    [Resolved] private AudioManager audioManager = null!;
    [Resolved] private ScreenEffect screenEffect = null!;
    [Resolved] private LEDEffect ledEffect = null!;
    [Resolved] private GyroControls gyroControls = null!;
    [Resolved] private MicrophoneControls microphoneControls = null!;
}
