namespace Hollowmere.Engine;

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
}
