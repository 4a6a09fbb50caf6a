using System.Numerics;

namespace Hollowmere.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging
/// along the control. The fill rectangle's anchors follow the value (it grows from the start),
/// the handle's anchors sit at the value. Presses and drags are measured along the handle's
/// parent (else the fill's parent, else the slider itself), so the handle stays under the pointer.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    [SerializeField] private float minValueField;
    [SerializeField] private float maxValueField = 1f;
    [SerializeField] private bool wholeNumbersField;
    [SerializeField] private float valueField;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;

    public UiEvent<float> onValueChanged { get; set; } = new();

    /// <summary>
    /// Changing a bound clamps the stored value again and can raise onValueChanged. Order matters:
    /// from 0..1 at 0.5, setting minValue to 5 first moves the value to 1, and then maxValue 10
    /// moves it to 5.
    /// </summary>
    public float minValue { get => minValueField; set { minValueField = value; Set(valueField, true); } }
    public float maxValue { get => maxValueField; set { maxValueField = value; Set(valueField, true); } }
    public bool wholeNumbers { get => wholeNumbersField; set { wholeNumbersField = value; Set(valueField, true); } }

    public float value
    {
        get => Clamp(valueField);
        set => Set(value, true);
    }

    /// <summary>Left and Right step the value by a tenth of its range (or by one for whole numbers).</summary>
    public override bool Adjust(int direction)
    {
        if (!IsInteractable()) return false;
        float step = wholeNumbers ? 1f : (maxValue - minValue) / 10f;
        value += step * Math.Sign(direction);
        return true;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        // Equal bounds return 0 to avoid dividing by zero. A descending range works too: from 10
        // to 0, the value 7.5 gives 0.25.
        get => maxValueField == minValueField ? 0f : Math.Clamp((value - minValueField) / (maxValueField - minValueField), 0f, 1f);
        set => this.value = minValueField + (maxValueField - minValueField) * Math.Clamp(value, 0f, 1f);
    }

    private float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are sorted
        // first.
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round sends halves to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
        return wholeNumbersField ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        float clamped = Clamp(v);
        bool changed = clamped != valueField;
        valueField = clamped;
        UpdateVisuals();
        // Comes last so that handlers read the new value and see the anchors already moved.
        if (changed && notify) onValueChanged.Invoke(clamped);
    }

    public override void Awake()
    {
        base.Awake();
        // Brings the serialized value into range without notifying listeners.
        Set(valueField, false);
    }

    // Fill and handle may be set after the value; keep them matched.
    public override void LateUpdate()
    {
        base.LateUpdate();
        UpdateVisuals();
    }

    private bool isVertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool isReversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int axis => isVertical ? 1 : 0;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        var fill = fillRect.Alive();
        if (fill is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // At 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (isReversed) Axis(ref min, 1f - n); else Axis(ref max, n);
            fill.anchorMin = min; fill.anchorMax = max;
        }
        var handle = handleRect.Alive();
        if (handle is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = isReversed ? 1f - n : n;
            // Both anchors meet at one point on this axis, so the handle's length along it comes
            // from sizeDelta alone.
            Axis(ref min, at); Axis(ref max, at);
            handle.anchorMin = min; handle.anchorMax = max;
        }
    }

    private void Axis(ref Vector2 v, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        var area = handleRect.Alive()?.parentRect ?? fillRect.Alive()?.parentRect ?? rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screenPoint, null, out var local)) return;
        var r = area.rect;
        // Subtracting the minimum edge cancels the pivot: with width 200 and a centred pivot,
        // local x 50 gives (50 + 100) / 200 = 0.75, or 0.25 once reversed.
        float along = axis == 0 ? (r.width <= 0 ? 0 : (local.X - r.xMin) / r.width) : (r.height <= 0 ? 0 : (local.Y - r.yMin) / r.height);
        along = Math.Clamp(along, 0f, 1f);
        normalizedValue = isReversed ? 1f - along : along;
    }
}
