using System.Numerics;
using Controls;

namespace Hollowmere.App.Demo;

/// <summary>
/// The demo's interface, built with the toolkit: a panel with the title, the live pitch, yaw and
/// activity and the keys, and at the bottom a name field with a button that says back what was typed.
/// </summary>
public sealed class DemoInterface
{
    public const string Title = "HOLLOWMERE  demo room";
    public const string Hint = "click: look around   Esc: free the mouse   WASD: walk (Ctrl quiet, Shift run)   F11: fullscreen";
    public const string NamePlaceholder = "Your name";

    public Canvas canvas { get; private set; } = null!;
    public Text title { get; private set; } = null!;
    public Text status { get; private set; } = null!;
    public InputField nameField { get; private set; } = null!;
    public Button sayButton { get; private set; } = null!;
    public Text answer { get; private set; } = null!;

    /// <summary>Raised with the typed text when the button is pressed or Enter is hit in the field.</summary>
    public event Action<string>? nameEntered;

    public static DemoInterface Build(GyroControls gyro)
    {
        var ui = new DemoInterface();
        var root = new GameObject("DemoCanvas");
        ui.canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        EventSystem.AddTo(root.world);

        var panel = Element("InfoPanel", root.transform, new Vector2(0, 1), new Vector2(20, -20), new Vector2(640, 178));
        var panelBack = panel.gameObject.AddComponent<Image>();
        panelBack.color = new Color(0, 0, 0, 0.55f);
        panelBack.raycastTarget = false; // a click on the panel still looks around
        ui.title = Label("Title", panel, new Vector2(16, -12), new Vector2(608, 42), 32, new Color(0.9f, 0.86f, 0.78f), Title);
        ui.status = Label("Status", panel, new Vector2(16, -58), new Vector2(608, 64), 24, new Color(0.78f, 0.9f, 0.78f), "");
        var hint = Label("Hint", panel, new Vector2(16, -126), new Vector2(608, 44), 15, new Color(0.7f, 0.7f, 0.7f), Hint);
        hint.horizontalOverflow = HorizontalWrapMode.Wrap;
        var statusLine = panel.gameObject.AddComponent<DemoStatusText>();
        statusLine.gyro = gyro;
        statusLine.target = ui.status;

        // The name field and its button, bottom left.
        var field = Element("NameField", root.transform, new Vector2(0, 0), new Vector2(20, 20), new Vector2(360, 48));
        var fieldBack = field.gameObject.AddComponent<Image>();
        fieldBack.color = new Color(0.1f, 0.1f, 0.12f, 0.85f);
        var fieldText = Label("Text", field, Vector2.Zero, Vector2.Zero, 24, new Color(0.95f, 0.95f, 0.9f), "");
        Inset(fieldText.rectTransform);
        fieldText.alignment = TextAnchor.MiddleLeft;
        var placeholder = Label("Placeholder", field, Vector2.Zero, Vector2.Zero, 24, new Color(0.6f, 0.6f, 0.6f, 0.8f), NamePlaceholder);
        Inset(placeholder.rectTransform);
        placeholder.alignment = TextAnchor.MiddleLeft;
        ui.nameField = field.gameObject.AddComponent<InputField>();
        ui.nameField.textComponent = fieldText;
        ui.nameField.placeholder = placeholder;
        ui.nameField.characterLimit = 40;
        ui.nameField.targetGraphic = fieldBack;

        var button = Element("SayButton", root.transform, new Vector2(0, 0), new Vector2(392, 20), new Vector2(150, 48));
        var buttonBack = button.gameObject.AddComponent<Image>();
        buttonBack.color = new Color(0.45f, 0.12f, 0.1f, 0.9f);
        var buttonLabel = Label("Label", button, Vector2.Zero, Vector2.Zero, 24, Color.white, "Say it");
        buttonLabel.rectTransform.Stretch();
        buttonLabel.alignment = TextAnchor.MiddleCenter;
        ui.sayButton = button.gameObject.AddComponent<Button>();
        ui.sayButton.targetGraphic = buttonBack;

        ui.answer = Label("Answer", root.transform, new Vector2(20, 80), new Vector2(900, 40), 26, new Color(0.95f, 0.8f, 0.6f), "");
        var answerRect = ui.answer.rectTransform;
        answerRect.anchorMin = answerRect.anchorMax = Vector2.Zero;
        answerRect.pivot = Vector2.Zero;

        ui.sayButton.onClick.AddListener(() => ui.Say(ui.nameField.text));
        ui.nameField.onSubmit.AddListener(ui.Say);
        return ui;
    }

    /// <summary>Logs and shows what was typed.</summary>
    public void Say(string name)
    {
        var shown = name.Trim();
        Debug.Log($"demo: you typed \"{shown}\"");
        answer.text = shown.Length == 0 ? "You typed nothing." : $"You typed: {shown}";
        nameEntered?.Invoke(shown);
    }

    /// <summary>An element hung from a corner of its parent (anchor and pivot at <paramref name="corner"/>).</summary>
    private static RectTransform Element(string name, Engine.Core.Transform parent, Vector2 corner, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = corner;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A text hung from the top-left corner of its parent.</summary>
    private static Text Label(string name, Engine.Core.Transform parent, Vector2 position, Vector2 size, int fontSize, Color colour, string text)
    {
        var t = Element(name, parent, new Vector2(0, 1), position, size).gameObject.AddComponent<Text>();
        t.fontSize = fontSize;
        t.color = colour;
        t.text = text;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.raycastTarget = false;
        return t;
    }

    private static Text Label(string name, RectTransform parent, Vector2 position, Vector2 size, int fontSize, Color colour, string text) =>
        Label(name, parent.transform, position, size, fontSize, colour, text);

    /// <summary>Fills the parent but for a margin on the left and right.</summary>
    private static void Inset(RectTransform rt)
    {
        rt.Stretch();
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(-24, 0);
    }
}
