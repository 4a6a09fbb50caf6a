/*
 * Drives a scripted pointer over overlapping panels and checks which object the event system hands
 * the press, release and click to. The constructor builds the two panels, with an Image for the
 * raycast to hit and a PointerProbe that journals what arrives. Tests click through the fixture's
 * helpers or call RaycastTopmost directly, then compare the journal or the object hit. Both probes
 * write to one journal, so its order is the order of delivery across the panels. The later tests
 * turn to Button and to UiEvent, the listener list behind such clicks.
 */
using System.Numerics;

namespace Hollowmere.Engine.Tests.UI;

/// <summary>Writes the pointer events it receives into its world's journal.</summary>
public sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    // The journal of the world the probes live in: the tests that use them run side by side.
    private sealed class Journal : List<string>;
    /// <summary>
    /// Looked up at every access instead of being held in a static field, so the list follows
    /// whichever container is current. The first access creates it, and the private Journal type as
    /// key keeps it apart from other string lists.
    /// </summary>
    public static List<string> journal => ServiceContainer.current.GetOrAdd<Journal>(static () => new Journal());
    public Vector2 lastDown;
    /// <summary>
    /// The name is that of the object the probe sits on, so "Front.down" tells which panel got the
    /// event.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) { lastDown = eventData.position; journal.Add(name + ".down"); }
    public void OnPointerUp(PointerEventData eventData) => journal.Add(name + ".up");
    public void OnPointerClick(PointerEventData eventData) => journal.Add(name + ".click");
}

public class PointerRoutingTests : UiFixture
{
    private readonly RectTransform back, front;

    /// <summary>
    /// The base constructor has already run, so the world and canvas exist and the journal cleared
    /// here is the one this test's probes will write to.
    /// </summary>
    public PointerRoutingTests()
    {
        PointerProbe.journal.Clear();
        // Two overlapping panels: "Front" is the later sibling, so it is drawn over "Back".
        back = Element("Back", new Vector2(-50, 0), new Vector2(200, 200));
        back.gameObject.AddComponent<Image>();
        back.gameObject.AddComponent<PointerProbe>();
        front = Element("Front", new Vector2(50, 0), new Vector2(200, 200));
        front.gameObject.AddComponent<Image>();
        front.gameObject.AddComponent<PointerProbe>();
    }

    /// <summary>
    /// Back is centred at x 350 and covers 250..450; Front is centred at 450 and covers 350..550;
    /// both span y 200..400. So x 400 lies in both, 260 only in Back, 540 only in Front, and (20,
    /// 20) misses them.
    /// </summary>
    private static readonly Vector2 overlap = new(400, 300), backOnly = new(260, 300), frontOnly = new(540, 300), nowhere = new(20, 20);

    [Fact]
    public void DownUpAndClickGoToTheTopmostElement()
    {
        Click(overlap);
        Click(backOnly);
        // Hits no element, so the expected journal has nothing for it.
        Click(nowhere);
        Assert.Equal(["Front.down", "Front.up", "Front.click", "Back.down", "Back.up", "Back.click"], PointerProbe.journal);
    }

    [Fact]
    public void ChildrenAreOverParentsAndHandlersBubbleUpToTheNearestAncestor()
    {
        // A label inside the back panel, with no handler of its own: the press goes to the panel.
        var label = Element("Label", new Vector2(-60, 0), new Vector2(40, 40), back.transform);
        label.gameObject.AddComponent<Text>();
        // The label is centred at 350 - 60 = 290 and covers x 270..310, left of Front's edge at
        // 350, so only Back and the label compete for this point. The raycast reports the label
        // itself; bubbling happens later, when the event looks for a handler.
        Assert.Equal(label.gameObject, events.RaycastTopmost(new Vector2(290, 300)));
        Click(new Vector2(290, 300));
        Assert.Equal(["Back.down", "Back.up", "Back.click"], PointerProbe.journal);
    }

    /// <summary>
    /// The release follows the object that took the press, not the one under the pointer: Back is
    /// under the first release and still journals nothing. A click needs both on the same object.
    /// </summary>
    [Fact]
    public void ReleasingElsewhereSendsUpToThePressedObjectButNoClick()
    {
        Press(frontOnly);
        Release(backOnly);
        Press(frontOnly);
        Release(nowhere);
        Assert.Equal(["Front.down", "Front.up", "Front.down", "Front.up"], PointerProbe.journal);
    }

