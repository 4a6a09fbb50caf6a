namespace ui;

/// <summary>
/// The overlays' pop: a circular ease-out while popping in, a circular ease-in while popping
/// out; the panel grows from 30 % of its size with the alpha.
/// </summary>
public static class PopEasing
{
    public const float startScale = 0.3f;

    /// <summary>Alpha at <paramref name="t"/> seconds into a fade of <paramref name="duration"/> from <paramref name="start"/> by <paramref name="change"/>.</summary>
    public static float Alpha(bool poppingIn, float t, float start, float change, float duration) => poppingIn
        ? start + change * MathF.Sqrt(1f - (t / duration - 1f) * (t / duration - 1f))
        : start - change * (MathF.Sqrt(1f - (t / duration) * (t / duration)) - 1f);

    /// <summary>The uniform scale for an alpha: a straight blend from 0.3 to 1.</summary>
    public static float Scale(float alpha) => startScale + (1f - startScale) * Mathf.Clamp01(alpha);

    public static void Apply(CanvasGroup? group, RectTransform? rect, float alpha)
    {
        if (group) group.alpha = alpha;
        if (rect)
        {
            float s = Scale(alpha);
            rect.transform.localScale = new Vector3(s, s, s);
        }
    }
}
