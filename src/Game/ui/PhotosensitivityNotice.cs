namespace ui;

/// <summary>
/// The photosensitivity notice a new player sees before anything of the story plays (on the
/// first launch, before the start screen's logo): what flashes in the game, and the choice that
/// sets "ReduceFlashing". Once answered it is not asked again; the setting stays in the settings
/// for the player to change. "Reduce flashing" has the focus, so Enter or A takes the calm look.
/// </summary>
public sealed class PhotosensitivityNotice : Component
{
    /// <summary>The world's PhotosensitivityNotice (a view onto its services; throws naming it when the world has none).</summary>
    public static PhotosensitivityNotice instance => ServiceContainer.current.Get<PhotosensitivityNotice>();

    public const string Title = "Photosensitivity warning";
    public const string Body =
        "A very small number of people may have a seizure when they see certain lights, patterns or flashing images, " +
        "including some in video games, even with no history of epilepsy.\n\n" +
        "This story has a flickering and strobing torch, screen glitches, and sudden cuts to black and fades to white. " +
        "Stop playing at once if you feel dizzy, your sight blurs or your eyes or face twitch.\n\n" +
        "Reduce flashing keeps the torch and the screen to slow, gentle changes of light. The story stays the same. " +
        "You can change this later in Settings.";
    public const string ReduceText = "Reduce flashing";
    public const string AsMadeText = "Play as made";

    public GameObject? panel;
    public Button? reduceButton;
    public Button? asMadeButton;

    [NonSerialized] private Action? onAnswered;

    public bool isOpen => panel is not null && panel && panel.activeInHierarchy;

    public override void Awake()
    {
        panel.Alive()?.SetActive(false);
    }

    public override void Start()
    {
        reduceButton?.onClick.AddListener(OnReduceFlashingPressed);
        asMadeButton?.onClick.AddListener(OnPlayAsMadePressed);
    }

    /// <summary>Opens the notice if the player has not answered it yet; true when it opened (<paramref name="answered"/> follows the answer).</summary>
    public bool OpenIfUnanswered(Action answered)
    {
        if (AccessibilitySettings.photosensitivityAnswered) return false;
        onAnswered = answered;
        panel.Alive()?.SetActive(true);
        if (EventSystem.current.Alive() is { } events && reduceButton is not null) events.SetSelectedGameObject(reduceButton.gameObject);
        Debug.Log("PHOTOSENSITIVITY NOTICE");
        return true;
    }

    public void OnReduceFlashingPressed() => Answer(true);

    public void OnPlayAsMadePressed() => Answer(false);

    private void Answer(bool reduceFlashing)
    {
        if (!isOpen) return;
        AccessibilitySettings.reduceFlashing = reduceFlashing;
        Debug.Log("PHOTOSENSITIVITY: REDUCE FLASHING " + (reduceFlashing ? "true" : "false"));
        panel.Alive()?.SetActive(false);
        if (EventSystem.current.Alive() is { } events) events.SetSelectedGameObject(null);
        var next = onAnswered;
        onAnswered = null;
        next?.Invoke();
    }
}
