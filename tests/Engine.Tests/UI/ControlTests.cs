/*
 * Checks the toggle and the slider by building them from elements and driving them with simulated
 * pointer input. UiFixture supplies the elements, the frames and the presses; an element placed at
 * zero lies at the screen's centre, (400, 300), with y growing upwards. The tests look at the
 * control's value, at the graphics that show it and at the reports its listeners hear.
 */
using System.Numerics;

namespace Hollowmere.Engine.Tests.UI;

public class ToggleAndSliderTests : UiFixture
{
    [Fact]
    public void ToggleFlipsOnClickShowsItsCheckMarkAndReportsChanges()
    {
        var box = Element("Toggle", Vector2.Zero, new Vector2(40, 40));
        box.gameObject.AddComponent<Image>();
        var check = Element("Checkmark", Vector2.Zero, new Vector2(30, 30), box.transform).gameObject.AddComponent<Image>();
        check.raycastTarget = false;
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(heard.Add);

        // The toggle starts switched on, so the first click turns it off.
        Click(new Vector2(400, 300));
        Assert.False(toggle.isOn);
        Assert.Equal(0f, check.alphaMultiplier);
        Click(new Vector2(400, 300)); // the check mark lets the press through to the box
        Assert.True(toggle.isOn);
        Assert.Equal(1f, check.alphaMultiplier);
        toggle.isOn = true;            // no change, no report
        toggle.SetIsOnWithoutNotify(false);
        toggle.interactable = false;
        Click(new Vector2(400, 300));
        Assert.False(toggle.isOn);
        // Just the first two clicks are heard: the repeated assignment, the silent setter and the
        // click on the disabled toggle add nothing.
        Assert.Equal([false, true], heard);
    }

    /// <summary>
    /// Builds a slider on its default range of 0 to 1 with the value at 0.25. Listeners are added
    /// by the tests afterwards, so this first assignment is not among the reports they count.
    /// </summary>
    private (Slider slider, RectTransform fill, RectTransform handle) MakeSlider(SliderDirection direction = SliderDirection.LeftToRight)
    {
        // A 200×20 bar centred on the screen (x 300..500); fill and handle areas span it.
        var bar = Element("Slider", Vector2.Zero, new Vector2(200, 20));
        bar.gameObject.AddComponent<Image>();
        var fillArea = Element("Fill Area", Vector2.Zero, Vector2.Zero, bar.transform);
        fillArea.Stretch();
        var fill = Element("Fill", Vector2.Zero, Vector2.Zero, fillArea.transform);
        // The fill lies over the bar, so it must not catch presses meant for the slider.
        fill.gameObject.AddComponent<Image>().raycastTarget = false;
        var handleArea = Element("Handle Slide Area", Vector2.Zero, Vector2.Zero, bar.transform);
        handleArea.Stretch();
        var handle = Element("Handle", Vector2.Zero, new Vector2(20, 0), handleArea.transform);
        handle.gameObject.AddComponent<Image>();
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.direction = direction;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.value = 0.25f;
        return (slider, fill, handle);
    }

    [Fact]
    public void SliderValueMovesFillAndHandleAndIsClampedToItsRange()
    {
        var (slider, fill, handle) = MakeSlider();
        // The fill grows by its anchors, a quarter of the area wide and its full height. The
        // handle's centre is at 300 + 0.25 × 200 = 350.
        Assert.Equal(new Vector2(0.25f, 1), fill.anchorMax);
        Assert.Equal(350f, handle.screenRect.center.X, 3);

        // The maximum is raised first, so the range is never upside down: a minimum of 2 would lie
        // above the old maximum of 1.
        slider.maxValue = 10; slider.minValue = 2;
        slider.value = 50;
        Assert.Equal(10, slider.value);
        slider.value = -1;
        Assert.Equal(2, slider.value);
        slider.wholeNumbers = true;
        slider.value = 4.6f;
        Assert.Equal(5, slider.value);
        // The value 4.6 was rounded to 5, and (5 - 2) / (10 - 2) gives 3/8.
        Assert.Equal(3f / 8f, slider.normalizedValue, 5);
    }

    [Fact]
    public void PressingAndDraggingSetTheValueFromThePointer()
    {
        var (slider, fill, _) = MakeSlider();
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        Press(new Vector2(450, 300));            // three quarters along
        Assert.Equal(0.75f, slider.value, 4);
        // The bar starts at x 300 and is 200 wide, so 320 gives 20 / 200 = 0.1.
        Frame(s => s.pointerPosition = new Vector2(320, 305)); // drag while held
        Assert.Equal(0.1f, slider.value, 4);
        Frame(s => s.pointerPosition = new Vector2(900, 305)); // past the end stays at the end
        Assert.Equal(1f, slider.value, 4);
        Release(new Vector2(900, 305));
        Frame(s => s.pointerPosition = new Vector2(300, 300)); // no longer held: no change
        Assert.Equal(1f, slider.value, 4);
        Assert.Equal(new Vector2(1, 1), fill.anchorMax);
        // One report each for 0.75, 0.1 and 1; the release and the move after it change nothing.
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public void ReversedAndVerticalSlidersMeasureAlongTheirOwnAxis()
    {
        var (slider, fill, _) = MakeSlider(SliderDirection.RightToLeft);
        // Measured from the right end, (500 - 350) / 200 = 0.75, and the fill therefore reaches
        // from a quarter of the width to the right edge.
        Press(new Vector2(350, 300));
        Assert.Equal(0.75f, slider.value, 4);
        Assert.Equal(new Vector2(0.25f, 0), fill.anchorMin);
        Release(new Vector2(350, 300));

        slider.direction = SliderDirection.BottomToTop;
        slider.GetComponent<RectTransform>()!.sizeDelta = new Vector2(20, 200); // y 200..400
        // The value is still 0.75 from the first press, so reading 0.25 proves that this one was
        // measured along y: (250 - 200) / 200.
        Press(new Vector2(400, 250));
        Assert.Equal(0.25f, slider.value, 4);
    }
}
