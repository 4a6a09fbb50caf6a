using System.Text;

namespace Hollowmere.Engine.UI;

public enum InputContentType { Standard, Password }

/// <summary>
/// A one-line text entry. Pressing it takes the keyboard (through the event system's selection)
/// and puts the caret at the pressed character. While focused, each frame it reads
/// <see cref="Input"/>: typed characters and pasted text go in at the caret (line breaks and
/// other control characters are left out, and <see cref="characterLimit"/> holds), Backspace and
/// Delete remove around the caret, Left/Right/Home/End move it, Enter submits (onEndEdit, then
/// onSubmit) and Escape gives back the text it had when it took focus. Losing focus any other way
/// (pressing elsewhere) ends the edit with onEndEdit. <see cref="placeholder"/> shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable
{
    public Text? textComponent;
    public Graphic? placeholder;
    [SerializeField] private string textValue = "";
    /// <summary>0 for no limit.</summary>
    public int characterLimit;
    public InputContentType contentType = InputContentType.Standard;
    public char asteriskChar = '*';
    public bool readOnly;
    /// <summary>Blinks a second.</summary>
    public float caretBlinkRate = 0.85f;
    /// <summary>In canvas units.</summary>
    public float caretWidth = 2f;

    public UiEvent<string> onValueChanged { get; set; } = new();
    public UiEvent<string> onEndEdit { get; set; } = new();
    public UiEvent<string> onSubmit { get; set; } = new();

    private int caret;
    // The frame the field took the keyboard: the key that brought the focus here (Tab, Enter on
    // the panel before) is not also the field's.
    private int focusFrame = -1;
    private int typingTakenFrame = -1;
    private string textAtFocus = "";
    private float blinkClock;
    private string? shownFor;
    private string shownText = "";

    public bool isFocused { get; private set; }

    public string text
    {
        get => textValue;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public int caretPosition
    {
        get => caret;
        set { caret = Math.Clamp(value, 0, textValue.Length); blinkClock = 0; }
    }

    /// <summary>True while the caret is drawn (focused, in the lit half of its blink).</summary>
    public bool caretVisible
    {
        get
        {
            if (!isFocused) return false;
            if (caretBlinkRate <= 0) return true;
            float period = 1f / caretBlinkRate;
            return blinkClock % period < period * 0.5f;
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == textValue) return;
        textValue = value;
        caret = Math.Clamp(caret, 0, textValue.Length);
        ShowText();
        if (notify) onValueChanged.Invoke(textValue);
    }

    public override void Awake()
    {
        base.Awake();
        ShowText();
    }

    /// <summary>Takes the keyboard, as a press on the field would.</summary>
    public void ActivateInputField()
    {
        var events = EventSystem.current.Alive();
        if (events is not null) events.SetSelectedGameObject(gameObject);
        else OnSelect();
    }

    public void DeactivateInputField() => EndEdit(submit: false);

    public override void OnSelect()
    {
        base.OnSelect();
        if (isFocused || !IsInteractable()) return;
        isFocused = true;
        focusFrame = gameObject.world.frameCount;
        textAtFocus = textValue;
        caret = textValue.Length;
        blinkClock = 0;
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        if (isFocused) EndEdit(submit: false);
    }

    private void EndEdit(bool submit)
    {
        if (!isFocused) return;
        isFocused = false;
        var events = EventSystem.current.Alive();
        if (events is not null && ReferenceEquals(events.currentSelectedGameObject, gameObject)) events.SetSelectedGameObject(null);
        onEndEdit.Invoke(textValue);
        if (submit) onSubmit.Invoke(textValue);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        if (!isFocused) ActivateInputField();
        var t = textComponent.Alive();
        if (t is null || !isFocused) return;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(t.rectTransform, eventData.position, null, out var local))
            caretPosition = t.GetLayout().IndexAt(local.X, local.Y);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        EndEdit(submit: false);
    }

    public override void Update()
    {
        if (!isFocused) return;
        if (!IsInteractable()) { EndEdit(submit: false); return; }
        blinkClock += Time.deltaTime;
        if (gameObject.world.frameCount == focusFrame)
        {
            TakeTyping();
            return;
        }

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            SetText(textAtFocus, true);
            EndEdit(submit: false);
            return;
        }
        if (Input.GetKeyDown(KeyCode.Left)) caretPosition = caret - StepBack(textValue, caret);
        if (Input.GetKeyDown(KeyCode.Right)) caretPosition = caret + StepForward(textValue, caret);
        if (Input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) caretPosition = textValue.Length;
        if (!readOnly)
        {
            if (Input.GetKeyDown(KeyCode.Backspace) && caret > 0)
            {
                int n = StepBack(textValue, caret);
                caret -= n;
                SetText(textValue.Remove(caret, n), true);
                blinkClock = 0;
            }
            if (Input.GetKeyDown(KeyCode.Delete) && caret < textValue.Length)
            {
                SetText(textValue.Remove(caret, StepForward(textValue, caret)), true);
                blinkClock = 0;
            }
        }
        TakeTyping();
        if (Input.GetKeyDown(KeyCode.Enter)) EndEdit(submit: true);
    }

    /// <summary>
    /// Takes the frame's typed and pasted text now, once a frame: the event system calls it before
    /// it routes the frame's clicks, so a name typed and then confirmed with a click is whole
    /// when the click is heard, however many of both a slow frame gathered.
    /// </summary>
    public void TakeFrameTyping()
    {
        if (!isFocused || !IsInteractable()) return;
        TakeTyping();
    }

    private void TakeTyping()
    {
        if (readOnly || typingTakenFrame == gameObject.world.frameCount) return;
        typingTakenFrame = gameObject.world.frameCount;
        var typed = Input.inputString;
        if (typed.Length > 0) Insert(typed);
        var pasted = Input.pastedText;
        if (!string.IsNullOrEmpty(pasted)) Insert(pasted);
    }

    private void Insert(string s)
    {
        var clean = new StringBuilder(s.Length);
        foreach (char c in s)
            if (c >= 32 && c != 127) clean.Append(c);
        if (clean.Length == 0) return;
        if (characterLimit > 0)
        {
            int room = characterLimit - textValue.Length;
            if (room <= 0) return;
            if (clean.Length > room)
            {
                // Never cut a surrogate pair in half.
                int keep = room;
                if (char.IsHighSurrogate(clean[keep - 1])) keep--;
                clean.Length = keep;
                if (keep == 0) return;
            }
        }
        string inserted = clean.ToString();
        int at = caret;
        caret = at + inserted.Length;
        SetText(textValue.Insert(at, inserted), true);
        blinkClock = 0;
    }

    private static int StepBack(string s, int at) =>
        at >= 2 && char.IsLowSurrogate(s[at - 1]) && char.IsHighSurrogate(s[at - 2]) ? 2 : at > 0 ? 1 : 0;

    private static int StepForward(string s, int at) =>
        at + 1 < s.Length && char.IsHighSurrogate(s[at]) && char.IsLowSurrogate(s[at + 1]) ? 2 : at < s.Length ? 1 : 0;

    public override void LateUpdate()
    {
        base.LateUpdate();
        ShowText();
    }

    private void ScrollToCaret(Text t)
    {
        var rect = t.rectTransform.rect;
        var layout = t.GetLayout(rect);
        if (!isFocused || layout.visibleLines.Count == 0) { t.scrollOffset = 0; return; }
        float width = layout.visibleLines[0].width;
        float scroll = t.scrollOffset;
        float caretX = layout.CaretPosition(caret).x + scroll; // where it would be unscrolled
        if (caretX - scroll > rect.xMax) scroll = caretX - rect.xMax;
        if (caretX - scroll < rect.xMin) scroll = caretX - rect.xMin;
        // No empty room on the right while the text is longer than the field.
        float lineX = layout.visibleLines[0].x + t.scrollOffset;
        scroll = Math.Clamp(scroll, 0f, MathF.Max(0f, lineX + width - rect.xMax));
        t.scrollOffset = scroll;
    }

    /// <summary>Puts the text (masked for passwords) into the text element and shows the placeholder when empty.</summary>
    private void ShowText()
    {
        var t = textComponent.Alive();
        if (t is not null)
        {
            if (!ReferenceEquals(shownFor, textValue))
            {
                shownFor = textValue;
                shownText = contentType == InputContentType.Password ? new string(asteriskChar, textValue.Length) : textValue;
            }
            t.text = shownText;
            // One line that scrolls sideways to keep the caret in view, cut to the field.
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            t.clipToRect = true;
            ScrollToCaret(t);
        }
        var p = placeholder.Alive();
        if (p is not null) p.enabled = textValue.Length == 0;
    }
}
