using System.Numerics;

namespace Hollowmere.Platform.Input;

/// <summary>
/// The phone's motion sensors made from desktop input: mouse look and the gamepad's right stick
/// turn the view (as a phone's attitude), walking input makes the user acceleration through a
/// <see cref="StepSynthesiser"/>. The device-reading part is in <see cref="DesktopControls"/>; this
/// class only does the arithmetic, so it runs headless.
/// </summary>
public sealed class DesktopMotionSensor : IMotionSensor
{
    public const string SensitivityKey = "MouseSensitivity";
    public const string InvertYKey = "InvertY";
    public const float DefaultSensitivity = 0.12f;
    public const float StickDegreesPerSecond = 140f;
    public const float PitchLimit = 85f;

    private readonly StepSynthesiser steps;

    public DesktopMotionSensor(int seed = 1) => steps = new StepSynthesiser(seed);

    public bool isAvailable => true;
    public bool enabled { get; set; }
    public Quaternion attitude { get; private set; } = DeviceAttitude.FromView(Quaternion.Identity);
    public Vector3 userAcceleration { get; private set; }
    public Vector3 headOffset { get; private set; }
    /// <summary>Where the player stands in the room (x, z), metres: walking moves it, walls and furniture stop it.</summary>
    public Vector2 place { get; set; }

    /// <summary>Degrees the view looks up.</summary>
    public float pitch { get; private set; }
    /// <summary>Degrees the view has turned right.</summary>
    public float yaw { get; private set; }
    public WalkMode walkMode { get; private set; }

    /// <summary>Degrees per pixel of mouse movement (setting "MouseSensitivity").</summary>
    public float sensitivity { get; set; } = DefaultSensitivity;
    /// <summary>Setting "InvertY": moving the mouse up looks down.</summary>
    public bool invertY { get; set; }

    public void LoadSettings()
    {
        sensitivity = Settings.GetFloat(SensitivityKey, DefaultSensitivity, 0.01f, 2f);
        invertY = Settings.GetInt(InvertYKey, 0, 0, 1) != 0;
    }

    /// <summary>One frame: pointer movement in pixels (y down), the right stick (-1..1, y down), the gait, game time and delta.</summary>
    public void Step(Vector2 mouseDelta, Vector2 rightStick, WalkMode mode, float time, float deltaTime) =>
        Step(mouseDelta, rightStick, mode, Vector2.Zero, time, deltaTime);

    /// <summary>Walking speeds of the gaits, metres a second.</summary>
    public static float SpeedOf(WalkMode mode) => mode switch
    {
        WalkMode.Quiet => 0.55f,
        WalkMode.Normal => 1.1f,
        WalkMode.Run => 2.2f,
        _ => 0f,
    };

    /// <summary>
    /// One frame with a walking direction too: <paramref name="move"/> is the keys' or the left
    /// stick's wish, x to the right and y ahead (length up to 1), taken along the view's heading.
    /// </summary>
    public void Step(Vector2 mouseDelta, Vector2 rightStick, WalkMode mode, Vector2 move, float time, float deltaTime)
    {
        if (move != Vector2.Zero && mode != WalkMode.Idle)
        {
            if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
            float heading = yaw * MathF.PI / 180f;
            // Left-handed, y up: a heading of 0 looks along +z, 90 along +x.
            var ahead = new Vector2(MathF.Sin(heading), MathF.Cos(heading));
            var right = new Vector2(ahead.Y, -ahead.X);
            place = Camera.RoomLayout.Step(place, (ahead * move.Y + right * move.X) * SpeedOf(mode) * deltaTime);
        }
        float dy = mouseDelta.Y * sensitivity + rightStick.Y * StickDegreesPerSecond * deltaTime;
        yaw = Rotations.Wrap360(yaw + mouseDelta.X * sensitivity + rightStick.X * StickDegreesPerSecond * deltaTime);
        pitch = Math.Clamp(pitch + (invertY ? dy : -dy), -PitchLimit, PitchLimit);
        attitude = DeviceAttitude.FromView(Rotations.Euler(-pitch, yaw, 0));
        walkMode = mode;
        userAcceleration = steps.Update(time, mode);
        headOffset = new Vector3(0, steps.headBob, 0);
    }

    /// <summary>The gait of the keys and the left stick: Ctrl walks quietly, Shift runs.</summary>
    public static WalkMode ModeOf(bool moving, bool quiet, bool run, float stickAmount, bool stickRun)
    {
        if (moving) return run ? WalkMode.Run : quiet ? WalkMode.Quiet : WalkMode.Normal;
        if (stickAmount < 0.2f) return WalkMode.Idle;
        if (stickRun) return WalkMode.Run;
        return stickAmount < 0.6f ? WalkMode.Quiet : WalkMode.Normal;
    }
}
