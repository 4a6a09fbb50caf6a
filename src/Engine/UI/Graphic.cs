namespace Hollowmere.Engine.UI;

/// <summary>
/// Something drawn in an interface element's rectangle. The painter multiplies <see cref="color"/>
/// by the tint of the control that owns it and by the alpha of the canvas groups above. A graphic
/// with <see cref="raycastTarget"/> set catches the pointer, even when it is transparent.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>Set by a control to show its state (pressed, disabled); white when untouched.</summary>
    public Color tint { get; set; } = Color.white;
    /// <summary>A visibility fade of its own (a toggle's check mark), multiplied into the alpha.</summary>
    public float alphaMultiplier { get; set; } = 1f;

    public RectTransform rectTransform => UiComponents.RectOf(this);

    public override void Awake() => _ = rectTransform;

    /// <summary>The colour to draw with under canvas groups whose alphas multiply to <paramref name="groupAlpha"/>.</summary>
    public Color DrawColor(float groupAlpha)
    {
        var c = color * tint;
        return c with { a = c.a * alphaMultiplier * groupAlpha };
    }

    /// <summary>The largest rectangle of the given proportions (width over height) centred in <paramref name="r"/>.</summary>
    public static Rect FitInside(Rect r, float aspect)
    {
        if (r.width <= 0 || r.height <= 0 || !(aspect > 0) || float.IsInfinity(aspect)) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}

/// <summary>A sprite (or, without one, a plain rectangle) in the colour <see cref="Graphic.color"/>.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool preserveAspect;
}

/// <summary>A whole texture (a video's render texture, a picture) in the colour <see cref="Graphic.color"/>.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    /// <summary>The part of the texture shown, in 0..1 with the origin at the bottom-left.</summary>
    public Rect uvRect = new(0, 0, 1, 1);
    /// <summary>Keeps the shown part's proportions, centred in the rectangle (a square picture on a wide screen).</summary>
    public bool preserveAspect;

    /// <summary>
    /// Where the texture is drawn inside <paramref name="rect"/>: all of it, or with
    /// <see cref="preserveAspect"/> the largest centred rectangle of the shown part's proportions.
    /// </summary>
    public Rect DrawRect(Rect rect)
    {
        var t = texture;
        if (!preserveAspect || t is null || t.isDestroyed || t.width <= 0 || t.height <= 0) return rect;
        float shownWidth = t.width * MathF.Abs(uvRect.width), shownHeight = t.height * MathF.Abs(uvRect.height);
        if (shownWidth <= 0 || shownHeight <= 0) return rect;
        return FitInside(rect, shownWidth / shownHeight);
    }
}
