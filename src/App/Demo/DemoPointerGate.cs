using Hollowmere.Engine;
using Hollowmere.Platform.Input;

namespace Hollowmere.App.Demo;

/// <summary>
/// A click captures the pointer for mouse look only when it does not land on the interface or
/// while a text field has the keyboard, so the demo's button and name field stay usable.
/// </summary>
public sealed class DemoPointerGate : Component
{
    public DesktopInput? input;

    public override void Update()
    {
        if (input is null) return;
        var events = EventSystem.current.Alive();
        if (input.pointerCaptured)
        {
            // The gate is decided from the last frame's pointer, so a pointer that jumped onto the
            // interface and pressed in one frame was captured: free it where it was pressed.
            if (Input.GetMouseButtonDown(0) && events is not null && events.RaycastTopmost(Input.mousePosition) is not null)
            {
                var at = Input.mousePosition;
                input.Release();
                Raylib_cs.Raylib.SetMousePosition((int)at.X, Raylib_cs.Raylib.GetScreenHeight() - (int)at.Y);
            }
            return;
        }
        bool overInterface = events is not null && events.RaycastTopmost(Input.mousePosition) is not null;
        var selected = events?.currentSelectedGameObject;
        bool typing = selected && selected.GetComponent<InputField>() is { isFocused: true };
        input.captureOnClick = !overInterface && !typing;
    }
}
