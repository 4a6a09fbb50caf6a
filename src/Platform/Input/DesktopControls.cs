using System.Numerics;
using Raylib_cs;

namespace Hollowmere.Platform.Input;

/// <summary>
/// Reads the devices before each frame's Update: the engine's input state and the motion
/// sensor. A missing gamepad is said once in the log.
/// </summary>
public sealed class DesktopControls
{
    private readonly World world;
    /// <summary>
    /// Either flag silences the missing-gamepad message for good, so unplugging a pad later logs
    /// nothing.
    /// </summary>
    private bool gamepadSeen, noGamepadSaid;
    private float startTime;

    public DesktopInput input { get; } = new();
    private readonly GamepadMenuKeys menus = new();
    public DesktopMotionSensor motion { get; } = new();
    /// <summary>The player's keys; the settings screen rebinds them while the game runs.</summary>
    public KeyBindings bindings { get; } = new();
    private bool tapHeld;
    /// <summary>Whether the tap key may touch the screen now: in play, where no control lies under the middle of the glass. Never, until the game says.</summary>
    public Func<bool> tapAllowed { get; set; } = static () => false;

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
        input.Read(Engine.PlayerInput.Input.state);
        var state = Engine.PlayerInput.Input.state;
        var held = state.held;
        ReadTapKey(state);
        bool forward = bindings.IsHeld(PlayerAction.WalkForward, state), back = bindings.IsHeld(PlayerAction.WalkBack, state);
        bool leftKey = bindings.IsHeld(PlayerAction.WalkLeft, state), rightKey = bindings.IsHeld(PlayerAction.WalkRight, state);
        bool moving = forward || back || leftKey || rightKey;
        bool quiet = bindings.IsHeld(PlayerAction.WalkQuietly, state);
        bool run = bindings.IsHeld(PlayerAction.Run, state);

        var move = new Vector2((rightKey ? 1 : 0) - (leftKey ? 1 : 0), (forward ? 1 : 0) - (back ? 1 : 0));
        // The look keys turn like the right stick pushed all the way.
        Vector2 right = new((bindings.IsHeld(PlayerAction.LookRight, state) ? 1 : 0) - (bindings.IsHeld(PlayerAction.LookLeft, state) ? 1 : 0),
            (bindings.IsHeld(PlayerAction.LookDown, state) ? 1 : 0) - (bindings.IsHeld(PlayerAction.LookUp, state) ? 1 : 0));
        float stick = 0f;
        bool stickRun = false;
        if (Raylib.IsGamepadAvailable(0))
        {
            gamepadSeen = true;
            right += DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
            var left = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            stick = left.Length();
            if (!moving && stick > 0f) move = new Vector2(left.X, -left.Y);
            stickRun = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftThumb) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.5f;
            menus.Read(Engine.PlayerInput.Input.state, left.Y);
        }
        else if (!gamepadSeen && !noGamepadSaid && world.time - startTime > 1f)
        {
            noGamepadSaid = true;
            Debug.Log("no gamepad: looking with the mouse, walking with WASD (Ctrl quietly, Shift running)");
        }
        // A paused game stands still: no walking or looking round behind the menu.
        if (world.isPaused) return;
        var mode = DesktopMotionSensor.ModeOf(moving, quiet, run, stick, stickRun);
        motion.Step(input.lookDelta, right, mode, move, world.time, world.deltaTime);
    }

    /// <summary>The tap key is a finger on the middle of the glass while it is held, in play only (the menus read their keys themselves).</summary>
    private void ReadTapKey(InputState state)
    {
        bool down = !world.isPaused && bindings.IsHeld(PlayerAction.Tap, state) && tapAllowed();
        var centre = new Vector2(Raylib.GetScreenWidth() / 2f, Raylib.GetScreenHeight() / 2f);
        if (down && !tapHeld && !state.primaryHeld) { state.PointerDown(centre); state.touchCount = 1; tapHeld = true; }
        else if (tapHeld && !down) { state.PointerUp(centre); tapHeld = false; }
        else if (tapHeld) { state.primaryHeld = true; state.touchCount = Math.Max(state.touchCount, 1); }
    }

    /// <summary>
    /// Cuts by length, not per axis, and does not rescale: (0.1, 0.1) is about 0.14 long and
    /// becomes zero, while (0.2, 0) passes unchanged.
    /// </summary>
    private static Vector2 DeadZone(Vector2 v) => v.Length() < 0.15f ? Vector2.Zero : v;
}
