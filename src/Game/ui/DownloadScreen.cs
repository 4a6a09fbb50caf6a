using ContentPacks;

namespace ui;

/// <summary>
/// The content packs screen: one row per pack with its local and update status and the progress of
/// a running download, and three buttons: download every pack, retry (refresh the rows' texts) and
/// close. The packs are checked the first time it is shown.
/// </summary>
public sealed class DownloadScreen : Component
{
    /// <summary>The world's DownloadScreen (a view onto its services; throws naming it when the world has none).</summary>
    public static DownloadScreen instance => ServiceContainer.current.Get<DownloadScreen>();

    public ContentPackList? contentPackList;
    /// <summary>Told when the screen closes (the window opened on this screen alone quits then).</summary>
    [NonSerialized] public Action? onDeactivatedAction;
    [NonSerialized] public bool isActive;
    [NonSerialized] private bool hasBeenShown;
    [NonSerialized] private GameObject? focusBefore;

    public override void Awake()
    {
        gameObject.SetActive(false);
    }

    public void Activate()
    {
        isActive = true;
        gameObject.SetActive(true);
        TakeFocus();
        if (hasBeenShown) return;
        hasBeenShown = true;
        ContentPack.CheckLocalAvailabilityForAllContentPacks();
        contentPackList.Alive()?.Activate();
    }

    public void Deactivate()
    {
        isActive = false;
        gameObject.SetActive(false);
        GiveFocusBack();
        onDeactivatedAction?.Invoke();
    }

    /// <summary>The keyboard lands on the screen's first button (Download); what had it before gets it back at closing.</summary>
    private void TakeFocus()
    {
        var events = EventSystem.current.Alive();
        if (events is null || GetComponentInChildren<Button>() is not { } first) return;
        if (!ReferenceEquals(events.currentSelectedGameObject, first.gameObject)) focusBefore = events.currentSelectedGameObject;
        events.SetSelectedGameObject(first.gameObject);
    }

    private void GiveFocusBack()
    {
        var events = EventSystem.current.Alive();
        var before = focusBefore;
        focusBefore = null;
        if (events is not null) events.SetSelectedGameObject(before && before!.activeInHierarchy ? before : null);
    }

    /// <summary>Every pack is fetched, whatever its status.</summary>
    public void OnDownloadClicked() => contentPackList.Alive()?.DownloadUpdates();

    /// <summary>Refreshes the rows from the packs' flags as they stand; no check is run again.</summary>
    public void OnRetryClicked() => contentPackList.Alive()?.CheckForUpdates();

    public void OnCloseClicked() => Deactivate();
}
