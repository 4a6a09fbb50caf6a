using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>
/// The rectangle of an interface element, laid out inside its parent's rectangle. It sits beside
/// the object's <see cref="Transform"/>: the anchors (fractions of the parent's rectangle) give a
/// reference area, <see cref="sizeDelta"/> adds to its size, the pivot (a fraction of this
/// rectangle) sits at <see cref="anchoredPosition"/> from the anchors' point, and the uniform scale
/// is <c>transform.localScale.X</c>, applied about the pivot to this element and its children.
/// Units are canvas units (screen pixels divided by the canvas scale factor), y up.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 anchorMinValue = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivotValue = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchoredPositionValue;
    [SerializeField] private Vector2 sizeDeltaValue = new(100, 100);

    public Vector2 anchorMin { get => anchorMinValue; set => anchorMinValue = value; }
    public Vector2 anchorMax { get => anchorMaxValue; set => anchorMaxValue = value; }
    public Vector2 pivot { get => pivotValue; set => pivotValue = value; }
    public Vector2 anchoredPosition { get => anchoredPositionValue; set => anchoredPositionValue = value; }
    public Vector2 sizeDelta { get => sizeDeltaValue; set => sizeDeltaValue = value; }

    /// <summary>The uniform scale about the pivot (the transform's x scale).</summary>
    public float scale => transform.localScale.X;

    /// <summary>Stretches the element over its whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        anchoredPositionValue = Vector2.Zero;
        sizeDeltaValue = Vector2.Zero;
    }

    /// <summary>The nearest ancestor's rectangle transform, or null at the top of a canvas.</summary>
    public RectTransform? parentRect
    {
        get
        {
            if (IsCanvasRoot) return null;
            for (var t = transform.parentInternal; t is not null; t = t.parentInternal)
            {
                var rt = t.gameObject.GetComponent<RectTransform>();
                if (rt is not null) return rt;
            }
            return null;
        }
    }

    /// <summary>True when this element is the top of a root canvas: it covers the screen.</summary>
    internal bool IsCanvasRoot
    {
        get
        {
            var canvas = gameObject.GetComponent<Canvas>();
            return canvas is not null && canvas.isRootCanvas;
        }
    }

    /// <summary>This rectangle in its own coordinates: the pivot is at (0, 0).</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize(ParentLocalRect());
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    private Rect ParentLocalRect()
    {
        var p = parentRect;
        if (p is not null) return p.rect;
        var s = Canvas.screenSize;
        return new Rect(0, 0, s.X, s.Y);
    }

    internal Vector2 ComputeSize(Rect parent)
    {
        if (IsCanvasRoot) return gameObject.GetComponent<Canvas>()!.size;
        return (anchorMaxValue - anchorMinValue) * parent.size + sizeDeltaValue;
    }

    /// <summary>Where this element's pivot sits in the parent's coordinates.</summary>
    internal Vector2 PivotInParent(Rect parent)
    {
        var reference = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
        return parent.min + reference * parent.size + anchoredPositionValue;
    }

    /// <summary>How this element's own coordinates map to screen pixels.</summary>
    public UiSpace screenSpace
    {
        get
        {
            if (IsCanvasRoot)
            {
                var canvas = gameObject.GetComponent<Canvas>()!;
                return new UiSpace(canvas.pivotOnScreen, canvas.scaleFactor * scale);
            }
            var parent = parentRect;
            if (parent is null)
            {
                // Not inside a canvas: laid out over the screen at one pixel a unit.
                var s = Canvas.screenSize;
                var screen = new Rect(0, 0, s.X, s.Y);
                return new UiSpace(PivotInParent(screen), scale);
            }
            return ChildSpace(parent.screenSpace, parent.rect);
        }
    }

    internal UiSpace ChildSpace(UiSpace parentSpace, Rect parentLocal) =>
        new(parentSpace.ToScreen(PivotInParent(parentLocal)), parentSpace.scale * scale);

    /// <summary>This rectangle in screen pixels from the bottom-left.</summary>
    public Rect screenRect => screenSpace.ToScreen(rect);

    /// <summary>Corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = screenRect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }
}

/// <summary>A map from an element's own coordinates to screen pixels: screen = origin + scale × local.</summary>
public readonly record struct UiSpace(Vector2 origin, float scale)
{
    public Vector2 ToScreen(Vector2 local) => origin + local * scale;
    public Rect ToScreen(Rect local) => new(origin.X + local.x * scale, origin.Y + local.y * scale, local.width * scale, local.height * scale);

    /// <summary>False when the element is scaled to nothing.</summary>
    public bool TryToLocal(Vector2 screen, out Vector2 local)
    {
        if (scale == 0 || !float.IsFinite(scale)) { local = Vector2.Zero; return false; }
        local = (screen - origin) / scale;
        return true;
    }
}
