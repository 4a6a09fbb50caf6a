using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>
/// The keyboard's (and the gamepad's) way through the controls on screen. A control can be
/// reached when it is active, interactable, seen (its groups' alpha above nothing) and a click
/// at its centre would land on it: so a dialog's shade keeps the focus inside the dialog, and a
/// screen under another is out of reach, without any screen saying so. Controls are ordered as
/// a page is read: rows from the top, each row from the left.
/// </summary>
internal sealed class UiNavigation : IUiVisitor
{
    private readonly List<(Selectable control, Rect rect)> found = new();
    private readonly List<Canvas> canvases = new();

    /// <summary>The reachable controls of the world in reading order (reused between calls).</summary>
    public IReadOnlyList<(Selectable control, Rect rect)> Reachable(World world, EventSystem events)
    {
        found.Clear();
        Canvas.GetRootCanvases(world, canvases);
        foreach (var c in canvases) UiTraversal.Walk(c, this);
        for (int i = found.Count - 1; i >= 0; i--)
        {
            var (control, rect) = found[i];
            var hit = events.RaycastTopmost(rect.center);
            if (!hit || !IsAtOrBelow(hit!, control.gameObject)) found.RemoveAt(i);
        }
        found.Sort(static (a, b) => ReadingOrder(a.rect, b.rect));
        return found;
    }

    public void Visit(in UiElement element)
    {
        if (element.alpha <= 0.01f || !element.interactable || !element.blocksRaycasts) return;
        foreach (var c in element.gameObject.components)
        {
            if (c is not Selectable s || !s.navigable || !s.IsInteractable()) continue;
            var rect = element.screenRect;
            if (rect.width <= 0 || rect.height <= 0) continue;
            found.Add((s, rect));
            return;
        }
    }

    /// <summary>The control after (or before) <paramref name="current"/>, wrapping round; the first (or last) when none is current.</summary>
    public static Selectable? Step(IReadOnlyList<(Selectable control, Rect rect)> controls, GameObject? current, int direction)
    {
        if (controls.Count == 0) return null;
        int at = -1;
        for (int i = 0; i < controls.Count; i++)
            if (ReferenceEquals(controls[i].control.gameObject, current)) { at = i; break; }
        if (at < 0) return direction > 0 ? controls[0].control : controls[^1].control;
        return controls[(at + direction + controls.Count) % controls.Count].control;
    }

    private static bool IsAtOrBelow(GameObject hit, GameObject control)
    {
        for (var t = hit.transform; t is not null; t = t.parentInternal)
            if (ReferenceEquals(t.gameObject, control)) return true;
        return false;
    }

    /// <summary>Rows first (one row when their centres are within half the smaller height), then left to right.</summary>
    private static int ReadingOrder(Rect a, Rect b)
    {
        float rowTolerance = MathF.Min(a.height, b.height) * 0.5f;
        Vector2 ca = a.center, cb = b.center;
        if (MathF.Abs(ca.Y - cb.Y) > rowTolerance) return cb.Y.CompareTo(ca.Y);   // higher on screen first
        return ca.X.CompareTo(cb.X);
    }
}
