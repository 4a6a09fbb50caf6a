namespace ui;

/// <summary>A message with one OK button.</summary>
public sealed class MessagePanel : Component
{
    /// <summary>The world's MessagePanel (a view onto its services; throws naming it when the world has none).</summary>
    public static MessagePanel instance => ServiceContainer.current.Get<MessagePanel>();

    public Text? messageText;
    [NonSerialized] public bool isActive;
    [NonSerialized] public Action? onOkAction;

    public override void Awake()
    {
        gameObject.SetActive(false);
    }

    public void Activate(string message, Action? inOnOkAction)
    {
        isActive = true;
        onOkAction = inOnOkAction;
        if (messageText) messageText.text = message;
        gameObject.SetActive(true);
    }

    /// <summary>Hides the panel; the OK callback is not called.</summary>
    public void Deactivate()
    {
        isActive = false;
        gameObject.SetActive(false);
    }

    public bool IsActive() => isActive;

    public void OnOkButtonClicked()
    {
        // Hiding comes first so that a callback which calls Activate for a follow-up message
        // leaves that message on screen.
        Deactivate();
        onOkAction?.Invoke();
    }
}
