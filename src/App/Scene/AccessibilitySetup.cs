/*
 * Assembles the accessibility layer of a scene in code. Build makes the given world current, loads
 * the captions table if there is one, wraps each overlay panel in a frame that follows the text
 * size, and then makes two separate canvases, one for the notice and one for the captions. Their
 * sorting orders, not the order of building, decide which lies on top. Caption lines and the
 * notice panel start inactive, while the components that hold them sit on active canvas roots.
 */
using System.Numerics;
using ui;

namespace Hollowmere.App.Scene;

/// <summary>What <see cref="AccessibilitySetup.Build"/> made.</summary>
public sealed class AccessibilityParts
{
    public required PhotosensitivityNotice notice { get; init; }
    public required CaptionsOverlay captions { get; init; }
}

/// <summary>
/// The scene's accessibility parts: the captions at the foot of the screen (a canvas above the
/// picture, so a calm picture never blurs them), the phone-style overlays held in frames that
/// follow the text size, and the photosensitivity notice over everything but the quit question.
/// </summary>
public static class AccessibilitySetup
{
    /// <summary>
    /// Higher orders draw later, so the notice at 900 covers the captions at 250.
    /// </summary>
    public const int captionsSortingOrder = 250;
    public const int noticeSortingOrder = 900;

    private static readonly Color ink = new(0.9f, 0.86f, 0.8f, 1f);
    private static readonly Color captionInk = new(1f, 1f, 0.96f, 1f);
    private static readonly Color captionBack = new(0f, 0f, 0f, 1f);

    /// <summary>Call after the effects (their overlay panels) and before the screens.</summary>
    /// <param name="captionsText">The captions of the game's own sounds (the app bundle's).</param>
    public static AccessibilityParts Build(World world, string? captionsText, params Component[] overlayPanels)
    {
        // Has to come first: the objects below are created without naming a world, so they rely on
        // the current one.
        world.MakeCurrent();
        // Without a text no table is added, but the overlay is still built and returned.
        if (captionsText is not null) CaptionLibrary.AddTable(captionsText);
        foreach (var panel in overlayPanels) HoldAtTextSize(panel.gameObject);
        EventSystem.AddTo(world);
        return new AccessibilityParts { notice = BuildNotice(), captions = BuildCaptions() };
    }

    /// <summary>Puts a frame in the overlay's place that scales it with the text size.</summary>
    private static void HoldAtTextSize(GameObject panel)
    {
        var rect = panel.GetComponent<RectTransform>();
        var parent = panel.transform.parent;
        // A panel without a RectTransform or a parent has no place to copy, so it stays as it is
        // and does not follow the text size.
        if (rect is null || parent is null) return;
        var frameObject = new GameObject(panel.name + "TextSize");
        frameObject.transform.SetParent(parent, false);
        var frameRect = frameObject.AddComponent<RectTransform>();
        // The frame copies the panel's whole placement before the panel's own values are
        // overwritten below; in the other order it would copy a stretched, zero-sized rectangle.
        frameRect.anchorMin = rect.anchorMin;
        frameRect.anchorMax = rect.anchorMax;
        frameRect.pivot = rect.pivot;
        frameRect.anchoredPosition = rect.anchoredPosition;
        frameRect.sizeDelta = rect.sizeDelta;
        // The frame also gets the unscaled size as its base. A panel of 300 by 200 gives a frame
        // with size 300 by 200.
        frameObject.AddComponent<TextSizeFrame>().size = rect.sizeDelta;
        panel.transform.SetParent(frameObject.transform, false);
        // Anchors at opposite corners with no offset or extra size make the panel fill the frame
        // exactly, so from here on the frame alone decides where it lies and how large it is.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = Vector2.Zero;
    }

