using Audio;
using Story;
using ui;
using Util;

namespace Effects;

/// <summary>
/// The torch: on once a chapter starts, acting up by itself every 10 to 20 seconds (a strobe or
/// a moment of darkness), taken over by story elements' LED events. The spot light on the same
/// object follows it, and every switch is announced to the subscribers.
/// </summary>
public sealed class LEDEffect : Component
{
    /// <summary>The world's LEDEffect (a view onto its services; throws naming it when the world has none).</summary>
    public static LEDEffect instance => ServiceContainer.current.Get<LEDEffect>();
    [Resolved] private Timer timer = null!;
    [Resolved] private ScreenEffect screenEffect = null!;
    [Resolved] private AudioManager audioManager = null!;

    public AudioClip? ledOnAudioClip;
    /// <summary>Hears every switch of the torch with the new state.</summary>
    public Action<bool>? onTorchStateChangedDelegate;
    public const float lightIntensity = 20f;
    public const float singleStrobeTime = 0.05f;
    [NonSerialized] public Light? virtualLight;
    [NonSerialized] public bool isVirtualLightEnabled;
    [NonSerialized] public bool isFlashTorchLightOn;
    [NonSerialized] public int strobeCount;
    [NonSerialized] public bool playingLedEffect;

    /// <summary>How long the calm torch takes to ease on or off, and the least time between two of its changes.</summary>
    public const float calmRampSeconds = 0.3f;
    public const float calmSpacingSeconds = 0.55f;

    // With "ReduceFlashing" the torch's state and its announcements keep their timing, while the
    // light a player sees follows them calmly (null while the setting is off).
    [NonSerialized] private CalmLevel? calmTorch;

    // The strobe re-arms a step every 0.05 s: each step's callback is made once, so the cycle makes no garbage.
    private Action? nextEffectStep, strobeOffStep, strobeOnStep, flickerOffStep, flickerOnStep, storyHoldEndStep;
    private Action NextEffectStep => nextEffectStep ??= OnStartNextEffect;
    private Action StrobeOffStep => strobeOffStep ??= OnStrobeOff;
    private Action StrobeOnStep => strobeOnStep ??= OnStrobeOn;
    private Action FlickerOffStep => flickerOffStep ??= OnFlickerOff;
    private Action FlickerOnStep => flickerOnStep ??= OnFlickerOn;
    private Action StoryHoldEndStep => storyHoldEndStep ??= OnStartStoryElement;

    public override void Awake()
    {
        virtualLight = GetComponent<Light>();
        if (virtualLight is not null) virtualLight.intensity = 0f;
        isVirtualLightEnabled = true;
    }

    /// <summary>Switches the device torch through the rear camera, without any bookkeeping.</summary>
    public static void turnTorchOn(bool isOn) => ScreenEffect.instance.Alive()?.rearDeviceCamera?.SetTorch(isOn);

    public void EnableFlashTorch(bool isOn)
    {
        if (isFlashTorchLightOn == isOn) return;
        isFlashTorchLightOn = isOn;

        if (AccessibilitySettings.reduceFlashing)
        {
            calmTorch ??= new CalmLevel(shownLevel, calmRampSeconds, calmSpacingSeconds);
            calmTorch.target = isOn ? 1f : 0f;   // Update shows it
        }
        else
        {
            calmTorch = null;
            ShowTorch(isOn ? 1f : 0f);
        }
        onTorchStateChangedDelegate?.Invoke(isOn);
    }

    /// <summary>The calm torch eases towards the state; a player who turns the setting off sees the real state at once.</summary>
    public override void Update()
    {
        if (calmTorch is null) return;
        if (!AccessibilitySettings.reduceFlashing)
        {
            calmTorch = null;
            ShowTorch(isFlashTorchLightOn ? 1f : 0f);
            return;
        }
        float before = calmTorch.shown;
        float level = calmTorch.Step(Time.timeAsDouble);
        if (level != before) ShowTorch(level);
    }

    // The strength the torch is seen at now, 0 to 1.
    private float shownLevel => virtualLight ? virtualLight.intensity / lightIntensity : isFlashTorchLightOn ? 1f : 0f;

    /// <summary>The device torch and the spot light at a strength from 0 (off) to 1 (on).</summary>
    private void ShowTorch(float level)
    {
        // The device call chatters in the log; keep it out, and logging back on whatever happens.
        bool wasLogging = Debug.logEnabled;
        Debug.logEnabled = false;
        try
        {
            if (level == 0f || level == 1f) turnTorchOn(level == 1f);
            else screenEffect.rearDeviceCamera?.SetTorchLevel(level);
        }
        catch (Exception) { /* no torch: the recorded state, the light and the subscribers still follow */ }
        finally { Debug.logEnabled = wasLogging; }

        if (virtualLight) virtualLight.intensity = isVirtualLightEnabled ? lightIntensity * level : 0f;
    }

