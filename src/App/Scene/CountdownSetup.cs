using System.Numerics;
using ui;

namespace Hollowmere.App.Scene;

/// <summary>The countdown of the days left: one line of text at the top centre of the overlay canvas.</summary>
public static class CountdownSetup
{
    private static readonly Color countdownColor = new(0.93f, 0.88f, 0.84f, 0.95f);

    /// <summary>Builds the panel under the canvas. It hides itself at once and shows when play asks.</summary>
    public static TimeCodePanel Build(Canvas overlayCanvas)
    {
        var go = new GameObject("TimeCodePanel");
        go.transform.SetParent(overlayCanvas.transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0.5f, 1f);
        rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0, -28);
        rect.sizeDelta = new Vector2(560, 48);

        var text = go.AddComponent<Text>();
        text.fontSize = 30;
        text.color = countdownColor;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;

        // Added last, on an active object: it wakes now, with its text set, and hides itself.
        var panel = go.AddService<TimeCodePanel>();
        panel.timeCodeText = text;
        return panel;
    }
}
