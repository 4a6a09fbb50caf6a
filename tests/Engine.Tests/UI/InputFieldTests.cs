/*
 * Checks a single-line text field through simulated clicks, keys, typing and pasting. The
 * constructor builds the field with its label and placeholder and connects three lists, which
 * record value changes, ends of edits and submits in the order they are heard. A test normally
 * clicks the field first, since typing reaches it only while it is focused. Where positions
 * matter, the checks count on the fixed character widths of the headless text metrics.
 */
using System.Numerics;

namespace Hollowmere.Engine.Tests.UI;

public class InputFieldTests : UiFixture
{
    private readonly InputField field;
    private readonly Text label;
    private readonly Text placeholder;
    private readonly List<string> changes = new(), ends = new(), submits = new();
    // The field is 300×40 at the screen's centre: x 250..550.
    private static readonly Vector2 inside = new(540, 300), outside = new(50, 50);

    public InputFieldTests()
    {
        var box = Element("NameInputField", Vector2.Zero, new Vector2(300, 40));
        box.gameObject.AddComponent<Image>();
        var textRect = Element("Text", Vector2.Zero, Vector2.Zero, box.transform);
        textRect.Stretch();
        label = textRect.gameObject.AddComponent<Text>();
        label.fontSize = 20;
        var placeRect = Element("Placeholder", Vector2.Zero, Vector2.Zero, box.transform);
        placeRect.Stretch();
        placeholder = placeRect.gameObject.AddComponent<Text>();
        placeholder.text = "Your name";
        field = box.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.placeholder = placeholder;
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        field.onSubmit.AddListener(submits.Add);
    }

