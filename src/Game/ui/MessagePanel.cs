/*
 * Shows one message at a time and waits for OK. Activate replaces the text and the callback of the
 * message before it, and OnOkButtonClicked hides the panel and then runs that callback.
 */
namespace ui;

/// <summary>A message with one OK button.</summary>
public sealed class MessagePanel : Component
{
    public static MessagePanel? instance { get => WorldLocal<MessagePanel>.value; set => WorldLocal<MessagePanel>.value = value; }

    public Text? messageText;
    [NonSerialized] public bool isActive;
    [NonSerialized] public Action? onOkAction;

    public override void Awake()
    {
        instance = this;
        gameObject.SetActive(false);
    }

    public override void OnDestroy() { if (ReferenceEquals(instance, this)) instance = null; }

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
