/*
 * Plays silent clips through the real audio manager and reads which caption lines the overlay
 * shows. The constructor fills the caption table, then builds one hidden background with a text
 * child for each of the overlay's MaxLines rows, before the first frame runs. Play starts a sound
 * and steps one frame, so that the overlay has seen it by the time a test looks.
 */
using System.Numerics;
using Hollowmere.Game.Tests.effects;
using ui;

namespace Hollowmere.Game.Tests.ui;

/// <summary>Captions: a line for each captioned sound while the setting is on, an arrow towards a placed one.</summary>
public class CaptionsOverlayTests : IDisposable
{
    private readonly EffectsScene scene = new();
    private readonly CaptionsOverlay overlay;

    public CaptionsOverlayTests()
    {
        // The voice caption holds a colon of its own, so only the first one parts clip name from
        // caption. The last line has none and is there to cause the one "not ..." log entry.
        CaptionLibrary.AddTable("""
            # the test's sounds
            knock: [Three knocks]
            voice: Whisper: "Closer."
            click: [Click]
            not a caption line
            """);
        var root = new GameObject("Captions");
        root.AddComponent<Canvas>();
        overlay = root.AddService<CaptionsOverlay>();
        overlay.backgrounds = new Image[CaptionsOverlay.MaxLines];
        overlay.texts = new Text[CaptionsOverlay.MaxLines];
        for (int i = 0; i < CaptionsOverlay.MaxLines; i++)
        {
            var back = new GameObject("Line" + i);
            back.transform.SetParent(root.transform, false);
            back.AddComponent<RectTransform>();
            overlay.backgrounds[i] = back.AddComponent<Image>();
            var text = new GameObject("Text");
            text.transform.SetParent(back.transform, false);
            text.AddComponent<RectTransform>();
            overlay.texts[i] = text.AddComponent<Text>();
            back.SetActive(false);
        }
        scene.Frames(1);
    }

    public void Dispose() => scene.Dispose();

    private Audio.AudioInstance Play(string channel, string clip, Vector3? at = null)
    {
        var sound = scene.audioManager.PlayAudioClip(channel, AudioClip.Silent(clip, 4f))!;
        // Moved after the start but before the frame, so the overlay's first look finds the sound
        // in its place.
        if (at is { } place) sound.transform.position = place;
        scene.Frames(1);
        return sound;
    }

    [Fact]
    public void NothingShowsUntilThePlayerTurnsCaptionsOn()
    {
        Play("Effects", "knock");
        Assert.Empty(overlay.shownTexts);
        AccessibilitySettings.captions = true;
        Play("Effects", "knock");
        // One line only: the knock begun while captions were off gets none of its own.
        Assert.Equal(["[Three knocks]"], overlay.shownTexts);
        Assert.Equal(1, scene.Lines("CAPTION: [Three knocks]"));
        Assert.Equal(1, scene.Lines("not \"clip-name: caption\""));
        AccessibilitySettings.captions = false;
        scene.Frames(1);
        Assert.Empty(overlay.shownTexts);
    }

    [Fact]
    public void APlacedSoundPointsToItsSideTheNewestLineIsAtTheBottomAndClicksSayNothing()
    {
        AccessibilitySettings.captions = true;
        var camera = Camera.main!.transform;
        Play("Spacial", "knock", camera.position + camera.right * 2f + camera.forward);
        Assert.Equal(["[Three knocks]" + CaptionsOverlay.RightArrow], overlay.shownTexts);
        // The table has a caption for this clip, yet the next assertion finds no line for it on
        // the UI channel.
        Play("UI", "click");
        Play("Spacial", "voice", camera.position - camera.right * 2f);
        // The list runs newest first, so its first entry is the bottom line on screen.
        Assert.Equal([CaptionsOverlay.LeftArrow + "Whisper: \"Closer.\"", "[Three knocks]" + CaptionsOverlay.RightArrow], overlay.shownTexts);
        // Straight ahead: no arrow. A sound caption goes with its time; a spoken line stays while it plays.
        Play("Spacial", "knock", camera.position + camera.forward * 3f);
        Assert.Equal("[Three knocks]", overlay.shownTexts.First());
        // Longer than the 4 s clips, so the spoken line has lost its sound too.
        scene.Run(4.5f);
        Assert.Empty(overlay.shownTexts);
    }
}