    private static CaptionsOverlay BuildCaptions()
    {
        var root = new GameObject("CaptionsCanvas");
        root.AddComponent<Canvas>().sortingOrder = captionsSortingOrder;
        root.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280, 720);
        var overlay = root.AddService<CaptionsOverlay>();
        // Parallel arrays: index i in both belongs to the same line, its background and its text.
        // They are as long as the overlay's MaxLines.
        var backs = new Image[CaptionsOverlay.MaxLines];
        var texts = new Text[CaptionsOverlay.MaxLines];
        for (int i = 0; i < backs.Length; i++)
        {
            // Every line starts at the same spot at the bottom centre; nothing here spaces them
            // out. The text box is 20 narrower and 10 lower than its background, which leaves a
            // margin of 10 at the sides and 5 above and below.
            var back = Element(root, "CaptionLine" + i, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(400, 40));
            back.pivot = new Vector2(0.5f, 0f);
            var image = back.gameObject.AddComponent<Image>();
            image.color = captionBack;
            // Captions lie above other canvases, so neither background nor text may catch clicks
            // meant for what is underneath.
            image.raycastTarget = false;
            var label = Element(back.gameObject, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 30)).gameObject.AddComponent<Text>();
            label.color = captionInk;
            label.fontSize = CaptionsOverlay.BaseFontSize;
            label.alignment = TextAnchor.MiddleCenter;
            label.raycastTarget = false;
            // Hidden until needed; the overlay reaches the line through the references stored
            // next.
            back.gameObject.SetActive(false);
            backs[i] = image;
            texts[i] = label;
        }
        overlay.backgrounds = backs;
        overlay.texts = texts;
        return overlay;
    }

    private static PhotosensitivityNotice BuildNotice()
    {
        var root = new GameObject("PhotosensitivityCanvas");
        root.AddComponent<Canvas>().sortingOrder = noticeSortingOrder;
        root.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280, 720);

        // The panel is a child of the canvas, so it can be switched off without disabling the
        // notice component on the root.
        var panel = new GameObject("PhotosensitivityPanel");
        panel.transform.SetParent(root.transform, false);
        panel.AddComponent<RectTransform>().Stretch();
        // Solid: nothing of the game shows (or flashes) behind the notice.
        panel.AddComponent<Image>().color = new Color(0.02f, 0.015f, 0.015f, 1f);

        var title = Element(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(900, 60)).gameObject.AddComponent<Text>();
        title.text = PhotosensitivityNotice.Title;
        title.fontSize = 40;
        title.color = new Color(0.85f, 0.25f, 0.2f, 1f);
        title.alignment = TextAnchor.MiddleCenter;
        title.raycastTarget = false;

        // At the reference height of 720 the body's lower edge is 200 above the bottom (360 + 30 -
        // 190), clear of the buttons, whose tops are at 144.
        var body = Element(panel, "Body", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(940, 380)).gameObject.AddComponent<Text>();
        body.text = PhotosensitivityNotice.Body;
        body.fontSize = 22;
        body.lineSpacing = 1.15f;
        body.color = ink;
        body.alignment = TextAnchor.MiddleCenter;
        body.raycastTarget = false;

        var notice = root.AddService<PhotosensitivityNotice>();
        notice.panel = panel;
        // Positions give each button's bottom centre. At 300 wide they span -320 to -20 and 20 to
        // 320, which leaves 40 between them.
        notice.reduceButton = NoticeButton(panel, "ReduceFlashingButton", PhotosensitivityNotice.ReduceText, new Vector2(-170, 84), new Color(0.45f, 0.1f, 0.08f, 1f));
        notice.asMadeButton = NoticeButton(panel, "PlayAsMadeButton", PhotosensitivityNotice.AsMadeText, new Vector2(170, 84), new Color(0.2f, 0.2f, 0.22f, 1f));
        // Switched off last, once its contents are built and handed to the notice.
        panel.SetActive(false);
        return notice;
    }

    /// <summary>
    /// Attaches no click handler; the button is only returned for the notice to hold. The label
    /// ignores the pointer so that the press lands on the background, which is on the button's own
    /// object.
    /// </summary>
    private static Button NoticeButton(GameObject parent, string name, string label, Vector2 position, Color colour)
    {
        var rect = Element(parent, name, new Vector2(0.5f, 0f), position, new Vector2(300, 60));
        var back = rect.gameObject.AddComponent<Image>();
        back.color = colour;
        var text = Element(rect.gameObject, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60)).gameObject.AddComponent<Text>();
        text.text = label;
        text.fontSize = 26;
        text.color = Color.white;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        return button;
    }

    private static RectTransform Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rect = go.AddComponent<RectTransform>();
        // One point serves as both anchors and the pivot, so position is the offset between that
        // point on the parent and the same point on the element: anchor (0.5, 1) with y at -92
        // puts the top edge 92 below the parent's top. As the anchors coincide, sizeDelta is the
        // actual size.
        rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }
}
