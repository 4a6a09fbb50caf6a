using System.Numerics;
using Hollowmere.Engine;
using Raylib_cs;

namespace Hollowmere.Platform.Input;

/// <summary>
/// Reads the devices before each frame's Update: the engine's input state and the motion
/// sensor. A missing gamepad is said once in the log.
/// </summary>
public sealed class DesktopControls
{
    private readonly World world;
    private bool gamepadSeen, noGamepadSaid;
    private float startTime;

    public DesktopInput input { get; } = new();
    private readonly GamepadMenuKeys menus = new();
    public DesktopMotionSensor motion { get; } = new();

    public DesktopControls(World world)
    {
        this.world = world;
        motion.LoadSettings();
        MotionSensors.current = motion;
        world.beforeUpdate += Read;
        startTime = world.time;
    }

    private void Read()
    {
        input.Read(Engine.Input.state);
        var held = Engine.Input.state.held;
        bool moving = held.Contains(KeyCode.W) || held.Contains(KeyCode.A) || held.Contains(KeyCode.S) || held.Contains(KeyCode.D);
        bool quiet = held.Contains(KeyCode.LeftControl);
        bool run = held.Contains(KeyCode.LeftShift);

        var move = new Vector2((held.Contains(KeyCode.D) ? 1 : 0) - (held.Contains(KeyCode.A) ? 1 : 0),
            (held.Contains(KeyCode.W) ? 1 : 0) - (held.Contains(KeyCode.S) ? 1 : 0));
        Vector2 right = Vector2.Zero;
        float stick = 0f;
        bool stickRun = false;
        if (Raylib.IsGamepadAvailable(0))
        {
            gamepadSeen = true;
            right = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
            var left = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            stick = left.Length();
            if (!moving && stick > 0f) move = new Vector2(left.X, -left.Y);
            stickRun = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftThumb) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.5f;
            menus.Read(Engine.Input.state, left.Y);
        }
        else if (!gamepadSeen && !noGamepadSaid && world.time - startTime > 1f)
        {
            noGamepadSaid = true;
            Debug.Log("no gamepad: looking with the mouse, walking with WASD (Ctrl quietly, Shift running)");
        }
        var mode = DesktopMotionSensor.ModeOf(moving, quiet, run, stick, stickRun);
        motion.Step(input.lookDelta, right, mode, move, world.time, world.deltaTime);
    }

    private static Vector2 DeadZone(Vector2 v) => v.Length() < 0.15f ? Vector2.Zero : v;
}
