/*
 * Binds one row of texts to one content pack and redraws them from the pack's own flags.
 * SetContentPack stores the pack, blanks the old texts, registers for availability changes and
 * does a first refresh. DownloadUpdate then passes the row's progress and completion handlers to
 * the pack, and completion refreshes the statuses again.
 */
using System.Globalization;
using ContentPacks;

namespace ui;

/// <summary>One row of the content packs screen: the pack's name, "Local" or not, its update status and download progress.</summary>
public sealed class ContentPackItem : Component
{
    public const string localText = "Local";
    public const string notLocalText = "Not Local";
    public const string updateAvailableText = "Update Available";
    public const string upToDateText = "Up to date";
    public const string errorText = "Error";

    public Text? contentPackNameText;
    public Text? contentPackLocalStatusText;
    public Text? contentPackUpdateStatusText;
    public Text? contentPackProgressText;
    [NonSerialized] public ContentPack? contentPack;

    public void SetContentPack(ContentPack inContentPack)
    {
        contentPack = inContentPack;
        SetText(contentPackNameText, inContentPack.contentPackName);
        SetText(contentPackLocalStatusText, "");
        SetText(contentPackUpdateStatusText, "");
        SetText(contentPackProgressText, "");
        inContentPack.SetContentPackAvailabilityChangedDelegate(OnContentPackAvailabilityChanged);
        CheckAvailability();
    }

    public void CheckAvailability()
    {
        // A row with no pack yet keeps its texts as they are.
        if (contentPack is null) return;
        SetText(contentPackLocalStatusText, contentPack.IsAvailableLocally() ? localText : notLocalText);
        SetText(contentPackUpdateStatusText, contentPack.IsUpdateAvailable() ? updateAvailableText : upToDateText);
    }

    /// <summary>
    /// The argument is ignored: the refresh reads the stored pack, so a late call from an earlier
    /// pack cannot show that pack's status here.
    /// </summary>
    public void OnContentPackAvailabilityChanged(ContentPack inContentPack) => CheckAvailability();

    public void DownloadUpdate() => contentPack?.DownloadContentPackUpdate(OnContentPackLoadProgress, OnContentPackLoadComplete);

    public void Activate() => gameObject.SetActive(true);

    public void Deactivate() => gameObject.SetActive(false);

    /// <summary>
    /// Progress is a fraction, rounded to a whole percent without clamping: 0.256 gives "26%".
    /// </summary>
    public void OnContentPackLoadProgress(ContentPack inContentPack, float progress) =>
        SetText(contentPackProgressText, (progress * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%");

    public void OnContentPackLoadComplete(ContentPack inContentPack, bool success)
    {
        CheckAvailability();
        // Must come after CheckAvailability, which writes the same label; the error stays only
        // until the next refresh.
        if (!success) SetText(contentPackUpdateStatusText, errorText);
    }

    /// <summary>A row copied for a pack keeps hearing it; once the screen is gone its texts are not touched.</summary>
    private static void SetText(Text? label, string value)
    {
        if (label.Alive() is { } text) text.text = value;
    }
}
