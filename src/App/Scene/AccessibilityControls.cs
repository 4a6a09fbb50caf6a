/*
 * Builds three rows of settings controls and keeps them in step with the stored accessibility
 * settings. A control's event writes its setting; the settings' changed event then reaches the
 * follower component on the parent, which calls Refresh to show the stored values. Refresh sets
 * the controls without raising their events, and that is what stops the circle. The settings are
 * therefore the only source of truth, and the controls hold no state that outlives them.
 */
using System.Globalization;
using System.Numerics;
using ui;

namespace Hollowmere.App.Scene;

/// <summary>The accessibility section's controls, for a settings screen to place and navigate.</summary>
public sealed record AccessibilityControlSet(Toggle reduceFlashing, Toggle captions, Slider textSize, Text textSizeValue)
{
    /// <summary>
    /// Listed from the top row down; the percentage text is left out because it only displays. Each
    /// read makes a new list.
    /// </summary>
    public IReadOnlyList<Selectable> selectables => [reduceFlashing, captions, textSize];
}

/// <summary>
/// Builds the Accessibility section of a settings screen: "Reduce flashing" and "Captions"
/// toggles and a "Text size" slider (100% to 200% in steps of 10), one row each from the top of
/// the parent. Each change is saved at once through <see cref="AccessibilitySettings"/> and
/// applies without a restart; the controls follow a change made elsewhere (the notice).
/// </summary>
public static class AccessibilityControls
{
    public const string ReduceFlashingLabel = "Reduce flashing";
    public const string CaptionsLabel = "Captions";
    public const string TextSizeLabel = "Text size";
    /// <summary>
    /// Distance from one row's top to the next, so the three rows take 156 units of the parent's
    /// height.
    /// </summary>
    public const float RowHeight = 52f;

    private static readonly Color ink = new(0.86f, 0.82f, 0.76f, 1f);

    /// <param name="parent">A UI element; the rows go from its top, <paramref name="width"/> wide.</param>
    public static AccessibilityControlSet Build(GameObject parent, float width = 520f, int fontSize = 22)
    {
        var reduce = BuildToggle(parent, "ReduceFlashingToggle", ReduceFlashingLabel, 0, width, fontSize);
        var captions = BuildToggle(parent, "CaptionsToggle", CaptionsLabel, -RowHeight, width, fontSize);
        var (slider, value) = BuildSlider(parent, -2 * RowHeight, width, fontSize);
        var set = new AccessibilityControlSet(reduce, captions, slider, value);

        reduce.onValueChanged.AddListener(on => AccessibilitySettings.reduceFlashing = on);
        captions.onValueChanged.AddListener(on => AccessibilitySettings.captions = on);
        // The slider counts in tens: position 15 stores 150. Rounding comes before the cast
        // because a cast truncates, and 14.9999 would otherwise store 140. The percentage text is
        // not written here; it follows through the changed event and Refresh.
        slider.onValueChanged.AddListener(v => AccessibilitySettings.textSize = (int)MathF.Round(v) * 10);
        // Fills in the stored values now, because the follower may be enabled inside AddComponent,
        // before its set is assigned, and its own first refresh then does nothing.
        Refresh(set);
        parent.AddComponent<AccessibilityControlsFollower>().set = set;
        return set;
    }

    /// <summary>Shows the stored settings without raising the controls' events.</summary>
    public static void Refresh(AccessibilityControlSet set)
    {
        // The WithoutNotify setters matter: plain ones would run the listeners from Build, which
        // write the settings again while a change is still being announced.
        set.reduceFlashing.SetIsOnWithoutNotify(AccessibilitySettings.reduceFlashing);
        set.captions.SetIsOnWithoutNotify(AccessibilitySettings.captions);
        // The reverse of the slider's listener: a stored 150 becomes position 15.
        set.textSize.SetValueWithoutNotify(AccessibilitySettings.textSize / 10f);
        set.textSizeValue.text = AccessibilitySettings.textSize.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static Toggle BuildToggle(GameObject parent, string name, string label, float y, float width, int fontSize)
    {
        var row = Row(parent, name, y, width);
        row.gameObject.AddComponent<Image>().color = Color.clear;   // the whole row takes the click
        var box = ScreensSetup.Element(row.gameObject, "Box", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(34, 34));
        var boxImage = box.gameObject.AddComponent<Image>();
        boxImage.sprite = PanelArt.RoundedRect(34, 34, 6, new Color(0.22f, 0.2f, 0.2f), name + "Box");
        var check = ScreensSetup.Element(box.gameObject, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 20));
        var checkImage = check.gameObject.AddComponent<Image>();
        checkImage.sprite = PanelArt.RoundedRect(20, 20, 4, new Color(0.85f, 0.3f, 0.25f), name + "Check");
        // The mark lets clicks through, so they land on the row that carries the toggle.
        checkImage.raycastTarget = false;
        Label(row.gameObject, label, width, fontSize);
        var toggle = row.gameObject.AddComponent<Toggle>();
        // The toggle sits on the row but shows itself through two smaller pictures: the box as its
        // target graphic and the checkmark as its on mark.
        toggle.targetGraphic = boxImage;
        toggle.graphic = checkImage;
        return toggle;
    }

