using System.Numerics;

namespace Hollowmere.App.Play;

/// <summary>
/// A player acted out on the virtual devices: walking through the step synthesiser's bands,
/// turning and looking at a human pace, loud for a while into the microphone, tapping, holding
/// and clicking through the frame's input, typing, speaking to the recogniser, headphones on or
/// off. <see cref="Do"/> starts an action; <see cref="Step"/> runs once a frame before the
/// game's Update (the world's <c>beforeUpdate</c>) and allocates nothing.
/// </summary>
public sealed class ScriptedPlayer
{
    /// <summary>Degrees a second of a turn, and of looking up or ahead.</summary>
    public const float TurnSpeed = 120f, LookSpeed = 90f;
    /// <summary>How far up the player looks for look-up (the game's look-up wants more than 5).</summary>
    public const float LookUpPitch = 30f;

    private readonly VirtualPlayerDevices devices;
    private readonly StepSynthesiser steps;
    private float yaw, targetYaw, pitch, targetPitch;
    private float loudUntil = float.NegativeInfinity, loudAmplitude;
    private float holdUntil = float.NegativeInfinity;
    private bool releaseNextFrame;

    public ScriptedPlayer(VirtualPlayerDevices devices, int seed)
    {
        this.devices = devices;
        steps = new StepSynthesiser(seed);
        SetHeadphones(true);
    }

    public WalkMode walkMode { get; private set; } = WalkMode.Idle;
    /// <summary>Heading in degrees, 0..360, as the view shows it.</summary>
    public float currentYaw => Mathf.Repeat(yaw, 360f);
    public float currentPitch => pitch;
    /// <summary>The microphone level the player makes now (the game's measure: squared amplitude), 0 when quiet.</summary>
    public float loudness { get; private set; }
    public bool headphonesOn { get; private set; }
    public bool isTurning => yaw != targetYaw;

    /// <summary>Stops a turn where it is.</summary>
    public void StopTurning() => targetYaw = yaw;

    public void Do(SensorAction action, float now)
    {
        switch (action.kind)
        {
            case SensorActionKind.Walk: walkMode = action.walk; break;
            case SensorActionKind.Stand: walkMode = WalkMode.Idle; break;
            case SensorActionKind.Loud:
                loudUntil = now + action.seconds;
                loudness = action.level;
                loudAmplitude = MathF.Sqrt(action.level);
                break;
            case SensorActionKind.Turn: targetYaw += action.degrees; break;
            case SensorActionKind.LookUp: targetPitch = LookUpPitch; break;
            case SensorActionKind.LookAhead: targetPitch = 0f; break;
            case SensorActionKind.Headphones: SetHeadphones(action.on); break;
            case SensorActionKind.Tap: PressAt(ScreenCentre()); releaseNextFrame = true; break;
            case SensorActionKind.Hold: PressAt(ScreenCentre()); holdUntil = now + action.seconds; releaseNextFrame = false; break;
            case SensorActionKind.Click: PressAt(FocusedButtonCentre() ?? ScreenCentre()); releaseNextFrame = true; break;
            case SensorActionKind.Type: TypeIntoFocusedField(action.text); break;
            case SensorActionKind.Say: devices.speech.Enqueue(action.text); break;
        }
    }

    /// <summary>A click on one button, at its centre (the default player's way through the start screen).</summary>
    public void Click(Button button)
    {
        PressAt(button.rectTransform.screenRect.center);
        releaseNextFrame = true;
    }

    /// <summary>One frame of the player's body: the pointer, the gait, the view and the voice.</summary>
    public void Step(float now, float deltaTime)
    {
        var input = devices.input;
        bool held = input.primaryHeld;
        input.BeginFrame();
        if (held && (releaseNextFrame || now >= holdUntil))
        {
            input.PointerUp(input.pointerPosition);
            releaseNextFrame = false;
            holdUntil = float.NegativeInfinity;
        }

        var motion = devices.motion;
        motion.userAcceleration = steps.Update(now, walkMode);
        motion.headOffset = new Vector3(0f, steps.headBob, 0f);
        yaw = MoveTowards(yaw, targetYaw, TurnSpeed * deltaTime);
        pitch = MoveTowards(pitch, targetPitch, LookSpeed * deltaTime);
        motion.LookAt(pitch, currentYaw);

        if (now >= loudUntil) loudness = 0f;
        else if (Microphone.IsRecording(null)) FeedMicrophone(deltaTime);
    }

    private void FeedMicrophone(float deltaTime)
    {
        // Enough for this frame's recording, so the loud stretch ends when it should.
        int wanted = (int)MathF.Ceiling(VirtualPlayerDevices.MicrophoneFrequency * deltaTime) - devices.microphone.queuedCount;
        if (wanted > 0) devices.microphone.FeedLevel(loudAmplitude, wanted);
    }

    private void SetHeadphones(bool on)
    {
        headphonesOn = on;
        Settings.SetString(Headset.SettingKey, on ? Headset.Yes : Headset.No);
    }

    private void PressAt(Vector2 point)
    {
        devices.input.PointerDown(point);
        holdUntil = float.NegativeInfinity;
    }

    private static Vector2 ScreenCentre() => new(Screen.width * 0.5f, Screen.height * 0.5f);

    /// <summary>The focused button; with a field focused, the button of the field's own panel (its confirm).</summary>
    private static Vector2? FocusedButtonCentre()
    {
        var selected = EventSystem.current.Alive()?.currentSelectedGameObject;
        if (selected is null || !selected || !selected.activeInHierarchy) return null;
        var button = selected.GetComponent<Button>();
        if ((button is null || !button) && selected.GetComponent<InputField>() is { } field && field
            && field.transform.parent?.gameObject is { } panel)
            button = panel.GetComponentInChildren<Button>();
        if (button is null || !button || !button.IsInteractable()) return null;
        return button.rectTransform.screenRect.center;
    }

    private void TypeIntoFocusedField(string text)
    {
        var events = EventSystem.current.Alive();
        var selected = events?.currentSelectedGameObject;
        var field = selected is not null && selected ? selected.GetComponent<InputField>() : null;
        if (field is null || !field)
        {
            // Nothing focused: the field a player would tap first, the first one shown.
            field = World.Current?.FindObjectOfType<InputField>();
            if (field is null || !field)
            {
                Debug.Log("PLAY: NOTHING TO TYPE INTO: " + text);
                return;
            }
            field.ActivateInputField();
        }
        devices.input.typed.Append(text);
    }

    private static float MoveTowards(float value, float target, float maxStep) =>
        MathF.Abs(target - value) <= maxStep ? target : value + MathF.CopySign(maxStep, target - value);
}
