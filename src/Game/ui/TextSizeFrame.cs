namespace ui;

/// <summary>
/// Holds one phone-style overlay at the player's text size ("TextSize", 100% to 200%): the frame
/// takes the overlay's place and grows about the overlay's own pivot, never past the screen.
/// </summary>
public sealed class TextSizeFrame : Component
{
    /// <summary>The size the frame is laid out at, canvas units (the overlay's).</summary>
    public Vector2 size;
    public Vector2 referenceResolution = new(1280, 720);

    [NonSerialized] private float applied = -1f;

    public override void Update()
    {
        float scale = AccessibilitySettings.textScale;
        if (size.X > 0) scale = MathF.Min(scale, referenceResolution.X / size.X);
        if (size.Y > 0) scale = MathF.Min(scale, referenceResolution.Y / size.Y);
        if (scale == applied) return;
        applied = scale;
        transform.localScale = new Vector3(scale, scale, scale);
    }
}
