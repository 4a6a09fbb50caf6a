using Audio;
using ui;
using Util;

namespace Effects;

/// <summary>
/// What the player sees of the real world and how it is bent: the camera image as the
/// background of every frame, the scan-line / glitch / offset filter chain with the arcade-TV
/// look, the fades that follow the torch, the cut to black, the white fade, the warp and the
/// earthquake's shift. Sits on the viewing camera's object.
/// </summary>
public sealed class ScreenEffect : Component, IPostProcess
{
    public enum ScreenEffectMode { None = 0, Glitch = 1, ScanLines = 2 }

    public const string WarpProperty = "_Warp";
    public const string WhiteFadeProperty = "_WhiteFade";
    public const string OffsetXProperty = "_OffsetX";
    public const string OffsetYProperty = "_OffsetY";
    public const string DimProperty = "_Dim";
    public const float WarpAmount = 0.6f;

    // With "ReduceFlashing": how far a glitch dims the picture instead of tearing it, how long the
    // calm fades take, and the least time between two cuts to black or two white fades.
    public const float calmGlitchDim = 0.35f;
    public const float calmGlitchRampSeconds = 0.15f;
    public const float calmFadeRampSeconds = 0.35f;
    public const float calmWhiteRampSeconds = 0.5f;
    public const float calmFadeSpacingSeconds = 1.05f;

    /// <summary>The world's ScreenEffect (a view onto its services; throws naming it when the world has none).</summary>
    public static ScreenEffect instance => ServiceContainer.current.Get<ScreenEffect>();
    [Resolved] private AudioManager audioManager = null!;
    [Resolved] private LEDEffect ledEffect = null!;
    [Resolved] private Timer timer = null!;

    public AudioClip? glitchAudioClip;
    public Material? scanLinesMaterial;
    public Material? glitchFilterMaterial;
    public Material? offsetFilterMaterial;
    public Material? cameraImageMaterial;
    [NonSerialized] public Camera? arCamera;
    [NonSerialized] public CommandBuffer? cameraCommandBuffer;
    [NonSerialized] public bool isCommandBufferEnabled;
    [NonSerialized] public ScreenEffectMode lastScreenEffectMode;
    [NonSerialized] public ScreenEffectMode screenEffectMode = ScreenEffectMode.None;
    [NonSerialized] public ArcadeTvFilter? arcadeTvFilter;
    [NonSerialized] public IDeviceCamera? rearDeviceCamera;
    [NonSerialized] public Texture? cameraPreviewTexture;
    [NonSerialized] public bool cutToBlack;
    [NonSerialized] public bool isFading;
    [NonSerialized] public float endFade = 1f;
    public float totalFadeWhiteTime = 0.5f;
    [NonSerialized] public float endFadeWhite;
    [NonSerialized] public float fadeWhiteTime = 1f;
    [NonSerialized] public float startFadeWhite;
    [NonSerialized] public bool isFadingWhite;
    [NonSerialized] public bool isFadingWhiteIn;
    [NonSerialized] public bool isInitialized;

    // The earthquake's shift and the vibration's short shake add up on the offset filter.
    [NonSerialized] private Vector2 offset, shake;

    // A sounded glitch with no sound to play ends at the next frame's check, as an instance
    // with no clip would; -1 while none is waiting.
    [NonSerialized] private int soundlessGlitchFrame = -1;

    // The camera image's brightness and the white fade as the story set them; with
    // "ReduceFlashing" the calm levels show them (null while the setting is off).
    [NonSerialized] private float fadeLevel = 1f, whiteLevel;
    [NonSerialized] private CalmLevel? calmFade, calmWhite, calmGlitch;
    private bool isCalm => calmFade is not null;

    public override void Awake()
    {
        arcadeTvFilter = GetComponent<ArcadeTvFilter>();
        if (arcadeTvFilter is not null) arcadeTvFilter.enabled = false;
        arCamera = GetComponent<Camera>();

        SetFade(1f);
        offsetFilterMaterial.Alive()?.SetFloat(WhiteFadeProperty, 0f);
        offsetFilterMaterial.Alive()?.SetFloat(WarpProperty, 0f);

        timer.AddTimer(1f, InitDeviceCamera);

        SetOffset(0f, 0f);
        enabled = false;
    }

    public override void OnDestroy()
    {
        if (ledEffect is { } led && isInitialized) led.onTorchStateChangedDelegate -= OnTorchStateChanged;
    }

    public void InitDeviceCamera()
    {
        rearDeviceCamera = DeviceCameras.rear;
        if (rearDeviceCamera is null)
        {
            Debug.LogError("Camera is null.");
            return;
        }
        ledEffect.ApplyTorchToDevice();
        rearDeviceCamera.StartPreview(OnStart);
    }

