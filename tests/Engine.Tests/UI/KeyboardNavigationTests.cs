/*
 * Checks that a menu can be worked by keyboard alone, and that focus, text entry and an overlying
 * dialog don't get in each other's way. The constructor lays out the controls, and Keys feeds one
 * or more key presses into a single frame. The tests then read the selected object's name, the
 * control values or the clicks list, to which the three buttons add their names. Focus can also be
 * set directly through events, so a test can start at the control it needs.
 */
using System.Numerics;

namespace Hollowmere.Engine.Tests.UI;

/// <summary>
/// A menu worked without a mouse: a name field above three buttons in a column and a toggle and a
/// slider side by side below them, on an 800×600 screen.
/// </summary>
public class KeyboardNavigationTests : UiFixture
{
    private readonly InputField field;
    private readonly Button start, intro, share;
    private readonly Toggle toggle;
    private readonly Slider slider;
    private readonly List<string> clicks = new();

    public KeyboardNavigationTests()
    {
        field = Control<InputField>("Field", new Vector2(0, 200), new Vector2(300, 40));
        var text = Element("Text", Vector2.Zero, new Vector2(300, 40), field.transform).gameObject.AddComponent<Text>();
        // The text covers the field, so it must let presses through to the image below it.
        text.raycastTarget = false;
        field.textComponent = text;
        start = Named(Control<Button>("Start", new Vector2(0, 100), new Vector2(200, 50)));
        intro = Named(Control<Button>("Intro", new Vector2(0, 30), new Vector2(200, 50)));
        share = Named(Control<Button>("Share", new Vector2(0, -40), new Vector2(200, 50)));
        toggle = Control<Toggle>("Toggle", new Vector2(-150, -150), new Vector2(120, 40));
        // A toggle starts switched on; turning it off here lets a later test see the key press
        // switch it on.
        toggle.isOn = false;
        slider = Control<Slider>("Slider", new Vector2(150, -150), new Vector2(200, 40));
    }

    /// <summary>
    /// Adds an image before the control so that the pointer has something to hit, then returns the
    /// control itself.
    /// </summary>
    private T Control<T>(string name, Vector2 at, Vector2 size) where T : Component, new()
    {
        var rt = Element(name, at, size);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<T>();
    }

    private Button Named(Button b)
    {
        b.onClick.AddListener(() => clicks.Add(b.gameObject.name));
        return b;
    }

    /// <summary>
    /// Null while nothing is selected, which is the state at the start of each test.
    /// </summary>
    private string? Selected => events.currentSelectedGameObject?.name;

    /// <summary>
    /// The presses share one frame and keep their order and their own modifiers, as when a slow
    /// frame collects several keys.
    /// </summary>
    private void Keys(params KeyPress[] presses) => Frame(s => { foreach (var p in presses) s.AddPress(p.key, p.shift, p.control); });

    private static KeyPress K(KeyCode key, bool shift = false) => new(key, shift, false);

    [Fact]
    public void TabAndTheArrowsWalkTheControlsInReadingOrderAndWrapRound()
    {
        var order = new List<string?>();
        // Seven Tabs for six controls: the first selects the field and the last wraps round to it.
        // The toggle and the slider have the same height, so the left one comes first.
        for (int i = 0; i < 7; i++) { Keys(K(KeyCode.Tab)); order.Add(Selected); }
        Assert.Equal(["Field", "Start", "Intro", "Share", "Toggle", "Slider", "Field"], order);

        // Three quick Shift+Tabs read in one frame are three steps back, with the Shift each had.
        Keys(K(KeyCode.Tab, shift: true), K(KeyCode.Tab, shift: true), K(KeyCode.Tab, shift: true));
        // Backwards from the field the steps are Slider, Toggle, Share, the first of them wrapping
        // round the top.
        Assert.Equal("Share", Selected);
        Keys(K(KeyCode.Up));
        Assert.Equal("Intro", Selected);
        Keys(K(KeyCode.Down), K(KeyCode.Down));
        // Two presses in one frame count as two steps, from Intro to Share and then to the toggle
        // in the row below.
        Assert.Equal("Toggle", Selected);
        Keys(K(KeyCode.Right));
        Assert.Equal("Slider", Selected);
    }

