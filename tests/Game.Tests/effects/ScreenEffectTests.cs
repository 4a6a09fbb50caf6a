/*
 * Checks the screen filters laid over the device camera's image, using a simulated scene and
 * recorded draw commands. Setting a mode switches the component, the arcade-TV filter and the
 * camera's command buffer; OnRenderImage then records one blit for each filter of that mode. Two
 * orders matter: the command buffer exists only after DeliverFirstFrame, and the screen hears the
 * torch only after a mode has been set. Graphics keeps its commands in static state, so tests
 * clear them before they render.
 */
using Audio;
using Effects;
using Mode = Effects.ScreenEffect.ScreenEffectMode;

namespace Hollowmere.Game.Tests.effects;

public class ScreenEffectTests : IDisposable
{
    private readonly EffectsScene scene = new();

    public void Dispose() => scene.Dispose();

    private ScreenEffect screen => scene.screenEffect;

    /// <summary>
    /// Counts from the root of the audio manager's hierarchy, so a sound that starts shows up as a
    /// higher number wherever its instance hangs below that root.
    /// </summary>
    private int Voices => scene.audioManager.transform.root.GetComponentsInChildren<AudioInstance>().Length;

    [Fact]
    public void AtCreationTheChainIsOffAndTheCameraIsAskedForAfterOneSecond()
    {
        using var fresh = new EffectsScene();
        Assert.False(fresh.screenEffect.enabled);
        Assert.False(fresh.arcadeTvFilter.enabled);
        Assert.Equal(Color.white, fresh.cameraImage.color);
        // The fallback of -1 tells a property that was set to 0 from one that was not set at all.
        Assert.Equal(0f, fresh.offset.GetFloat(ScreenEffect.WarpProperty, -1));
        Assert.Equal(0f, fresh.offset.GetFloat(ScreenEffect.WhiteFadeProperty, -1));
        // The scene has run its first second, so the camera has been asked for, but no frame has
        // come. The command buffer is built when the first frame arrives, which is why it is still
        // null on the next line.
        Assert.NotNull(fresh.deviceCamera.pendingStart);
        Assert.Null(fresh.screenEffect.cameraCommandBuffer);
        fresh.deviceCamera.DeliverFirstFrame();
        Assert.Same(fresh.deviceCamera.preview, fresh.cameraImage.mainTexture);
        var blit = Assert.Single(fresh.screenEffect.cameraCommandBuffer!.commands);
        Assert.Same(fresh.cameraImage, blit.material);
        Assert.Equal(0, fresh.camera.commandBufferCount);   // built, not attached
    }

    [Fact]
    public void WithoutARearCameraTheErrorIsLoggedAndFiltersStillRun()
    {
        DeviceCameras.rear = null;
        // The scene's first second already ran this step with a camera, so it is repeated by hand
        // now that none is there.
        screen.InitDeviceCamera();
        Assert.Contains((LogLevel.Error, "Camera is null."), scene.log.entries);
        screen.SetScreenEffectMode(Mode.ScanLines, false);
        Assert.True(screen.enabled);
        // Without a preview there is no command buffer to attach, yet the component is enabled all
        // the same.
        Assert.Equal(0, scene.camera.commandBufferCount);
        scene.ledEffect.TurnLightOn(false);   // the torch cannot be switched, the rest follows
        Assert.Equal(20f, scene.torchLight.intensity);
    }

    [Fact]
    public void ModeChangesSwitchTheBackgroundFilterAndComponent()
    {
        scene.deviceCamera.DeliverFirstFrame();
        screen.SetScreenEffectMode(Mode.ScanLines, false);
        Assert.True(screen.enabled && scene.arcadeTvFilter.enabled && screen.isCommandBufferEnabled);
        Assert.Single(scene.camera.GetCommandBuffers(CameraEvent.BeforeForwardOpaque));

        // Counted after the first change, so that a sound started by the repeated request would
        // show.
        int voices = Voices;
        screen.SetScreenEffectMode(Mode.ScanLines, false);   // same mode: nothing at all
        Assert.Equal(voices, Voices);
        // The mode before ScanLines was None. Had the repeated request been taken as a change,
        // ScanLines would stand here as its own predecessor.
        Assert.Equal(Mode.None, screen.lastScreenEffectMode);

        screen.SetScreenEffectMode(Mode.None, false);
        Assert.False(screen.enabled || scene.arcadeTvFilter.enabled || screen.isCommandBufferEnabled);
        Assert.Empty(scene.camera.GetCommandBuffers(CameraEvent.BeforeForwardOpaque));
    }

    [Fact]
    public void AModeSetBeforeThePreviewAttachesTheBackgroundAtTheNextChange()
    {
        screen.SetScreenEffectMode(Mode.ScanLines, false);
        // The first frame builds the buffer but does not attach it; attaching is part of a mode
        // change. The next request must therefore name another mode, since a repeated ScanLines
        // does nothing.
        scene.deviceCamera.DeliverFirstFrame();
        Assert.Equal(0, scene.camera.commandBufferCount);
        screen.SetScreenEffectMode(Mode.Glitch, true);
        Assert.Equal(1, scene.camera.commandBufferCount);
    }

