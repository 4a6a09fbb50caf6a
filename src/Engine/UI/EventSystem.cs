using System.Numerics;

namespace Hollowmere.Engine;

/// <summary>
/// Routes the pointer to interface elements each frame. It reads <see cref="Input"/>, finds the
/// topmost raycast target under the pointer (the last drawn: higher canvases, then later
/// siblings and children over parents) and sends the event to the nearest object at or above
/// it that handles it. Up goes to the object that received the down; a click follows when the
/// pointer comes up over the same click handler it went down on. It also keeps the selection,
/// which input fields use for the keyboard.
/// </summary>
public sealed class EventSystem : Component
{
    public static EventSystem? current
    {
        get => WorldLocal<EventSystem>.value;
        private set => WorldLocal<EventSystem>.value = value;
    }

    private readonly PointerEventData pointer = new();
    private readonly List<Canvas> canvases = new();
    private readonly RaycastVisitor raycaster = new();
    private readonly List<Component> handlerScratch = new();
    private GameObject? pressTarget, clickTarget, dragTarget;
    private Vector2 lastPosition;
    private bool held;

    public GameObject? currentSelectedGameObject { get; private set; }

    public override void Awake() => current = this;

    public override void OnEnable() => current = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    public override void Update() => Process();

    /// <summary>Runs one frame of pointer routing (Update does it; tests may call it directly).</summary>
    public void Process()
    {
        var pos = Input.mousePosition;
        pointer.delta = pos - lastPosition;
        pointer.position = pos;
        lastPosition = pos;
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

        // Pressing elsewhere ends the current selection; pressing a selectable selects it.
        var selectable = FindHandler<ISelectHandler>(hit);
        if (!ReferenceEquals(selectable, currentSelectedGameObject)) SetSelectedGameObject(selectable);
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