    /// <summary>
    /// Tries three ways of taking Front out of the raycast. The previous one is undone before the
    /// next, so a single cause is at work in each click, and Back must answer all three.
    /// </summary>
    [Fact]
    public void HiddenDisabledAndNonTargetGraphicsLetThePointerThrough()
    {
        front.gameObject.SetActive(false);
        Click(overlap);
        front.gameObject.SetActive(true);
        front.gameObject.GetComponent<Image>()!.raycastTarget = false;
        Click(overlap);
        front.gameObject.GetComponent<Image>()!.raycastTarget = true;
        front.gameObject.GetComponent<Image>()!.enabled = false;
        Click(overlap);
        Assert.Equal(Enumerable.Repeat(new[] { "Back.down", "Back.up", "Back.click" }, 3).SelectMany(x => x), PointerProbe.journal);
    }

    [Fact]
    public void CanvasGroupThatDoesNotBlockRaycastsPassesTheWholeSubtreeThrough()
    {
        var child = Element("FrontChild", Vector2.Zero, new Vector2(50, 50), front.transform);
        child.gameObject.AddComponent<Image>();
        var group = front.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        // x 450 is the centre of Front and its child, and also exactly Back's right edge (350 +
        // 100), so this expects a point on the edge to count as inside.
        Assert.Equal(back.gameObject, events.RaycastTopmost(new Vector2(450, 300))); // over the child too

        group.blocksRaycasts = true;
        group.alpha = 0f; // invisible but still blocking, as on a faded-out panel
        Assert.Equal(child.gameObject, events.RaycastTopmost(new Vector2(450, 300)));
    }

    [Fact]
    public void HigherSortingOrderCanvasIsOnTop()
    {
        // Cover fills the screen on a second canvas, so sorting order alone decides: 5 against 1
        // puts it on top, 0 against 1 puts it below and Back is hit again.
        var overlay = new GameObject("Overlay").AddComponent<Canvas>();
        overlay.sortingOrder = 5;
        var cover = Element("Cover", Vector2.Zero, new Vector2(800, 600), overlay.transform);
        cover.gameObject.AddComponent<Image>();
        canvas.sortingOrder = 1; // still below
        Assert.Equal(cover.gameObject, events.RaycastTopmost(backOnly));
        overlay.sortingOrder = 0;
        Assert.Equal(back.gameObject, events.RaycastTopmost(backOnly));
    }

    [Fact]
    public void ButtonClicksOnlyWhileInteractable()
    {
        var button = front.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        Click(frontOnly);
        button.interactable = false;
        Click(frontOnly);
        button.interactable = true;
        // The group sits on the canvas, an ancestor of the button, so the button's own flag stays
        // true while the group makes it non-interactable. Of the four clicks only the first and
        // last count, hence 2.
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        Click(frontOnly);
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, front.gameObject.GetComponent<Image>()!.tint);
        group.interactable = true;
        Click(frontOnly);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ButtonTintsItsGraphicWhilePressed()
    {
        front.gameObject.AddComponent<Button>();
        var image = front.gameObject.GetComponent<Image>()!;
        Press(frontOnly);
        Assert.Equal(ColorBlock.defaultColorBlock.pressedColor, image.tint);
        Release(frontOnly);
        // Clicked, it keeps the focus (Enter presses it again) and shows it.
        Assert.Equal(front.gameObject.GetComponent<Button>()!.selectedColor, image.tint);
        events.SetSelectedGameObject(null);
        // Steps a frame without input after the focus is cleared, before the tint is read back as
        // white.
        Frame();
        Assert.Equal(Color.white, image.tint);
    }

    [Fact]
    public void ListenersRunInOrderAndCanBeRemoved()
    {
        var e = new UiEvent<int>();
        var heard = new List<string>();
        Action<int> first = v => heard.Add("first " + v);
        e.AddListener(first);
        // The second listener removes the first while the event is being raised. On the next raise
        // it asks for the same removal again, which must be harmless for a listener already gone.
        e.AddListener(v => { heard.Add("second " + v); e.RemoveListener(first); });
        e.Invoke(1); // removal during a raise takes effect from the next raise
        e.Invoke(2);
        e.RemoveAllListeners();
        e.Invoke(3);
        Assert.Equal(["first 1", "second 1", "second 2"], heard);
    }

    [Fact]
    public void ClonedButtonHasItsOwnListeners()
    {
        var template = front.gameObject.AddComponent<Button>();
        int templateClicks = 0;
        template.onClick.AddListener(() => templateClicks++);
        // The clone is made after a listener was added, so a shared or copied list would show a
        // count of 1 on it instead of 0.
        var clone = EngineObject.Instantiate(template, canvas.transform);
        Assert.Equal(0, clone.onClick.listenerCount);
        Assert.Equal(1, template.onClick.listenerCount);
    }
}
