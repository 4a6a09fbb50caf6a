using System.Numerics;

namespace Hollowmere.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The top of a tree of interface elements drawn over the finished frame. A root canvas covers
/// the screen; its size in canvas units is the screen's size divided by <see cref="scaleFactor"/>
/// (see <see cref="CanvasScaler"/>). Canvases draw in increasing <see cref="sortingOrder"/>, then
/// in the order they were enabled; inside a canvas, in hierarchy order, children over parents.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> enabledCanvases = new();

    /// <summary>
    /// The size of the screen in pixels. The window sets it every frame (and the interface painter
    /// before it draws); tests set it by hand.
    /// </summary>
    public static Vector2 screenSize { get; set; } = new(1280, 720);

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;

    public RectTransform rectTransform => UiComponents.RectOf(this);

    /// <summary>Canvas units to screen pixels: from a <see cref="CanvasScaler"/> on the object, else 1.</summary>
    public float scaleFactor
    {
        get
        {
            var scaler = gameObject.GetComponent<CanvasScaler>();
            if (scaler is null || !scaler.enabled) return 1f;
            var f = scaler.ComputeScaleFactor(screenSize);
            return f > 0 && float.IsFinite(f) ? f : 1f;
        }
    }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 size => screenSize / scaleFactor;

    internal Vector2 pivotOnScreen => rectTransform.pivot * screenSize;

    /// <summary>True unless an ancestor also carries an enabled canvas (a nested canvas draws with its parent).</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parentInternal; t is not null; t = t.parentInternal)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) return false;
            }
            return true;
        }
    }

    public override void Awake() => _ = rectTransform;

    public override void OnEnable()
    {
        if (!enabledCanvases.Contains(this)) enabledCanvases.Add(this);
    }

    public override void OnDisable() => enabledCanvases.Remove(this);

    public override void OnDestroy() => enabledCanvases.Remove(this);

    /// <summary>
    /// Fills <paramref name="results"/> with the world's active root overlay canvases in drawing
    /// order (sorting order, then the order they were enabled). Allocates nothing once the list has grown.
    /// </summary>
    public static void GetRootCanvases(World world, List<Canvas> results)
    {
        results.Clear();
        foreach (var c in enabledCanvases)
        {
            if (c.isDestroyed || !c.isActiveAndEnabled || !ReferenceEquals(c.gameObject.world, world)) continue;
            if (c.renderMode != RenderMode.ScreenSpaceOverlay || !c.isRootCanvas) continue;
            // Insertion keeps equal sorting orders in enable order.
            int i = results.Count;
            while (i > 0 && results[i - 1].sortingOrder > c.sortingOrder) i--;
            results.Insert(i, c);
        }
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// Sizes a canvas for the screen. With <see cref="ScaleMode.ScaleWithScreenSize"/> the canvas
/// behaves as if the screen had <see cref="referenceResolution"/>, matching the width (0), the
/// height (1) or a blend of the two in log space, so panels keep their proportions on any window.
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;
    /// <summary>The scale factor in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float ComputeScaleFactor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float logWidth = MathF.Log2(screen.X / referenceResolution.X);
        float logHeight = MathF.Log2(screen.Y / referenceResolution.Y);
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}

/// <summary>
/// Fades and locks a subtree: <see cref="alpha"/> multiplies every colour below, a group that is
/// not <see cref="interactable"/> makes the controls below ignore input, and one that does not
/// <see cref="blocksRaycasts"/> lets the pointer pass through its subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>When set, groups above this one have no effect on its subtree.</summary>
    public bool ignoreParentGroups;
}

internal static class UiComponents
{
    /// <summary>The element's rectangle transform, added when the object has none yet.</summary>
    internal static RectTransform RectOf(Component c) =>
        c.gameObject.GetComponent<RectTransform>() ?? c.gameObject.AddComponent<RectTransform>();

    /// <summary>The combined effect of the canvas groups on and above an object.</summary>
    internal static void GroupState(GameObject go, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f; interactable = true; blocksRaycasts = true;
        for (var t = go.transform; t is not null; t = t.parentInternal)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            alpha *= g.alpha;
            interactable &= g.interactable;
            blocksRaycasts &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
    }
}
