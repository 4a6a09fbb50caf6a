/*
 * Checks how rectangles are worked out from anchors, pivot, size and scale, with y growing upwards
 * from the bottom of the screen. Tests build elements through the fixture, change their layout
 * values and compare screenRect, in pixels, with figures worked out by hand. Others cover the
 * canvas scaler, the conversion of screen points back to local ones, and the order and opacity in
 * which UiTraversal walks the tree. Recorder collects what that walk visits, and AssertRect
 * absorbs float rounding.
 */
using System.Numerics;

namespace Hollowmere.Engine.Tests.UI;

public class RectLayoutTests : UiFixture
{
    // A 400×200 parent centred on the 800×600 screen covers x 200..600, y 200..400.
    [Theory]
    //          anchorMin   anchorMax   pivot      anchoredPos  sizeDelta  scale   expected screen rect (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 1f, 350f, 275f, 100f, 50f)]   // centred, fixed size
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 1f, 200f, 200f, 400f, 200f)]               // stretched over the parent
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 1f, 210f, 220f, 380f, 160f)]           // stretched with a margin
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -10f, 50f, 30f, 1f, 210f, 360f, 50f, 30f)]               // top-left corner, pivot top-left
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -5f, 5f, 50f, 30f, 1f, 545f, 205f, 50f, 30f)]                 // bottom-right corner
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 40f, 1f, 200f, 200f, 400f, 40f)]                // bottom strip
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 0.5f, 375f, 287.5f, 50f, 25f)] // scaled about the pivot
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 50f, 2f, 400f, 300f, 200f, 100f)]       // scaled about a corner pivot
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 0.5f, 30f, 20f, 0f, 60f, 1f, 330f, 290f, 200f, 60f)]  // half-width stretch, moved
    public void ChildRectangleFollowsAnchorsPivotSizeAndScale(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float scale,
        float x, float y, float w, float h)
    {
        var parent = Element("Panel", Vector2.Zero, new Vector2(400, 200));
        // Position and size are given before the anchors and pivot, so the expected figures hold
        // only if changing those leaves anchoredPosition and sizeDelta as they are. In the last
        // case the anchors span x 300..500, a width of 200 with sizeDelta 0; the centre moves from
        // (400, 300) to (430, 320), which puts the corner at (330, 290).
        var child = Element("Child", new Vector2(posX, posY), new Vector2(sizeX, sizeY), parent.transform);
        child.anchorMin = new Vector2(aMinX, aMinY);
        child.anchorMax = new Vector2(aMaxX, aMaxY);
        child.pivot = new Vector2(pivotX, pivotY);
        child.transform.localScale = new Vector3(scale, scale, scale);

        AssertRect(new Rect(x, y, w, h), child.screenRect);
        // The local rect leaves the element's own scale out: 50×25 pixels at scale 0.5 is still
        // 100×50 units.
        Assert.Equal(new Vector2(w, h) / scale, child.rect.size);
    }

    [Fact]
    public void ParentScaleCarriesToChildrenAndObjectsWithoutRectsPassTheirParentsOn()
    {
        var panel = Element("Panel", Vector2.Zero, new Vector2(400, 200));
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f); // shrinks to 200×100 about the centre
        // Holder has no RectTransform, so the child's anchors must be resolved against Panel, the
        // nearest rectangle above it.
        var holder = new GameObject("Holder");
        holder.transform.SetParent(panel.transform, false);
        var child = Element("Child", new Vector2(100, 0), new Vector2(40, 40), holder.transform);
        // Anchors the child at the middle of the panel's left edge. Its size is halved with the
        // panel's, 40 units to 20 pixels, so a centre at x 350 gives a left edge at 340.
        child.anchorMin = child.anchorMax = new Vector2(0, 0.5f);

        // Left edge of the shrunk panel is x 300; the child's centre is 100 units (50 px) in from it.
        AssertRect(new Rect(340, 290, 20, 20), child.screenRect);
    }

    /// <summary>
    /// The scale blends the logarithms of the two ratios and not the ratios themselves. At 2560×720
    /// they are 2 and 1, so a match of 0.5 gives 2^0.5 = 1.41421, where a plain average would give
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 0.5f, 1f)]
    [InlineData(640f, 360f, 0.5f, 0.5f)]
    [InlineData(2560f, 720f, 0f, 2f)]     // match width
    [InlineData(2560f, 720f, 1f, 1f)]     // match height
    [InlineData(2560f, 720f, 0.5f, 1.41421f)]
    public void ScalerMatchesWidthOrHeightInLogSpace(float screenW, float screenH, float match, float expected)
    {
        Canvas.screenSize = new Vector2(screenW, screenH);
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = match;

        Assert.Equal(expected, canvas.scaleFactor, 4);
        AssertRect(new Rect(0, 0, screenW, screenH), canvas.rectTransform.screenRect);
        // The canvas still covers the whole screen in pixels, while its size in units is the
        // screen divided by the scale: 2560 / 1.41421 is about 1810 units wide.
        var units = canvas.rectTransform.rect.size;
        Assert.Equal(screenW / expected, units.X, 1);
        Assert.Equal(screenH / expected, units.Y, 1);
    }

    [Fact]
    public void ScaledCanvasLaysOutInReferenceUnits()
    {
        Canvas.screenSize = new Vector2(1920, 1080);
        canvas.gameObject.AddComponent<CanvasScaler>(); // 1280×720 reference: 1.5 pixels a unit
        var button = Element("Button", Vector2.Zero, new Vector2(200, 100));
        // Anchors and pivot all sit at the bottom-right corner, so the button grows left and up
        // from it: 200×100 units become 300×150 pixels, and 1920 - 300 = 1620.
        button.anchorMin = button.anchorMax = button.pivot = new Vector2(1, 0);

        AssertRect(new Rect(1620, 0, 300, 150), button.screenRect);
    }

    [Fact]
    public void ScreenPointsConvertToLocalPointsAboutThePivot()
    {
        var panel = Element("Panel", new Vector2(100, 0), new Vector2(200, 100)); // centre at (500, 300)
        // Doubled about its centre, the panel covers x 300..700 and y 200..400 on screen. The
        // corner is 200 and 100 pixels from the pivot, and dividing by the scale gives (-100,
        // -50). The points at x 699 and 701 straddle the right edge.
        panel.transform.localScale = new Vector3(2, 2, 2);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(500, 300), null, out var centre));
        Assert.Equal(Vector2.Zero, centre);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(300, 200), null, out var corner));
        Assert.Equal(new Vector2(-100, -50), corner); // the bottom-left corner of the rect
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(699, 399)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(701, 300)));

        // At zero scale the panel collapses to a point and no local position can be recovered, so
        // the conversion must report false.
        panel.transform.localScale = Vector3.Zero;
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(500, 300), null, out _));
    }

    [Fact]
    public void WalkVisitsActiveElementsParentsFirstWithGroupAlpha()
    {
        var a = Element("A", Vector2.Zero, new Vector2(10, 10));
        var a1 = Element("A1", Vector2.Zero, new Vector2(10, 10), a.transform);
        var b = Element("B", Vector2.Zero, new Vector2(10, 10));
        var hidden = Element("Hidden", Vector2.Zero, new Vector2(10, 10));
        // This child is itself active; it must be left out because its parent is hidden.
        Element("UnderHidden", Vector2.Zero, new Vector2(10, 10), hidden.transform);
        hidden.gameObject.SetActive(false);
        a.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        a1.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;

        var seen = new Recorder();
        UiTraversal.Walk(canvas, seen);
        Assert.Equal(["Canvas", "A", "A1", "B"], seen.names);
        // Opacity multiplies down the tree, so A1 gets 0.5 × 0.5 = 0.25. B is back at 1, since a
        // group's alpha must not leak to the siblings visited after it.
        Assert.Equal([1f, 0.5f, 0.25f, 1f], seen.alphas);
    }

    /// <summary>
    /// Keeps the two lists in step, so the same index in both refers to one visited element.
    /// </summary>
    private sealed class Recorder : IUiVisitor
    {
        public readonly List<string> names = new();
        public readonly List<float> alphas = new();
        public void Visit(in UiElement e) { names.Add(e.gameObject.name); alphas.Add(e.alpha); }
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // An absolute tolerance in pixels, enough to hide float rounding but not a real layout
        // error.
        const float tol = 0.01f;
        Assert.True(MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol
            && MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol,
            $"expected {expected}, got {actual}");
    }
}
