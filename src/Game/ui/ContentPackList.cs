using ContentPacks;

namespace ui;

/// <summary>The rows of the content packs screen, copied from a hidden template and stacked downward without gaps.</summary>
public sealed class ContentPackList : Component
{
    public ContentPackItem? contentPackItemTemplate;
    [NonSerialized] public Dictionary<string, ContentPackItem> contentPackItemDictionary = new();

    public override void Awake()
    {
        gameObject.SetActive(false);
        contentPackItemTemplate.Alive()?.gameObject.SetActive(false);
    }

    /// <summary>Shows the list and builds its rows (once: the pack names are the rows' keys).</summary>
    public void Activate()
    {
        gameObject.SetActive(true);
        if (contentPackItemTemplate.Alive() is not { } template) return;
        float y = 0f;
        foreach (var pack in ContentPack.contentPackList)
        {
            var item = Instantiate(template, transform);
            item.gameObject.name = "ContentPackItem " + pack.contentPackName;
            contentPackItemDictionary.Add(pack.contentPackName, item);
            item.SetContentPack(pack);
            item.Activate();
            var rect = item.GetComponent<RectTransform>();
            if (rect is null) continue;
            rect.anchoredPosition = new Vector2(0f, y);
            y -= rect.rect.height;   // the vertical size of its rectangle
        }
    }

    public void Deactivate() => gameObject.SetActive(false);

    public void CheckForUpdates()
    {
        foreach (var item in contentPackItemDictionary.Values) item.CheckAvailability();
    }

    public void DownloadUpdates()
    {
        foreach (var item in contentPackItemDictionary.Values) item.DownloadUpdate();
    }
}