    [Fact]
    public void EnterAndSpacePressWhatHasTheFocus()
    {
        Keys(K(KeyCode.Enter));   // nothing selected yet: the first key only picks the first control
        Assert.Equal("Field", Selected);
        Assert.Empty(clicks);
        events.SetSelectedGameObject(intro.gameObject);
        Keys(K(KeyCode.Enter));
        Keys(K(KeyCode.Space));
        Assert.Equal(["Intro", "Intro"], clicks);

        events.SetSelectedGameObject(toggle.gameObject);
        Keys(K(KeyCode.Space));
        Assert.True(toggle.isOn);

        // A slider takes Left and Right for its value instead of moving the focus.
        events.SetSelectedGameObject(slider.gameObject);
        Keys(K(KeyCode.Right), K(KeyCode.Right));
        // Both presses count although they share a frame, and each adds 0.1. The focus staying on
        // the slider shows that they were not used for navigation.
        Assert.Equal(0.2f, slider.value, 3);
        Assert.Equal("Slider", Selected);
        start.interactable = false;
        // Selecting a disabled button from code doesn't make it work: Enter must not reach its
        // listener.
        events.SetSelectedGameObject(start.gameObject);
        Keys(K(KeyCode.Enter));
        Assert.DoesNotContain("Start", clicks);
    }

    [Fact]
    public void ATextFieldKeepsItsKeysWhileTyping()
    {
        // Reaching the field with Tab also starts editing, with no need for a click or Enter.
        Keys(K(KeyCode.Tab));
        Assert.True(field.isFocused);
        Type("Robin");
        Keys(K(KeyCode.Left), K(KeyCode.Space));   // the caret moves, the space is the field's
        Assert.Equal("Field", Selected);
        // Five letters put the caret at 5 and Left moves it to 4. The Space key press adds no
        // character, since text arrives separately from key presses, and it must not press a
        // button either.
        Assert.Equal(4, field.caretPosition);
        Assert.Empty(clicks);
        Keys(K(KeyCode.Down));                     // one line: Down leaves it
        Assert.Equal("Start", Selected);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void ADialogOverTheMenuKeepsTheFocusInside()
    {
        // A second canvas with a higher sorting order lies above the menu, and its stretched image
        // covers the whole screen. The menu's controls stay active and interactable, so being
        // covered is what takes them out of reach.
        var top = new GameObject("DialogCanvas").AddComponent<Canvas>();
        top.sortingOrder = 10;
        var shade = new GameObject("Shade");
        shade.transform.SetParent(top.transform, false);
        shade.AddComponent<RectTransform>().Stretch();
        shade.AddComponent<Image>();
        var yes = Element("Yes", new Vector2(-80, 0), new Vector2(120, 50), shade.transform);
        yes.gameObject.AddComponent<Image>();
        yes.gameObject.AddComponent<Button>();
        var no = Element("No", new Vector2(80, 0), new Vector2(120, 50), shade.transform);
        no.gameObject.AddComponent<Image>();
        no.gameObject.AddComponent<Button>();

        var seen = new HashSet<string?>();
        // Six Tabs are enough to go round two buttons several times, so any way out to the menu
        // would show up in the set.
        for (int i = 0; i < 6; i++) { Keys(K(KeyCode.Tab)); seen.Add(Selected); }
        Assert.Equal(new HashSet<string?> { "Yes", "No" }, seen);

        shade.SetActive(false);
        Keys(K(KeyCode.Tab));
        // The selected button went away with the dialog, so Tab starts again at the first control
        // of the menu.
        Assert.Equal("Field", Selected);   // the menu is in reach again
    }

    [Fact]
    public void AClickShorterThanAFrameStillClicksAndAStrayPressKeepsTheFocus()
    {
        // The button lies 40 below the centre, which is y 260 on the screen.
        var onShare = new Vector2(400, 260);
        Frame(s => { s.PointerDown(onShare); s.PointerUp(onShare); });
        Assert.Equal(["Share"], clicks);
        // The touch is counted in the frame that held both press and release, although the pointer
        // is already up again, and it is gone one frame later.
        Assert.Equal(1, Input.touchCount);   // a scare waiting for a tap sees this one
        Frame();
        Assert.Equal(0, Input.touchCount);

        events.SetSelectedGameObject(field.gameObject);
        // Nothing lies at this corner, so the press has no new control to select and the field
        // goes on editing.
        Click(new Vector2(20, 20));
        Assert.Equal("Field", Selected);
        Assert.True(field.isFocused);
    }
}
