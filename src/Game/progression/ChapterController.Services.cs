/*
 * Gives the chapter controller its injected service references; scene walking plays elements
 * through the player manager and defers completion steps through the timer, so neither works
 * before injection.
 */
using Audio;
using Controls;
using Effects;
using Story;
using ui;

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
    [Resolved] private BackgroundAudio backgroundAudio = null!;
    [Resolved] private RandomScareAudio randomScareAudio = null!;
    [Resolved] private TimeCodePanel timeCodePanel = null!;
    [Resolved] private MessagePanel messagePanel = null!;
    [Resolved] private GlassCrackOverlay glassCrackOverlay = null!;
    /// <summary>
    /// Scene walking reads this through the manager property, which applies Alive(), and calls it
    /// with "?."; a null player from PlayStoryElement makes the element count as played.
    /// </summary>
    [Resolved] private StoryElementPlayerManager storyElementPlayerManager = null!;
}
