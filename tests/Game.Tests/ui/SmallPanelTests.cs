/*
 * Exercises four small pieces of interface by stepping the scene's world: the glass crack overlay,
 * the fading panel, the pulsing button and the message panel. Each test builds its own object, and
 * where a component needs its fields when it wakes, the object is kept inactive until they are
 * set. Expected alphas go through (int)(x * 255) / 255f, because the colours are cut down to whole
 * steps of 1/255.
 */
using Hollowmere.Game.Tests.effects;
using ui;

namespace Hollowmere.Game.Tests.ui;

public class SmallPanelTests : IDisposable
{
    private readonly EffectsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Builds the overlay with three clips and three stills, paired by index. The render texture
    /// exists once SetActive(true) has woken it, with the clips' size of 320 by 180.
    /// </summary>
    private (GlassCrackOverlay overlay, VideoPlayer player, RawImage image, Sprite[] stills) Overlay()
    {
        var go = new GameObject("GlassCrackOverlay");
        go.SetActive(false);
        var image = go.AddComponent<RawImage>();
        image.enabled = false;
        var player = go.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        var overlay = go.AddComponent<GlassCrackOverlay>();
        overlay.rawImage = image;
        overlay.videoPlayer = player;
        overlay.glassCrackVideoClipArray = Enumerable.Range(0, 3).Select(i => new VideoClip("Crack" + i, 320, 180, 10, 10)).ToArray();
        var stills = Enumerable.Range(0, 3).Select(i => new Sprite(new Texture2D(4, 4, "Still" + i))).ToArray();
        overlay.glassCrackSpriteArray = stills;
        go.SetActive(true);
        return (overlay, player, image, stills);
    }

    [Fact]
    public void CracksPlayAsVideosThenStayAsStillsAndAccumulate()
    {
        var (overlay, player, image, stills) = Overlay();
        Assert.Equal((320, 180), (overlay.renderTexture!.width, overlay.renderTexture.height));
        Assert.False(overlay.renderTexture.descriptor.hasDepth);
        int done = 0;
        Texture? shownAtCallback = null;
        // Keeps the texture seen inside the callback, to show that the still has replaced the
        // video before the caller is told.
        overlay.TriggerGlassCrack(() => { done++; shownAtCallback = image.texture; });
        Assert.True(image.enabled);
        Assert.Same(overlay.renderTexture, image.texture);
        Assert.Equal("Crack0", player.clip!.name);
        scene.Run(0.5f);
        Assert.Equal(0, done);   // not before the video has ended
        scene.Run(1f);
        Assert.Equal(1, done);
        Assert.Same(stills[0].texture, shownAtCallback);
        Assert.Equal(1, overlay.glassCrackIndex);

        overlay.TriggerGlassCrack(() => done++);
        Assert.Equal("Crack1", player.clip!.name);
        scene.Run(1.5f);
        Assert.Equal(2, done);
        Assert.Same(stills[1].texture, image.texture);

        // Clearing also starts the series over: the index returns to 0 and the image gets the
        // render texture back, so the next crack plays Crack0.
        overlay.ClearGlassCrack();
        Assert.Equal(0, overlay.glassCrackIndex);
        Assert.False(image.enabled);
        Assert.Same(overlay.renderTexture, image.texture);
        Assert.Equal(Color.clear, overlay.renderTexture.lastClearColor);
        // The callback is optional.
        overlay.TriggerGlassCrack(null);
        Assert.Equal("Crack0", player.clip!.name);
    }

    [Fact]
    public void ACrackBeyondTheSeriesReportsAtOnceInsteadOfHanging()
    {
        var (overlay, _, _, _) = Overlay();
        // With three clips the valid indices are 0 to 2. No frame runs before the check, so the
        // callback must come from within TriggerGlassCrack.
        overlay.glassCrackIndex = 3;
        int done = 0;
        overlay.TriggerGlassCrack(() => done++);
        Assert.Equal(1, done);
    }

    [Fact]
    public void FadePanelEasesInQuadraticallyAndHidesAtTheEndOfAFadeOut()
    {
        var go = new GameObject("Caption");
        var image = go.AddComponent<Image>();
        var panel = go.AddComponent<FadeInOutPanel>();
        Assert.False(go.activeSelf);
        panel.Activate();   // one step at once with this frame's time (0.1 s)
        Assert.True(go.activeSelf);
        // The fade lasts 0.5 s: 0.1 s gives 0.2² = 0.04, and 0.04 × 255 = 10.2 is cut to 10.
        Assert.Equal((int)(0.04f * 255) / 255f, image.color.a, 5);
        scene.Frames(1);
        Assert.Equal((int)(0.16f * 255) / 255f, image.color.a, 5);
        scene.Frames(4);
        Assert.Equal(1f, image.color.a);
        Assert.Equal(FadeInOutPanel.FadeState.NoFade, panel.fadeState);

        panel.Deactivate();
        scene.Frames(2);
        Assert.True(go.activeSelf);
        // Deactivate takes no step at once, so two frames are 0.2 s: 1 - 0.4² = 0.84, cut to
        // 214/255.
        Assert.Equal((int)((1 - 0.16f) * 255) / 255f, image.color.a, 5);
        scene.Frames(4);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void FadePanelReachesAQuarterAtHalfItsTime()
    {
        var go = new GameObject("Fingerprint");
        var image = go.AddComponent<Image>();
        var panel = go.AddComponent<FadeInOutPanel>();
        panel.Activate();
        // With the 0.1 s step inside Activate this makes 0.25 s, half of the fade: 0.5² = 0.25,
        // cut to 63/255.
        scene.world.Step(0.15f);
        Assert.Equal((int)(0.25f * 255) / 255f, image.color.a, 5);
        scene.world.Step(0.25f);
        Assert.Equal(1f, image.color.a);
    }

    [Fact]
    public void ButtonFaderPulsesOverTwoSecondsPerFadeTime()
    {
        var go = new GameObject("Button");
        var image = go.AddComponent<Image>();
        var fader = go.AddComponent<ButtonFader>();
        fader.fadeTime = 2f;
        scene.Frames(1);
        Assert.Equal(127 / 255f, image.color.a, 5);   // sin 0
        // The colour is set from the phase reached before this frame's time is added, so the 0.25
        // s does not show yet: (0.588 + 1) × 127.5 ≈ 202.4, cut to 202.
        scene.world.Step(0.25f);                     // after 0.1 s of phase: sin(0.2π)
        Assert.Equal((int)((MathF.Sin(0.2f * MathF.PI) + 1) * 255 * 0.5f) / 255f, image.color.a, 5);
    }

    [Fact]
    public void MessagePanelCallsItsCallbackOnlyFromTheOkButton()
    {
        var go = new GameObject("MessagePanel");
        go.SetActive(false);
        var panel = go.AddComponent<MessagePanel>();
        var textObject = new GameObject("Text");
        textObject.transform.SetParent(go.transform, false);
        panel.messageText = textObject.AddComponent<Text>();
        go.SetActive(true);
        Assert.False(go.activeSelf);
        int ok = 0;
        panel.Activate("Too loud", () => ok++);
        Assert.True(panel.IsActive() && go.activeSelf);
        Assert.Equal("Too loud", panel.messageText.text);
        // Closing this way drops the callback. The count of 1 after the OK click below is the
        // second message's alone.
        panel.Deactivate();
        Assert.Equal(0, ok);
        Assert.False(panel.IsActive() || go.activeSelf);
        panel.Activate("Again", () => ok++);
        panel.OnOkButtonClicked();
        Assert.Equal(1, ok);
        Assert.False(go.activeSelf);
    }
}