    /// <summary>
    /// Returns the percentage text beside the slider because the slider knows nothing of it;
    /// Refresh has to write it.
    /// </summary>
    private static (Slider, Text) BuildSlider(GameObject parent, float y, float width, int fontSize)
    {
        var row = Row(parent, "TextSizeRow", y, width);
        Label(row.gameObject, TextSizeLabel, width, fontSize);
        var value = ScreensSetup.Element(row.gameObject, "Value", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(80, RowHeight - 8)).gameObject.AddComponent<Text>();
        value.fontSize = fontSize;
        value.color = ink;
        value.alignment = TextAnchor.MiddleRight;
        value.raycastTarget = false;

        // The offset is half the slider's width plus 110, which leaves room for the percentage at
        // the right. At the default width of 520 the slider is 208 wide and its offset is -214.
        var rect = ScreensSetup.Element(row.gameObject, "TextSizeSlider", new Vector2(1, 0.5f), new Vector2(-110 - width * 0.2f, 0), new Vector2(width * 0.4f, 22));
        var track = rect.gameObject.AddComponent<Image>();
        track.sprite = PanelArt.RoundedRect(34, 12, 5, new Color(0.22f, 0.2f, 0.2f), "TextSizeTrack");
        var fillArea = Stretched(rect.gameObject, "Fill Area");
        var fill = ScreensSetup.Element(fillArea.gameObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Both anchors lie on the left edge, from bottom to top, so the fill starts as a strip
        // without width. The slider takes it over as its fillRect, and the handle below is
        // prepared the same way.
        fill.anchorMin = Vector2.Zero; fill.anchorMax = new Vector2(0, 1);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = new Color(0.55f, 0.16f, 0.13f);
        fillImage.raycastTarget = false;
        var handleArea = Stretched(rect.gameObject, "Handle Slide Area");
        var handle = ScreensSetup.Element(handleArea.gameObject, "Handle", Vector2.Zero, Vector2.Zero, new Vector2(20, 0));
        handle.anchorMin = Vector2.Zero; handle.anchorMax = new Vector2(0, 1);
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.sprite = PanelArt.Circle(20, new Color(0.9f, 0.86f, 0.8f), "TextSizeHandle");
        handleImage.raycastTarget = false;
        var slider = rect.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = track;
        // Limits are in tens like the value, so 100% to 200% becomes 10 to 20, and whole numbers
        // make each step 10%. The range is set here, before Build calls Refresh, so that the first
        // stored value meets the right limits.
        slider.minValue = AccessibilitySettings.MinTextSize / 10f;
        slider.maxValue = AccessibilitySettings.MaxTextSize / 10f;
        slider.wholeNumbers = true;
        return (slider, value);
    }

    private static RectTransform Row(GameObject parent, string name, float y, float width)
    {
        // With y at 0, -52 and -104 the offsets from the parent's top are -26, -78 and -130. The
        // height is 6 less than the spacing, which leaves a gap between rows.
        var rect = ScreensSetup.Element(parent, name, new Vector2(0.5f, 1), new Vector2(0, y - RowHeight / 2), new Vector2(width, RowHeight - 6));
        return rect;
    }

    private static void Label(GameObject row, string text, float width, int fontSize)
    {
        var label = ScreensSetup.Element(row, "Label", new Vector2(0, 0.5f), new Vector2(12 + width * 0.25f, 0), new Vector2(width * 0.5f, RowHeight - 8)).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = ink;
        label.alignment = TextAnchor.MiddleLeft;
        label.raycastTarget = false;
    }

    private static RectTransform Stretched(GameObject parent, string name)
    {
        // Makes an invisible area that fills its parent, for the fill or handle to be anchored in.
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }
}

/// <summary>Keeps the section's controls showing the stored settings when they change elsewhere.</summary>
public sealed class AccessibilityControlsFollower : Component
{
    public AccessibilityControlSet? set;
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was added; a lambda
    /// written anew in OnDisable would not match it.
    /// </summary>
    private Action? refresh;

    public override void OnEnable()
    {
        // Made once and reused each time the component is enabled. It reads set when it runs, not
        // when it is made, so a set assigned after OnEnable is still picked up.
        refresh ??= () => { if (set is not null) AccessibilityControls.Refresh(set); };
        AccessibilitySettings.changed += refresh;
        // Catches up with changes made while the component was disabled and not subscribed.
        refresh();
    }

    public override void OnDisable()
    {
        // Without this the settings' event would keep the component reachable and go on refreshing
        // controls that are no longer shown.
        if (refresh is not null) AccessibilitySettings.changed -= refresh;
    }
}