    [Fact]
    public void SoundedGlitchEndsWithItsSoundAndASkippedOneStays()
    {
        // Gives the glitch a mode to return to.
        screen.SetScreenEffectMode(Mode.ScanLines, false);
        screen.SetScreenEffectMode(Mode.Glitch, false);
        Assert.Equal(Mode.Glitch, screen.screenEffectMode);
        // The glitch lasts as long as its clip. The loop runs up to one second longer, so a glitch
        // that does not end fails the assert instead of hanging the test.
        float end = scene.world.time + scene.glitchClip.length;
        while (screen.screenEffectMode == Mode.Glitch && scene.world.time < end + 1) scene.Frames(1);
        Assert.Equal(Mode.ScanLines, screen.screenEffectMode);
        // Frames are 0.1 s long, so the end is noticed up to a few frames late; 0.25 s allows for
        // that.
        Assert.InRange(scene.world.time, end - 0.01f, end + 0.25f);

        // With the sound skipped there is nothing whose end could finish the glitch, so it
        // outlasts the 5 s.
        screen.SetScreenEffectMode(Mode.Glitch, true);
        scene.Run(5);
        Assert.Equal(Mode.Glitch, screen.screenEffectMode);
    }

    [Fact]
    public void ASoundedGlitchWithoutAGlitchClipEndsAtTheNextFrame()
    {
        using var silent = new EffectsScene(withGlitchSound: false);
        var effect = silent.screenEffect;
        effect.SetScreenEffectMode(Mode.ScanLines, false);
        effect.SetScreenEffectMode(Mode.Glitch, false);
        // A missing clip does not cancel the glitch within the call. The end comes with the next
        // frame, because there is no sound to wait for.
        Assert.Equal(Mode.Glitch, effect.screenEffectMode);
        silent.Frames(1);
        Assert.Equal(Mode.ScanLines, effect.screenEffectMode);

        // A skipped sound still means "until someone sets another mode".
        effect.SetScreenEffectMode(Mode.Glitch, true);
        silent.Run(2);
        Assert.Equal(Mode.Glitch, effect.screenEffectMode);
    }

    [Fact]
    public void AGlitchFromNoneLeavesTheUnfilteredCameraImageUntilTheNextModeRequestIncludingNone()
    {
        scene.deviceCamera.DeliverFirstFrame();
        screen.SetScreenEffectMode(Mode.ScanLines, false);
        screen.SetScreenEffectMode(Mode.None, false);    // a 360-degree video plays
        screen.SetScreenEffectMode(Mode.Glitch, false);  // and ends with a glitch
        scene.Run(scene.glitchClip.length + 0.3f);
        // The mode already reads None while the switches checked below are still on, so the mode
        // alone does not tell what is on screen.
        Assert.Equal(Mode.None, screen.screenEffectMode);

        // What shows meanwhile: the camera image with the arcade-TV look, the frame copied unfiltered.
        Assert.True(screen.enabled && scene.arcadeTvFilter.enabled && screen.isCommandBufferEnabled);
        Graphics.ClearCommands();
        screen.OnRenderImage(new RenderTexture(8, 8, "Frame"), new RenderTexture(8, 8, "Screen"));
        Assert.Empty(Graphics.pendingCommands);

        // A following 360-degree video asks for None: the camera image must not cover its sky.
        screen.SetScreenEffectMode(Mode.None, false);
        // This request repeats the current mode, yet it must not be dropped like a repeated
        // ScanLines: it is what turns the leftover switches off.
        Assert.False(screen.enabled || scene.arcadeTvFilter.enabled || screen.isCommandBufferEnabled);
        Assert.Empty(scene.camera.GetCommandBuffers(CameraEvent.BeforeForwardOpaque));
    }

    [Fact]
    public void FilterChainUsesOneOrTwoTemporariesByMode()
    {
        var source = new RenderTexture(64, 32, "Frame");
        var destination = new RenderTexture(64, 32, "Screen");
        Graphics.ClearCommands();
        screen.SetScreenEffectMode(Mode.ScanLines, false);
        screen.OnRenderImage(source, destination);
        // The scan lines are drawn into a temporary texture and the offset filter takes the result
        // to the destination, so the offset pass comes last.
        Assert.Equal(new[] { scene.scanLines, scene.offset }, Graphics.pendingCommands.Select(c => c.material));
        Assert.Same(destination, Graphics.pendingCommands[1].destination);
        Assert.False(Graphics.pendingCommands[0].destination!.descriptor.hasDepth);
        // Temporaries must be released within the call, or each rendered frame would keep one more
        // in use.
        Assert.Equal(0, RenderTexture.temporariesInUse);

        Graphics.ClearCommands();
        screen.SetScreenEffectMode(Mode.Glitch, true);
        screen.OnRenderImage(source, destination);
        Assert.Equal(new[] { scene.scanLines, scene.glitch, scene.offset }, Graphics.pendingCommands.Select(c => c.material));
        // The glitch pass reads the first temporary, so it has to write into a second one; a
        // texture cannot serve as source and target of the same blit.
        Assert.NotSame(Graphics.pendingCommands[0].destination, Graphics.pendingCommands[1].destination);
        Assert.Equal(0, RenderTexture.temporariesInUse);

        Graphics.ClearCommands();
        screen.SetScreenEffectMode(Mode.None, false);
        screen.OnRenderImage(source, destination);
        Assert.Empty(Graphics.pendingCommands);
    }