    [Fact]
    public void TypingGoesInAtTheCaretAndEnterSubmits()
    {
        Type("x");               // not focused yet: ignored
        Click(inside);
        Assert.True(field.isFocused);
        Type("Ana");
        // Typing left the caret at 3, so two steps back put it at 1; the inserted letter then
        // moves it to 2.
        Key(KeyCode.Left);
        Key(KeyCode.Left);
        Type("d");               // A|na -> Adna
        Assert.Equal("Adna", field.text);
        Assert.Equal(2, field.caretPosition);
        Frame(s => { s.typed.Append("\n\t!"); });   // control characters are left out
        Assert.Equal("Ad!na", field.text);
        Assert.Equal("Ad!na", label.text);
        // Enter as a key press submits, whereas the newline character typed above was merely
        // dropped.
        Key(KeyCode.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(["Ad!na"], ends);
        Assert.Equal(["Ad!na"], submits);
        Assert.Equal(["Ana", "Adna", "Ad!na"], changes); // one report a frame of typing
        // The field has lost its focus, so this text must not arrive.
        Type("more");
        Assert.Equal("Ad!na", field.text);
    }

    [Fact]
    public void BackspaceAndDeleteRemoveAroundTheCaret()
    {
        // Set from code before the click, so the caret position checked below comes from the click
        // and not from typing.
        field.text = "abcdef";
        Click(inside);            // past the end: caret at the end
        Assert.Equal(6, field.caretPosition);
        Key(KeyCode.Backspace);
        Assert.Equal("abcde", field.text);
        Key(KeyCode.Home);
        Key(KeyCode.Delete);
        Assert.Equal("bcde", field.text);
        // At caret 0 there is nothing to remove, and the same holds for Delete at the end: both
        // leave text and caret as they are.
        Key(KeyCode.Backspace);   // nothing before the caret
        Key(KeyCode.End);
        Key(KeyCode.Delete);      // nothing after it
        Assert.Equal("bcde", field.text);
        Assert.Equal(4, field.caretPosition);
    }

    [Fact]
    public void PressingPutsTheCaretAtTheNearestCharacter()
    {
        field.text = "MMMM";      // headless metrics: each M is 18 units wide at size 20
        // The gap after the second character is at 250 + 36 = 286, only 4 units away, while the
        // next one is at 304.
        Click(new Vector2(250 + 18 * 2 + 4, 300));
        Assert.Equal(2, field.caretPosition);
        // At x 300 the pointer is still over the third character, but the gap behind it at 304 is
        // nearer than the one at 286, so the caret goes to 3.
        Click(new Vector2(250 + 18 * 3 - 4, 300));
        Assert.Equal(3, field.caretPosition);
    }

    [Fact]
    public void PasteKeepsOneLineAndTheCharacterLimitHolds()
    {
        field.characterLimit = 8;
        Click(inside);
        // The line break is removed, not turned into a space.
        Paste("ab\r\ncd");
        Assert.Equal("abcd", field.text);
        // Four characters are already there, so just the first four of the seven fit; the paste is
        // shortened instead of being refused.
        Paste("efghijk");
        Assert.Equal("abcdefgh", field.text);
        Type("z");
        Assert.Equal("abcdefgh", field.text);
        Assert.Equal(8, field.caretPosition);
    }

    [Fact]
    public void PlaceholderShowsOnlyWhileEmpty()
    {
        // One frame without input lets the field bring the placeholder up to date before the
        // check.
        Frame();
        Assert.True(placeholder.enabled);
        Click(inside);
        Type("a");
        Assert.False(placeholder.enabled);
        Key(KeyCode.Backspace);
        Assert.True(placeholder.enabled);
    }

    [Fact]
    public void PressingAnotherControlEndsTheEditWithoutSubmitAndEscapeRestores()
    {
        var confirm = Element("Confirm", new Vector2(0, -200), new Vector2(120, 40));
        confirm.gameObject.AddComponent<Image>();
        confirm.gameObject.AddComponent<Button>();
        // The button is placed 200 below the centre, which makes its middle (400, 100) on the
        // screen.
        var onConfirm = new Vector2(400, 100);
        Click(inside);
        Type("kept");
        // A stray click on nothing that takes the keyboard leaves the field typing.
        Click(outside);
        Assert.True(field.isFocused);
        Assert.Empty(ends);
        // Pressing a control that takes the selection ends the edit. The text is reported to
        // onEndEdit, but it doesn't count as submitted.
        Click(onConfirm);
        Assert.False(field.isFocused);
        Assert.Equal(["kept"], ends);
        Assert.Empty(submits);

        Click(inside);
        Type(" not");
        // Escape goes back to the text as it was when this edit began, so "kept" from the earlier
        // edit stays. The end of the edit is reported with the restored text, and nothing is left
        // selected.
        Key(KeyCode.Escape);
        Assert.Equal("kept", field.text);
        Assert.Equal(["kept", "kept"], ends);
        Assert.Null(events.currentSelectedGameObject);
        _ = outside;
    }

    [Fact]
    public void AClickInTheSameFrameAsTheTypingHearsTheWholeText()
    {
        var confirm = Element("Confirm", new Vector2(0, -200), new Vector2(120, 40));
        confirm.gameObject.AddComponent<Image>();
        var heard = new List<string>();
        confirm.gameObject.AddComponent<Button>().onClick.AddListener(() => heard.Add(field.text));
        var onConfirm = new Vector2(400, 100);
        Click(inside);
        // A slow frame gathered the last letters and the click on Confirm together.
        Frame(s => { s.typed.Append("Robin"); s.PointerDown(onConfirm); s.PointerUp(onConfirm); });
        Assert.Equal(["Robin"], heard);
        Assert.Equal("Robin", field.text);   // taken once, not twice
    }

    [Fact]
    public void CaretBlinksWhileFocusedAndPasswordsAreMasked()
    {
        field.contentType = InputContentType.Password;
        Click(inside);
        Type("secret");
        // Only the label is masked; the field's own text stays readable to the caller.
        Assert.Equal("******", label.text);
        Assert.Equal("secret", field.text);
        var seen = new HashSet<bool>();
        for (int i = 0; i < 60; i++) { Frame(); seen.Add(field.caretVisible); }
        // Two entries in the set mean that the caret was seen both shown and hidden.
        Assert.Equal(2, seen.Count);
        field.DeactivateInputField();
        Assert.False(field.caretVisible);
    }

    [Fact]
    public void NonInteractableFieldDoesNotTakeTheKeyboard()
    {
        field.interactable = false;
        Click(inside);
        Type("x");
        Assert.False(field.isFocused);
        Assert.Equal("", field.text);
    }

    [Fact]
    public void LongTextStaysOnOneLineAndScrollsToKeepTheCaretInTheField()
    {
        Click(inside);
        Type(new string('M', 30));  // 30 × 18 = 540 units in a 300-unit field
        var rect = label.rectTransform.rect;
        var layout = label.GetLayout();
        Assert.Single(layout.visibleLines);
        // Scrolled by just as much as the text exceeds the field, which puts the caret at the
        // right edge. That is why the range check below allows a little rounding.
        Assert.Equal(540f - 300f, label.scrollOffset, 3);
        Assert.InRange(layout.CaretPosition(field.caretPosition).x, rect.xMin, rect.xMax + 0.01f);
        Key(KeyCode.Home);
        Assert.Equal(0f, label.scrollOffset, 3);
        Key(KeyCode.End);
        // Ten characters remain, 180 units wide, so the whole text fits and an old offset would
        // hide its start.
        for (int i = 0; i < 20; i++) Key(KeyCode.Backspace); // shorter than the field again
        Assert.Equal(0f, label.scrollOffset, 3);
        Click(outside);
        Assert.Equal(0f, label.scrollOffset);
    }
}