    /// <summary>
    /// The rear camera has just become known: bring its torch to the state recorded here, so a
    /// torch switched on before the camera was there (the first second of play) really shines.
    /// </summary>
    public void ApplyTorchToDevice()
    {
        bool wasLogging = Debug.logEnabled;
        Debug.logEnabled = false;
        try
        {
            if (calmTorch is null) turnTorchOn(isFlashTorchLightOn);
            else screenEffect.rearDeviceCamera?.SetTorchLevel(calmTorch.shown);
        }
        catch (Exception) { /* as in EnableFlashTorch */ }
        finally { Debug.logEnabled = wasLogging; }
    }

    /// <summary>Accepted and ignored: the virtual light always follows the torch.</summary>
    public void EnableVirtualLight(bool enableVirtualLight) { }

    public void TurnLightOn(bool playSound)
    {
        EnableFlashTorch(true);
        if (playSound && ledOnAudioClip) audioManager.PlayAudioClip("Effects", ledOnAudioClip);
        ChooseNextEffect();
    }

    public void ChooseNextEffect() => timer.AddTimer(GameRandom.Range(10f, 20f), NextEffectStep);

    public void OnStartNextEffect()
    {
        CancelAllTimers();
        if (GameRandom.value > 0.6f) Strobe(GameRandom.Range(0.5f, 1.5f));
        else Flicker(GameRandom.Range(0.2f, 1.5f));
    }

    public void Flicker(float flickerTime) => timer.AddTimer(flickerTime, FlickerOffStep);

    public void OnFlickerOff()
    {
        EnableFlashTorch(false);
        timer.AddTimer(GameRandom.Range(0.5f, 2f), FlickerOnStep);
    }

    public void OnFlickerOn()
    {
        EnableFlashTorch(true);
        ChooseNextEffect();
    }

    public void Strobe(float strobeTime)
    {
        strobeCount = (int)(strobeTime / singleStrobeTime);
        timer.AddTimer(singleStrobeTime, StrobeOffStep);
    }

    public void OnStrobeOff()
    {
        EnableFlashTorch(false);
        timer.AddTimer(singleStrobeTime, StrobeOnStep);
    }

    public void OnStrobeOn()
    {
        strobeCount--;
        EnableFlashTorch(true);
        if (strobeCount == 0) ChooseNextEffect();
        else timer.AddTimer(singleStrobeTime, StrobeOffStep);
    }

    public void VideoFlicker()
    {
        EnableFlashTorch(false);
        timer.AddTimer(0.02f, FlickerOnStep);
    }

    /// <summary>Blinks the torch for the screen's fades; with the torch off it only announces the off state.</summary>
    public void PlayVideoFlicker()
    {
        if (isFlashTorchLightOn) VideoFlicker();
        else onTorchStateChangedDelegate?.Invoke(false);
    }

    public void StartLEDEvents() => CancelAllTimers();

    public void CancelAllTimers()
    {
        var t = timer;
        if (t is null) return;
        t.CancelTimer(NextEffectStep);
        t.CancelTimer(StrobeOffStep);
        t.CancelTimer(StrobeOnStep);
        t.CancelTimer(FlickerOffStep);
        t.CancelTimer(FlickerOnStep);
        t.CancelTimer(StoryHoldEndStep);
    }

    public void PlayLEDEvent(LEDEvent ledEvent)
    {
        playingLedEffect = true;
        Action eventAction = ledEvent.ledEventType switch
        {
            LEDEventType.On => EventLightOn,
            LEDEventType.Flickering => EventStrobe,
            _ => EventLightOff,
        };
        if (ledEvent.triggerTime != 0f)
        {
            // Each event waits on its own timer, so several of one element can be pending together.
            timer.AddTimer(ledEvent.triggerTime, new LedEventStep(this, eventAction).Run);
        }
        else
        {
            eventAction();
        }
        if (ledEvent.time > 0f) timer.AddTimer(ledEvent.time, StoryHoldEndStep);
    }

    public void EventLightOff()
    {
        Debug.Log("EVENT LIGHT OFF");
        EnableFlashTorch(false);
    }

    public void EventLightOn()
    {
        Debug.Log("EVENT LIGHT ON");
        EnableFlashTorch(true);
    }

    public void EventStrobe()
    {
        Debug.Log("EVENT LIGHT STROBE");
        Strobe(1000f);
    }

    /// <summary>Ends the story's hold on the torch: back on, and the ambient cycle starts again.</summary>
    public void OnStartStoryElement()
    {
        if (!playingLedEffect) return;
        playingLedEffect = false;
        TurnLightOn(false);
    }

    /// <summary>One delayed LED event: its own timer identity, and nothing once the torch is gone.</summary>
    private sealed class LedEventStep(LEDEffect owner, Action eventAction)
    {
        public void Run()
        {
            if (owner) eventAction();
        }
    }
}
