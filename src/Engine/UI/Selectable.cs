namespace Hollowmere.Engine.UI;

/// <summary>The tints a control gives its graphic in each state.</summary>
public record struct ColorBlock(Color normalColor, Color pressedColor, Color disabledColor)
{
    public static readonly ColorBlock defaultColorBlock = new(Color.white, new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// The base of the controls (button, toggle, slider, input field). A control reacts only while
/// <see cref="IsInteractable"/>: its own flag and every canvas group above it allow it.
/// Its <see cref="targetGraphic"/> (the object's own graphic unless set) is tinted by state.
/// A control can be the event system's selection (pressed, or reached with the keyboard or a
/// gamepad); <see cref="Submit"/> is what Enter, Space or the gamepad's A do to it.
/// </summary>
public abstract class Selectable : Component, IRunsWhilePaused, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public bool interactable = true;
    /// <summary>Whether Tab, the arrows and the gamepad can reach it.</summary>
    public bool navigable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>The tint while selected (a focus frame is drawn round it too).</summary>
    public Color selectedColor = new(1f, 0.9f, 0.85f);

    protected bool isPointerDown { get; private set; }
    public bool isSelected { get; private set; }
    // A press from the keyboard shows as a press for a moment.
    private float submitFlashUntil = float.NegativeInfinity;

    public virtual void OnSelect() => isSelected = true;

    public virtual void OnDeselect() => isSelected = false;

    /// <summary>Enter, Space or the gamepad's A on the selected control.</summary>
    public virtual void Submit() { }

    /// <summary>Left or Right on the selected control: true when the control used it (a slider's step), else the focus moves.</summary>
    public virtual bool Adjust(int direction) => false;

    // Wall time, not game time: menus are pressed while the game is paused.
    protected void FlashPressed() => submitFlashUntil = Time.realtimeSinceStartup + 0.12f;

    public RectTransform rectTransform => UiComponents.RectOf(this);

    public override void Awake()
    {
        _ = rectTransform;
        if (!targetGraphic) targetGraphic = GetComponent<Graphic>();
    }

    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        UiComponents.GroupState(gameObject, out _, out bool groupsAllow, out _);
        return groupsAllow;
    }

    public virtual void OnPointerDown(PointerEventData eventData) => isPointerDown = IsInteractable();

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public override void OnDisable() => isPointerDown = false;

    public override void LateUpdate()
    {
        var g = targetGraphic.Alive();
        if (g is null) return;
        bool pressed = isPointerDown || Time.realtimeSinceStartup < submitFlashUntil;
        g.tint = !IsInteractable() ? colors.disabledColor : pressed ? colors.pressedColor : isSelected ? selectedColor : colors.normalColor;
    }
}

/// <summary>A control that raises <see cref="onClick"/> when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    public override void Submit()
    {
        if (!IsInteractable()) return;
        FlashPressed();
        onClick.Invoke();
    }
}

/// <summary>
/// An on/off control: a click flips <see cref="isOn"/> and raises <see cref="onValueChanged"/>.
/// Its <see cref="graphic"/> (the check mark) shows only while it is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool isOnValue = true;
    public Graphic? graphic;

    public UiEvent<bool> onValueChanged { get; set; } = new();

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOnValue == value) return;
        isOnValue = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    public override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    private void ShowGraphic()
    {
        var g = graphic.Alive();
        if (g is not null) g.alphaMultiplier = isOnValue ? 1f : 0f;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !isOn;
    }

    public override void Submit()
    {
        if (IsInteractable()) isOn = !isOn;
    }

    // The check mark may be set after the state; keep them matched.
    public override void LateUpdate()
    {
        base.LateUpdate();
        ShowGraphic();
    }
}
