using Hollowmere.Platform.Input;

namespace Hollowmere.App.Desktop;

/// <summary>
/// When the pointer is taken for looking round: only in play (<see cref="isPlaying"/>), and only
/// by a click that lands on no control, so menus, screens and the controls of a panel always
/// take their clicks. A screen or menu that opens while the pointer is held frees it. Esc frees
/// it too (the input does that).
/// </summary>
public sealed class PointerCaptureGate : Component, IRunsWhilePaused
{
    public DesktopInput? input;
    /// <summary>True while the player is in play with nothing over it; always, when unset (the demo room).</summary>
    public Func<bool>? isPlaying;
    /// <summary>Whether the window has the keyboard and mouse (a click that only focuses another window takes nothing).</summary>
    public Func<bool> windowFocused = static () => Raylib_cs.Raylib.IsWindowFocused();

    public override void Update()
    {
        if (input is null) return;
        bool playing = isPlaying?.Invoke() ?? true;
        if (input.pointerCaptured)
        {
            if (!playing) input.Release();
            return;
        }
        if (!playing || !Input.GetMouseButtonDown(0) || !windowFocused()) return;
        var events = EventSystem.current.Alive();
        foreach (var edge in Input.state.pointerEdges)
            if (edge.down && events is not null && events.RaycastTopmost(edge.position) is not null) return;
        if (events is not null && events.RaycastTopmost(Input.mousePosition) is not null) return;
        input.Capture();
    }
}
