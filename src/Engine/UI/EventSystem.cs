using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>
/// Routes the pointer to interface elements each frame. It reads <see cref="Input"/>, finds the
/// topmost raycast target under the pointer (the last drawn: higher canvases, then later
/// siblings and children over parents) and sends the event to the nearest object at or above
/// it that handles it. Up goes to the object that received the down; a click follows when the
/// pointer comes up over the same click handler it went down on. It also keeps the selection,
/// which input fields use for the keyboard and which Tab, the arrows, Enter and Space work.
/// </summary>
public sealed class EventSystem : Component, IRunsWhilePaused
{
    /// <summary>The world's event system; none in a world without an interface.</summary>
    public static EventSystem? current => ServiceContainer.current.Find<EventSystem>();

    /// <summary>Gives the world its event system (the one it has, if it has one already).</summary>
    public static EventSystem AddTo(World world)
    {
        if (world.services.Find<EventSystem>().Alive() is { } existing) return existing;
        return world.services.Replace(new GameObject("EventSystem", world).AddComponent<EventSystem>());
    }

    private readonly PointerEventData pointer = new();
    private readonly List<Canvas> canvases = new();
    private readonly RaycastVisitor raycaster = new();
    private readonly UiNavigation navigation = new();
    private readonly List<Component> handlerScratch = new();
    private GameObject? pressTarget, clickTarget, dragTarget;
    private Vector2 lastPosition;
    private bool held;

    public GameObject? currentSelectedGameObject { get; private set; }

    public override void Update()
    {
        Process();
        Navigate();
    }

    /// <summary>Runs one frame of pointer routing (Update does it; tests may call it directly).</summary>
    public void Process()
    {
        var pos = Input.mousePosition;
        pointer.delta = pos - lastPosition;
        pointer.position = pos;
        lastPosition = pos;
        var edges = Input.state.pointerEdges;
        if (edges.Count > 0)
        {
            // What was typed into the field in focus comes first: a click that confirms it then
            // hears it whole, also when a slow frame gathered the typing and the click together.
            if (currentSelectedGameObject.Alive()?.GetComponent<InputField>() is { } typing) typing.TakeFrameTyping();
            // Every press and release of the frame, in order: a click shorter than a frame is still a click.
            foreach (var edge in edges)
            {
                pointer.position = edge.position;
                if (edge.down && !held) PointerDown(edge.position);
                else if (!edge.down && held) PointerUp(edge.position);
            }
            pointer.position = pos;
            return;
        }
        bool pressed = Input.GetMouseButtonDown(0);
        bool released = Input.GetMouseButtonUp(0);

        if (pressed && !held) PointerDown(pos);
        else if (held && !released && pointer.delta != Vector2.Zero && dragTarget)
        {
            pointer.dragging = true;
            Execute<IDragHandler>(dragTarget, static (h, e) => h.OnDrag(e));
        }
        if (released && held) PointerUp(pos);
    }

    /// <summary>
    /// The keyboard's and the gamepad's way through the controls: Tab and Shift+Tab, Up and Down
    /// (Left and Right too, unless the selection uses them: a text field's caret, a slider's
    /// value) move the selection; Enter and Space press the selected control (a text field reads
    /// its own keys). Nothing selected yet: the first key picks the first control.
    /// </summary>
    public void Navigate()
    {
        var presses = Input.state.keyPresses;
        for (int i = 0; i < presses.Count; i++) Navigate(presses[i]);
    }

    private void Navigate(KeyPress press)
    {
        var key = press.key;
        bool submit = key is KeyCode.Enter or KeyCode.Space;
        if (!submit && key is not (KeyCode.Tab or KeyCode.Up or KeyCode.Down or KeyCode.Left or KeyCode.Right)) return;

        var selected = currentSelectedGameObject;
        if (selected && !selected!.activeInHierarchy) selected = null;
        var control = selected ? selected!.GetComponent<Selectable>() : null;
        var field = control as InputField;
        bool typing = field is not null && field.isFocused;

        if (key is KeyCode.Left or KeyCode.Right && control is not null && !typing && control.Adjust(key == KeyCode.Right ? 1 : -1)) return;
        int direction = key switch
        {
            KeyCode.Tab => press.shift ? -1 : 1,
            KeyCode.Down => 1,
            KeyCode.Up => -1,
            KeyCode.Right when !typing => 1,
            KeyCode.Left when !typing => -1,
            _ => 0,
        };
        if (direction != 0)
        {
            var next = UiNavigation.Step(navigation.Reachable(gameObject.world, this), selected, direction);
            if (next is not null) SetSelectedGameObject(next.gameObject);
            return;
        }
        if (!submit || typing) return;
        if (control is null)
        {
            var first = UiNavigation.Step(navigation.Reachable(gameObject.world, this), null, 1);
            if (first is not null) SetSelectedGameObject(first.gameObject);
            return;
        }
        if (field is null) control.Submit();
    }

