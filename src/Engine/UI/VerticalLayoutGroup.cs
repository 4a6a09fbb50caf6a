using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>
/// Stacks its active children from <see cref="top"/> downwards, each below the one before with
/// <see cref="spacing"/> between, so a column of buttons closes up when one of them is hidden.
/// Positions are anchored positions (y up): the first child's centre at <see cref="top"/>.
/// </summary>
public sealed class VerticalLayoutGroup : Component, IRunsWhilePaused
{
    public float top;
    public float spacing = 16f;

    public override void LateUpdate() => Arrange();

    public void Arrange()
    {
        float y = top;
        bool first = true;
        foreach (var child in transform.childList)
        {
            if (!child.gameObject.activeSelf) continue;
            var rt = child.gameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            float h = rt.sizeDelta.Y;
            if (!first) y -= h * 0.5f;
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
            y -= h * 0.5f + spacing;
            first = false;
        }
    }
}
