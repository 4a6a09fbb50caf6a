using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>Conversions between screen points (pixels from the bottom-left) and element rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in the rectangle's own coordinates (the pivot at the origin). The camera is
    /// ignored: every canvas is an overlay. False when the rectangle is scaled to nothing.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        _ = camera;
        return rect.screenSpace.TryToLocal(screenPoint, out localPoint);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, object? camera = null)
    {
        _ = camera;
        return rect.screenRect.Contains(screenPoint);
    }
}
