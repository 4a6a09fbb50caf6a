using System.Numerics;
using Hollowmere.Platform.Input;

namespace Hollowmere.App.Desktop;

/// <summary>
/// Leaving the game: Esc frees the mouse; Esc again (or Ctrl+Q) asks "Quit?" with Yes and No.
/// Esc inside a text field belongs to the field. Yes has the focus when it opens, so Enter
/// quits; Esc (or No) goes back to the control that had the focus before. The host ends its loop
/// when <see cref="quitRequested"/> is set.
/// </summary>
public sealed class QuitDialog : Component, IRunsWhilePaused
{
    public const string Question = "Quit?";

    public DesktopInput? input;
    /// <summary>Whether mouse look holds the pointer now (the desktop input's, unless a test gives its own).</summary>
    public Func<bool>? isPointerCaptured;
    public GameObject? panel;
    public Button? yesButton, noButton;
    /// <summary>True when another menu took this frame's Esc (the pause menu, the settings); then Esc asks nothing.</summary>
    public Func<bool>? escapeTaken;

    public bool quitRequested { get; private set; }
    /// <summary>
    /// The panel's own active flag is the only record of being open, so hiding the panel by other
    /// means also closes the dialog.
    /// </summary>
    public bool isOpen => panel is not null && panel.activeSelf;

    // Whether the pointer was captured when the last frame ended: the Esc that frees it asks nothing.
    private bool wasCaptured;
    private GameObject? focusBefore;

    public override void Start()
    {
        yesButton?.onClick.AddListener(Quit);
        noButton?.onClick.AddListener(Close);
    }

    public override void Update()
    {
        bool escape = Input.GetKeyDown(KeyCode.Escape);
        bool ctrlQ = Input.GetKeyDownWith(KeyCode.Q, KeyCode.LeftControl);
        if (isOpen)
        {
            if (escape) Close();
        }
        else if (ctrlQ || (escape && !wasCaptured && !TextFieldHasFocus() && escapeTaken?.Invoke() != true)) Open();
    }

    /// <summary>
    /// Stored after Update, so Update compares with the previous frame. Captured at the end of
    /// frame 10, an Esc in frame 11 opens nothing; once the pointer is free, an Esc in frame 12
    /// does.
    /// </summary>
    public override void LateUpdate() => wasCaptured = isPointerCaptured?.Invoke() ?? input?.pointerCaptured ?? false;

    public void Open()
    {
        input?.Release();
        panel?.SetActive(true);
        var events = EventSystem.current.Alive();
        if (events is null || yesButton is null) return;
        focusBefore = events.currentSelectedGameObject;
        events.SetSelectedGameObject(yesButton.gameObject);
    }

    public void Close()
    {
        panel?.SetActive(false);
        var events = EventSystem.current.Alive();
        if (events is null) return;
        var before = focusBefore;
        focusBefore = null;
        events.SetSelectedGameObject(before && before!.activeInHierarchy ? before : null);
    }

    public void Quit() => quitRequested = true;

    private static bool TextFieldHasFocus() =>
        EventSystem.current.Alive()?.currentSelectedGameObject.Alive()?.GetComponent<InputField>() is not null;

    /// <summary>The dialog over everything: a dimmed screen, the question, Yes and No.</summary>
    public static QuitDialog Build(DesktopInput? input)
    {
        var root = new GameObject("QuitDialog");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 1000;
        root.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280, 720);
        EventSystem.AddTo(root.world);

        var panel = new GameObject("QuitPanel");
        panel.transform.SetParent(root.transform, false);
        var shade = panel.AddComponent<RectTransform>();
        shade.Stretch();
        panel.AddComponent<Image>().color = new Color(0, 0, 0, 0.7f);

        var box = Element("Box", panel.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 200));
        box.gameObject.AddComponent<Image>().color = new Color(0.07f, 0.05f, 0.05f, 0.95f);
        var question = Element("Question", box.transform, new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(380, 60)).gameObject.AddComponent<Text>();
        question.text = Question;
        question.fontSize = 40;
        question.color = new Color(0.9f, 0.82f, 0.74f);
        question.alignment = TextAnchor.MiddleCenter;
        question.raycastTarget = false;

        var dialog = root.AddComponent<QuitDialog>();
        dialog.input = input;
        dialog.panel = panel;
        dialog.yesButton = ButtonAt(box.transform, "Yes", new Vector2(-95, 34), new Color(0.45f, 0.1f, 0.08f, 0.95f));
        dialog.noButton = ButtonAt(box.transform, "No", new Vector2(95, 34), new Color(0.2f, 0.2f, 0.22f, 0.95f));
        panel.SetActive(false);
        return dialog;
    }

    private static Button ButtonAt(Engine.Core.Transform parent, string label, Vector2 position, Color colour)
    {
        var rt = Element(label + "Button", parent, new Vector2(0.5f, 0f), position, new Vector2(150, 52));
        var back = rt.gameObject.AddComponent<Image>();
        back.color = colour;
        var text = Element("Label", rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 52)).gameObject.AddComponent<Text>();
        text.text = label;
        text.fontSize = 26;
        text.color = Color.white;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        return button;
    }

    private static RectTransform Element(string name, Engine.Core.Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }
}