    /// <summary>The preview has started: the camera image material draws it from now on.</summary>
    public void OnStart(Texture preview)
    {
        if (isDestroyed) return;
        cameraPreviewTexture = preview;
        if (cameraImageMaterial) cameraImageMaterial.mainTexture = preview;
        InitializeCommandBuffer();
    }

    public void InitializeCommandBuffer()
    {
        cameraCommandBuffer = new CommandBuffer("Camera Image");
        cameraCommandBuffer.Blit(cameraPreviewTexture, null, cameraImageMaterial.Alive());
    }

    public void EnableCommandBuffer(bool enableCommandBuffer)
    {
        if (isCommandBufferEnabled == enableCommandBuffer) return;
        if (cameraCommandBuffer is null) return;
        isCommandBufferEnabled = enableCommandBuffer;
        var camera = arCamera.Alive();
        if (camera is null) return;
        if (enableCommandBuffer) camera.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, cameraCommandBuffer);
        else camera.RemoveCommandBuffer(CameraEvent.BeforeForwardOpaque, cameraCommandBuffer);
    }

    public void SetScreenEffectMode(ScreenEffectMode inScreenEffectMode, bool skipAudio)
    {
        if (!isInitialized)
        {
            if (ledEffect.Alive() is { } led) led.onTorchStateChangedDelegate += OnTorchStateChanged;
            isInitialized = true;
        }
        // A glitch started from None returns to None with the chain still on; a request for None
        // then still has to switch it off, or the camera image would cover a following 360 video.
        bool chainLeftOn = screenEffectMode == ScreenEffectMode.None && enabled;
        if (inScreenEffectMode == screenEffectMode && !chainLeftOn) return;

        soundlessGlitchFrame = -1;
        lastScreenEffectMode = screenEffectMode;
        screenEffectMode = inScreenEffectMode;

        if (screenEffectMode != ScreenEffectMode.None)
        {
            enabled = true;
            if (arcadeTvFilter) arcadeTvFilter.enabled = true;
            EnableCommandBuffer(true);
            if (screenEffectMode == ScreenEffectMode.Glitch && !skipAudio)
            {
                var audioInstance = glitchAudioClip ? audioManager.PlayAudioClip("Effects", glitchAudioClip) : null;
                if (audioInstance) audioInstance.onAudioComplete = OnGlitchComplete;
                else soundlessGlitchFrame = Time.frameCount;
            }
        }
        else
        {
            EnableCommandBuffer(false);
            if (arcadeTvFilter) arcadeTvFilter.enabled = false;
            enabled = false;
        }
    }

    public void OnGlitchComplete()
    {
        if (screenEffectMode == ScreenEffectMode.Glitch) screenEffectMode = lastScreenEffectMode;
    }

    /// <summary>The filter chain over the rendered frame, chosen by the mode.</summary>
    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        // A calm glitch is a short dip of the picture (the offset filter's dim), not a tear.
        var mode = screenEffectMode == ScreenEffectMode.Glitch && isCalm ? ScreenEffectMode.ScanLines : screenEffectMode;
        switch (mode)
        {
            case ScreenEffectMode.ScanLines:
            {
                var a = RenderTexture.GetTemporary(source.width, source.height, 0);
                Graphics.Blit(source, a, scanLinesMaterial.Alive());
                Graphics.Blit(a, destination, offsetFilterMaterial.Alive());
                RenderTexture.ReleaseTemporary(a);
                break;
            }
            case ScreenEffectMode.Glitch:
            {
                var a = RenderTexture.GetTemporary(source.width, source.height, 0);
                var b = RenderTexture.GetTemporary(source.width, source.height, 0);
                Graphics.Blit(source, a, scanLinesMaterial.Alive());
                Graphics.Blit(a, b, glitchFilterMaterial.Alive());
                Graphics.Blit(b, destination, offsetFilterMaterial.Alive());
                RenderTexture.ReleaseTemporary(a);
                RenderTexture.ReleaseTemporary(b);
                break;
            }
        }
    }

    public override void Update()
    {
        if (soundlessGlitchFrame >= 0 && Time.frameCount > soundlessGlitchFrame)
        {
            soundlessGlitchFrame = -1;
            OnGlitchComplete();
        }
        if (AccessibilitySettings.reduceFlashing) StepCalmLook();
        else if (isCalm) LeaveCalmLook();
        if (!isFadingWhite) return;
        fadeWhiteTime += Time.deltaTime;
        if (fadeWhiteTime >= totalFadeWhiteTime)
        {
            fadeWhiteTime = totalFadeWhiteTime;
            isFadingWhite = false;
        }
        whiteLevel = startFadeWhite + (endFadeWhite - startFadeWhite) * MathF.Sin(fadeWhiteTime / totalFadeWhiteTime * (MathF.PI / 2f));
        if (!isCalm) offsetFilterMaterial.Alive()?.SetFloat(WhiteFadeProperty, whiteLevel);
    }

    /// <summary>
    /// The calm look: the camera image's fades and cuts, the white fade and the glitch each ease
    /// in their own time, paced so that no second of the picture holds more than two changes of
    /// brightness, nor more than one cut or white fade. What the story set is kept as it was.
    /// </summary>
    private void StepCalmLook()
    {
        if (!isCalm)
        {
            calmFade = new CalmLevel(fadeLevel, calmFadeRampSeconds, calmFadeSpacingSeconds);
            calmWhite = new CalmLevel(whiteLevel, calmWhiteRampSeconds, calmFadeSpacingSeconds);
            calmGlitch = new CalmLevel(0f, calmGlitchRampSeconds, (float)BrightnessPace.SpacingSeconds);
        }
        double now = Time.timeAsDouble;
        float before = calmFade!.shown;
        calmFade.target = fadeLevel;
        if (calmFade.Step(now) != before) ShowFade(calmFade.shown);
        // The white fade goes where the story sends it, in one calm ease of its own.
        calmWhite!.target = isFadingWhiteIn ? 1f : isFadingWhite ? endFadeWhite : whiteLevel;
        offsetFilterMaterial.Alive()?.SetFloat(WhiteFadeProperty, calmWhite.Step(now));
        calmGlitch!.target = screenEffectMode == ScreenEffectMode.Glitch ? calmGlitchDim : 0f;
        offsetFilterMaterial.Alive()?.SetFloat(DimProperty, calmGlitch.Step(now));
    }

    /// <summary>The setting was turned off: the picture shows what the story set, at once.</summary>
    private void LeaveCalmLook()
    {
        calmFade = calmWhite = calmGlitch = null;
        ShowFade(fadeLevel);
        offsetFilterMaterial.Alive()?.SetFloat(WhiteFadeProperty, whiteLevel);
        offsetFilterMaterial.Alive()?.SetFloat(DimProperty, 0f);
    }

    /// <summary>Brightness of the camera image: 0 black to 1 untouched.</summary>
    public void SetFade(float fade)
    {
        fadeLevel = fade;
        // Out of view (no mode) a calm fade has nothing to ease: it is there when the picture comes back.
        if (isCalm && !enabled) calmFade!.Jump(fade);
        if (!isCalm || !enabled) ShowFade(fade);
    }

    private void ShowFade(float fade)
    {
        if (cameraImageMaterial) cameraImageMaterial.color = new Color(fade, fade, fade, fade);
    }

    /// <summary>Dims the camera image to <paramref name="fadePercent"/> at the torch's next switch-off.</summary>
    public void FadeOut(float fadePercent)
    {
        if (cutToBlack) return;
        isFading = true;
        endFade = fadePercent;
        ledEffect.PlayVideoFlicker();
    }

    /// <summary>Brings the camera image back to full at the torch's next switch-on.</summary>
    public void FadeIn()
    {
        if (cutToBlack) return;
        isFading = true;
        endFade = 1f;
        ledEffect.PlayVideoFlicker();
    }

    public void OnTorchStateChanged(bool isOn)
    {
        if (!isFading) return;
        bool isFadeIn = endFade == 1f;
        if (isFadeIn != isOn) return;
        isFading = false;
        SetFade(endFade);
    }

    public void CutToBlack()
    {
        cutToBlack = true;
        SetFade(0f);
    }

    public void ReturnFromBlack()
    {
        cutToBlack = false;
        SetFade(1f);
    }

    public void FadeWhiteIn()
    {
        if (isFadingWhiteIn) return;
        fadeWhiteTime = 0f;
        startFadeWhite = 0f;
        endFadeWhite = 1f;
        isFadingWhiteIn = true;
        isFadingWhite = true;
    }

    public void FadeWhiteOut()
    {
        if (!isFadingWhiteIn) return;
        isFadingWhiteIn = false;
        fadeWhiteTime = 0f;
        startFadeWhite = 1f;
        endFadeWhite = 0f;
        isFadingWhite = true;
    }

    public void StartScreenWarp() => offsetFilterMaterial.Alive()?.SetFloat(WarpProperty, WarpAmount);

    public void StopScreenWarp() => offsetFilterMaterial.Alive()?.SetFloat(WarpProperty, 0f);

    public void SetOffset(float offsetX, float offsetY)
    {
        offset = new Vector2(offsetX, offsetY);
        ApplyOffset();
    }

    /// <summary>The vibration's short shake, added on top of the earthquake's shift (zero at rest).</summary>
    public void SetShake(float shakeX, float shakeY)
    {
        shake = new Vector2(shakeX, shakeY);
        ApplyOffset();
    }

    private void ApplyOffset()
    {
        var m = offsetFilterMaterial.Alive();
        if (m is null) return;
        m.SetFloat(OffsetXProperty, offset.X + shake.X);
        m.SetFloat(OffsetYProperty, offset.Y + shake.Y);
    }
}
