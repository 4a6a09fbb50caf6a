using System.Numerics;

namespace Hollowmere.Engine.PlayerInput;

/// <summary>
/// The device's motion sensors: its attitude (a rotation in the device's own frame, as a phone
/// reports it) and the user acceleration (gravity removed, in units of standard gravity).
/// </summary>
public interface IMotionSensor
{
    /// <summary>False on a device without a gyroscope: attitude and acceleration stay neutral.</summary>
    bool isAvailable { get; }
    bool enabled { get; set; }
    Quaternion attitude { get; }
    Vector3 userAcceleration { get; }
    /// <summary>Offset of the head from where the player stands (a slight bob while walking), in the view's frame.</summary>
    Vector3 headOffset => Vector3.Zero;
}

/// <summary>The motion sensor the game reads; the platform installs the desktop one.</summary>
public static class MotionSensors
{
    public static IMotionSensor current
    {
        get => ServiceContainer.current.Get<IMotionSensor>();
        set => ServiceContainer.current.Replace(value);
    }
}

/// <summary>A device without a gyroscope.</summary>
public sealed class NeutralMotionSensor : IMotionSensor
{
    public bool isAvailable => false;
    public bool enabled { get; set; }
    public Quaternion attitude => Quaternion.Identity;
    public Vector3 userAcceleration => Vector3.Zero;
}

/// <summary>A sensor whose readings a test or a tool sets.</summary>
public sealed class ScriptedMotionSensor : IMotionSensor
{
    public bool isAvailable { get; set; } = true;
    public bool enabled { get; set; }
    public Quaternion attitude { get; set; } = Quaternion.Identity;
    public Vector3 userAcceleration { get; set; }
    public Vector3 headOffset { get; set; }

    /// <summary>Sets the attitude that makes the view look <paramref name="pitch"/> degrees up and turn <paramref name="yaw"/> degrees right.</summary>
    public void LookAt(float pitch, float yaw) => attitude = DeviceAttitude.FromView(Rotations.Euler(-pitch, yaw, 0));
}

/// <summary>
/// The link between a phone's attitude and the view it gives: the view's rotation is
/// Euler(90, 180, 0) · attitude · Euler(0, 0, 180).
/// </summary>
public static class DeviceAttitude
{
    private static readonly Quaternion worldTurn = Rotations.Euler(90, 180, 0);
    private static readonly Quaternion localTurn = Rotations.Euler(0, 0, 180);

    public static Quaternion ToView(Quaternion attitude) => Quaternion.Normalize(worldTurn * attitude * localTurn);

    public static Quaternion FromView(Quaternion view) =>
        Quaternion.Normalize(Quaternion.Inverse(worldTurn) * view * Quaternion.Inverse(localTurn));
}
