namespace Hollowmere.Engine.UI;

/// <summary>One element of a canvas as met during a walk: where it is on screen and what its groups say.</summary>
public readonly struct UiElement
{
    public readonly GameObject gameObject;
    public readonly RectTransform rectTransform;
    /// <summary>The rectangle in the element's own coordinates (pivot at the origin).</summary>
    public readonly Rect localRect;
    public readonly UiSpace space;
    /// <summary>Product of the canvas groups' alphas on and above the element.</summary>
    public readonly float alpha;
    public readonly bool interactable;
    public readonly bool blocksRaycasts;

    public UiElement(GameObject gameObject, RectTransform rectTransform, Rect localRect, UiSpace space, float alpha, bool interactable, bool blocksRaycasts)
    {
        this.gameObject = gameObject;
        this.rectTransform = rectTransform;
        this.localRect = localRect;
        this.space = space;
        this.alpha = alpha;
        this.interactable = interactable;
        this.blocksRaycasts = blocksRaycasts;
    }

    /// <summary>The rectangle in screen pixels from the bottom-left.</summary>
    public Rect screenRect => space.ToScreen(localRect);
}

/// <summary>Receives the elements of a canvas in drawing order.</summary>
public interface IUiVisitor
{
    void Visit(in UiElement element);
}

/// <summary>
/// Walks a canvas in drawing order: each active element before its children, children in
/// sibling order. The layout is worked out top-down on the way, so a walk costs one pass and
/// allocates nothing. Objects without a rectangle transform pass their parent's rectangle on.
/// </summary>
public static class UiTraversal
{
    public static void Walk(Canvas canvas, IUiVisitor visitor)
    {
        if (!canvas.isActiveAndEnabled) return;
        var go = canvas.gameObject;
        var rt = canvas.rectTransform;
        // Groups above the canvas still count.
        UiComponents.GroupState(go, out float alpha, out bool interactable, out bool blocks);
        var local = rt.rect;
        var space = rt.screenSpace;
        visitor.Visit(new UiElement(go, rt, local, space, alpha, interactable, blocks));
        WalkChildren(go, local, space, alpha, interactable, blocks, visitor);
    }

    private static void WalkChildren(GameObject parent, Rect parentLocal, UiSpace parentSpace, float alpha, bool interactable, bool blocks, IUiVisitor visitor)
    {
        var children = parent.transform.childList;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf || go.isDestroyed) continue;
            float a = alpha; bool inter = interactable, block = blocks;
            var group = go.GetComponent<CanvasGroup>();
            if (group is not null && group.enabled)
            {
                if (group.ignoreParentGroups) { a = 1f; inter = true; block = true; }
                a *= group.alpha;
                inter &= group.interactable;
                block &= group.blocksRaycasts;
            }
            var rt = go.GetComponent<RectTransform>();
            if (rt is null)
            {
                WalkChildren(go, parentLocal, parentSpace, a, inter, block, visitor);
                continue;
            }
            var size = rt.ComputeSize(parentLocal);
            var local = new Rect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
            var space = rt.ChildSpace(parentSpace, parentLocal);
            visitor.Visit(new UiElement(go, rt, local, space, a, inter, block));
            WalkChildren(go, local, space, a, inter, block, visitor);
        }
    }
}