    [Fact]
    public void FadesFollowTheTorch()
    {
        screen.SetScreenEffectMode(Mode.ScanLines, false);   // subscribes to the torch
        scene.ledEffect.TurnLightOn(false);
        screen.FadeOut(0.3f);
        // The dimming is applied when the torch announces off, and it scales all four channels,
        // alpha included.
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 0.3f), scene.cameraImage.color);   // the torch blinked off at once
        scene.Run(0.2f);
        Assert.True(scene.ledEffect.isFlashTorchLightOn);
        Assert.Equal(0.3f, scene.cameraImage.color.r);   // stays dim when it comes back on

        scene.ledEffect.EnableFlashTorch(false);
        screen.FadeIn();                     // torch off: only the off state is announced
        // Fading in waits for the torch to announce on. With the torch dark only off is announced,
        // so the colour stays at 0.3 and the fade stays pending until the torch is switched on
        // below.
        Assert.Equal(0.3f, scene.cameraImage.color.r);
        Assert.True(screen.isFading);
        scene.ledEffect.EnableFlashTorch(true);
        Assert.Equal(1f, scene.cameraImage.color.r);
        Assert.False(screen.isFading);
    }

    [Fact]
    public void CutToBlackDropsFadesUntilReturnFromBlack()
    {
        screen.SetScreenEffectMode(Mode.ScanLines, false);
        screen.CutToBlack();
        screen.FadeIn();
        // The fade is dropped rather than queued, so the torch coming on afterwards does not lift
        // the black either. Only ReturnFromBlack does, and at once.
        Assert.False(screen.isFading);
        scene.ledEffect.EnableFlashTorch(true);
        Assert.Equal(new Color(0, 0, 0, 0), scene.cameraImage.color);
        screen.ReturnFromBlack();
        Assert.Equal(Color.white, scene.cameraImage.color);
    }

    [Fact]
    public void WhiteFadeEasesOverHalfASecondAndOnlyInWhileNotWhite()
    {
        screen.SetScreenEffectMode(Mode.ScanLines, false);
        screen.FadeWhiteOut();   // nothing to come back from
        Assert.False(screen.isFadingWhite);
        screen.FadeWhiteIn();
        scene.Frames(1);
        // One frame is 0.1 s of the 0.5 s: sin(0.2 * 90 degrees) is about 0.309.
        Assert.Equal(MathF.Sin(0.1f / 0.5f * MathF.PI / 2f), scene.offset.GetFloat(ScreenEffect.WhiteFadeProperty), 4);
        screen.FadeWhiteIn();    // ignored: the time goes on
        scene.Frames(1);
        // The second frame gives sin(0.4 * 90 degrees), about 0.588. A restarted fade would show
        // 0.309 again.
        Assert.Equal(MathF.Sin(0.2f / 0.5f * MathF.PI / 2f), scene.offset.GetFloat(ScreenEffect.WhiteFadeProperty), 4);
        screen.FadeWhiteOut();   // starts from full white even though the fade in had not ended
        scene.Frames(1);
        // 1 - 0.309 is about 0.691, which is more than the 0.588 reached before, so the fade out
        // does not continue from the current value.
        Assert.Equal(1f - MathF.Sin(0.1f / 0.5f * MathF.PI / 2f), scene.offset.GetFloat(ScreenEffect.WhiteFadeProperty), 4);
        scene.Run(1);
        Assert.Equal(0f, scene.offset.GetFloat(ScreenEffect.WhiteFadeProperty), 5);
        Assert.False(screen.isFadingWhite);

        screen.SetScreenEffectMode(Mode.None, false);
        screen.FadeWhiteIn();
        scene.Run(1);
        Assert.Equal(0f, scene.offset.GetFloat(ScreenEffect.WhiteFadeProperty), 5);   // no advance in None
    }

    [Fact]
    public void WarpAndOffsetDriveTheOffsetFilter()
    {
        screen.StartScreenWarp();
        // The value is written to the material within the call; neither a mode nor a frame is
        // needed.
        Assert.Equal(0.6f, scene.offset.GetFloat(ScreenEffect.WarpProperty));
        screen.StopScreenWarp();
        Assert.Equal(0f, scene.offset.GetFloat(ScreenEffect.WarpProperty));
        // Different values with different signs would expose swapped axes.
        screen.SetOffset(0.01f, -0.02f);
        Assert.Equal(0.01f, scene.offset.GetFloat(ScreenEffect.OffsetXProperty));
        Assert.Equal(-0.02f, scene.offset.GetFloat(ScreenEffect.OffsetYProperty));
    }
}