    private void PointerDown(Vector2 pos)
    {
        held = true;
        var hit = RaycastTopmost(pos);
        pointer.pressPosition = pos;
        pointer.pointerEnter = hit;
        pointer.dragging = false;
        var down = FindHandler<IPointerDownHandler>(hit);
        clickTarget = FindHandler<IPointerClickHandler>(hit);
        dragTarget = FindHandler<IDragHandler>(hit);
        pressTarget = down ?? clickTarget;
        pointer.pointerPress = pressTarget;

        // Pressing a control selects it; a press on anything else (a card, the screen) leaves
        // the selection as it was, so a stray click never takes the keyboard from a text field.
        var selectable = FindHandler<ISelectHandler>(hit);
        if (selectable is not null && !ReferenceEquals(selectable, currentSelectedGameObject)) SetSelectedGameObject(selectable);
        if (down is not null) Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
    }

    private void PointerUp(Vector2 pos)
    {
        held = false;
        var hit = RaycastTopmost(pos);
        pointer.pointerEnter = hit;
        var upTarget = pressTarget ? FindHandler<IPointerUpHandler>(pressTarget) : null;
        if (upTarget is not null) Execute<IPointerUpHandler>(upTarget, static (h, e) => h.OnPointerUp(e));
        var clickUp = FindHandler<IPointerClickHandler>(hit);
        if (clickUp is not null && ReferenceEquals(clickUp, clickTarget) && clickUp)
            Execute<IPointerClickHandler>(clickUp, static (h, e) => h.OnPointerClick(e));
        pressTarget = clickTarget = dragTarget = null;
        pointer.pointerPress = null;
        pointer.dragging = false;
    }

    /// <summary>The controls the keyboard can reach now, in reading order (for the layout file and tests).</summary>
    public IReadOnlyList<(Selectable control, Rect rect)> ReachableControls() => navigation.Reachable(gameObject.world, this);

    public void SetSelectedGameObject(GameObject? selected)
    {
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        var previous = currentSelectedGameObject;
        currentSelectedGameObject = selected;
        if (previous) ExecuteSimple<IDeselectHandler>(previous, static h => h.OnDeselect());
        if (selected) ExecuteSimple<ISelectHandler>(selected, static h => h.OnSelect());
    }

    /// <summary>The topmost raycast target under a screen point, over every canvas of the world, or null.</summary>
    public GameObject? RaycastTopmost(Vector2 screenPoint)
    {
        Canvas.GetRootCanvases(gameObject.world, canvases);
        raycaster.point = screenPoint;
        raycaster.hit = null;
        foreach (var c in canvases) UiTraversal.Walk(c, raycaster);
        var hit = raycaster.hit;
        raycaster.hit = null;
        return hit;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with an active, enabled component of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        if (!start) return null;
        for (var t = start.transform; t is not null; t = t.parentInternal)
            foreach (var c in t.gameObject.components)
                if (c is T && !c.isDestroyed && c.isActiveAndEnabled) return t.gameObject;
        return null;
    }

    private void Execute<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        handlerScratch.Clear();
        foreach (var c in target.components)
            if (c is T && c.isActiveAndEnabled) handlerScratch.Add(c);
        foreach (var c in handlerScratch)
        {
            if (c.isDestroyed) continue;
            try { call((c as T)!, pointer); }
            catch (Exception e) { Debug.LogException(e); }
        }
        handlerScratch.Clear();
    }

    private static void ExecuteSimple<T>(GameObject target, Action<T> call) where T : class
    {
        foreach (var c in target.components.ToArray())
        {
            if (c is not T h || !c.isActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private sealed class RaycastVisitor : IUiVisitor
    {
        public Vector2 point;
        public GameObject? hit;

        public void Visit(in UiElement element)
        {
            if (!element.blocksRaycasts) return;
            var g = element.gameObject.GetComponent<Graphic>();
            if (g is null || !g.enabled || !g.raycastTarget) return;
            if (element.screenRect.Contains(point)) hit = element.gameObject;
        }
    }
}
