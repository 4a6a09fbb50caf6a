using System.Numerics;
using ui;
using static Hollowmere.App.Scene.ScreensSetup;

namespace Hollowmere.App.Scene;

/// <summary>What <see cref="DownloadScreenSetup.Build"/> made.</summary>
public sealed class DownloadScreenParts
{
    public required DownloadScreen downloadScreen { get; init; }
    /// <summary>The start panel's button that opens the screen.</summary>
    public required Button downloadsButton { get; init; }
    public required Button downloadButton { get; init; }
    public required Button retryButton { get; init; }
    public required Button closeButton { get; init; }
}

/// <summary>
/// The content packs screen on the screens canvas, above the start screen: a darkened backdrop
/// that takes the pointer, a card with one row per pack (name, "Local" or not, update status,
/// progress) and the Download, Retry and Close buttons; and the start panel's "Downloads"
/// button that opens it.
/// </summary>
public static class DownloadScreenSetup
{
    public const float rowHeight = 62f;
    private static readonly Vector2 cardSize = new(820, 470);

    public static DownloadScreenParts Build(GameScreens screens)
    {
        var canvas = screens.screensCanvas.gameObject;
        // Active while it is built: the list wakes (hiding itself and its template) before the screen hides the whole.
        var root = Stretched(canvas, "DownloadScreen");
        var backdrop = root.AddComponent<Image>();   // also keeps the start screen's buttons from the pointer
        backdrop.sprite = DownloadScreenArt.Backdrop(640, 360);

        var cardRect = Element(root, "ContentPackCard", new Vector2(0.5f, 0.5f), new Vector2(0, 0), cardSize);
        var card = cardRect.gameObject;
        var cardImage = card.AddComponent<Image>();
        cardImage.sprite = DownloadScreenArt.Ledger((int)cardSize.X / 2, (int)cardSize.Y / 2);
        cardImage.raycastTarget = false;

        Label(card, "Title", "DOWNLOADS", 40, ink, new Vector2(0, -46), new Vector2(700, 52), TextAnchor.MiddleCenter);
        Label(card, "Subtitle", "what the house keeps of her", 18, dimInk, new Vector2(0, -84), new Vector2(700, 26), TextAnchor.MiddleCenter);
        float headerY = -126;
        Column(card, "PackHeader", "Pack", headerY, ColumnX.name, 15, dimInk);
        Column(card, "LocalHeader", "On this machine", headerY, ColumnX.local, 15, dimInk);
        Column(card, "UpdateHeader", "Status", headerY, ColumnX.update, 15, dimInk);
        Column(card, "ProgressHeader", "Progress", headerY, ColumnX.progress, 15, dimInk, TextAnchor.MiddleRight);
        Rule(card, "HeaderRule", headerY - 18, new Color(blood.r, blood.g, blood.b, 0.8f));

        var listRect = Element(card, "ContentPackList", new Vector2(0.5f, 1), new Vector2(0, headerY - 22 - 100), new Vector2(cardSize.X - 60, 200));
        listRect.pivot = new Vector2(0.5f, 1);
        listRect.anchoredPosition = new Vector2(0, headerY - 22);
        var template = RowTemplate(listRect.gameObject);
        listRect.gameObject.SetActive(false);   // wakes with its template set, and then hides itself and the template
        var list = listRect.gameObject.AddComponent<ContentPackList>();
        list.contentPackItemTemplate = template;
        listRect.gameObject.SetActive(true);

        var download = Plate(card, "DownloadButton", "Download", new Vector2(-220, 48));
        var retry = Plate(card, "RetryButton", "Retry", new Vector2(0, 48));
        var close = Plate(card, "CloseButton", "Close", new Vector2(220, 48));

        var screen = root.AddService<DownloadScreen>();   // wakes: hides itself until opened
        screen.contentPackList = list;
        download.onClick.AddListener(screen.OnDownloadClicked);
        retry.onClick.AddListener(screen.OnRetryClicked);
        close.onClick.AddListener(screen.OnCloseClicked);

        var startPanel = screens.startScreen.startPanel!;
        var opener = Element(startPanel, "DownloadsButton", new Vector2(1, 0), new Vector2(-130, 46), new Vector2(210, 48));
        var downloads = MakeButton(opener.gameObject, "Downloads", 20, new Vector2(210, 48));
        downloads.onClick.AddListener(screen.Activate);

        return new DownloadScreenParts { downloadScreen = screen, downloadsButton = downloads, downloadButton = download, retryButton = retry, closeButton = close };
    }

    /// <summary>The x of each column's centre in a row as wide as the list.</summary>
    private static class ColumnX
    {
        public const float name = -360, local = -90, update = 110, progress = 360;
    }

    private static ContentPackItem RowTemplate(GameObject list)
    {
        var rect = Element(list, "ContentPackItemTemplate", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(cardSize.X - 60, rowHeight));
        rect.pivot = new Vector2(0.5f, 1);
        var row = rect.gameObject;
        float y = -rowHeight / 2;
        var item = row.AddComponent<ContentPackItem>();
        item.contentPackNameText = Column(row, "ContentPackNameText", "", y, ColumnX.name, 26, ink, width: 260);
        item.contentPackLocalStatusText = Column(row, "ContentPackLocalStatusText", "", y, ColumnX.local, 19, dimInk);
        item.contentPackUpdateStatusText = Column(row, "ContentPackUpdateStatusText", "", y, ColumnX.update, 19, new Color(0.78f, 0.5f, 0.44f, 1f));
        item.contentPackProgressText = Column(row, "ContentPackProgressText", "", y, ColumnX.progress, 22, ink, TextAnchor.MiddleRight);
        Rule(row, "RowRule", -rowHeight + 1, new Color(0.3f, 0.08f, 0.07f, 0.55f));
        return item;
    }

    /// <summary>A cell whose left edge sits at <paramref name="x"/> from the parent's middle (right edge for right-aligned cells).</summary>
    private static Text Column(GameObject parent, string name, string text, float y, float x, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleLeft, float width = 190)
    {
        float centre = alignment == TextAnchor.MiddleRight ? x - width / 2 : x + width / 2;
        var label = Label(parent, name, text, fontSize, color, new Vector2(centre, y), new Vector2(width, 30), alignment);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        return label;
    }

    private static void Rule(GameObject parent, string name, float y, Color color)
    {
        var rect = Element(parent, name, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(cardSize.X - 70, 1));
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
    }

    private static Button Plate(GameObject card, string name, string label, Vector2 fromBottom)
    {
        var rect = Element(card, name, new Vector2(0.5f, 0), fromBottom, new Vector2(190, 52));
        return MakeButton(rect.gameObject, label, 22, new Vector2(190, 52));
    }
}
