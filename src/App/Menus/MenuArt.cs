using System.Numerics;
using Hollowmere.App.Scene;

namespace Hollowmere.App.Menus;

/// <summary>The menus' look, the start screen's: dark plates with a dried-blood rim, pale ink, a blood line under each card.</summary>
public static class MenuArt
{
    public static readonly Color ink = new(0.86f, 0.82f, 0.76f, 1f);
    public static readonly Color dimInk = new(0.6f, 0.56f, 0.52f, 1f);
    public static readonly Color blood = new(0.62f, 0.06f, 0.05f, 1f);
    public static readonly Color card = new(0.04f, 0.03f, 0.03f, 0.9f);

    /// <summary>A canvas of its own over the game, at the reference size the screens use.</summary>
    public static GameObject CanvasRoot(string name, int sortingOrder)
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>().sortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280, 720);
        return root;
    }

    /// <summary>A full-screen dark shade that also keeps the pointer and the focus from what lies under it.</summary>
    public static GameObject Shade(GameObject parent, string name, float alpha)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Image>().color = new Color(0, 0, 0, alpha);
        return go;
    }

    /// <summary>An element placed by its centre against one anchor (the screens' own helper).</summary>
    public static RectTransform Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Scene.ScreensSetup.Element(parent, name, anchor, position, size);

    /// <summary>A dark card centred at <paramref name="position"/>, with the blood line along its foot.</summary>
    public static GameObject Card(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var rect = Element(parent, name, new Vector2(0.5f, 0.5f), position, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = PanelArt.RoundedRect((int)size.X / 4, (int)size.Y / 4, 5, card, name + "Card");
        image.raycastTarget = false;
        var edge = Element(rect.gameObject, "Edge", new Vector2(0.5f, 0), new Vector2(0, 3), new Vector2(size.X - 40, 2));
        var edgeImage = edge.gameObject.AddComponent<Image>();
        edgeImage.color = blood;
        edgeImage.raycastTarget = false;
        return rect.gameObject;
    }

    public static Text Label(GameObject parent, string name, string text, int fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size, TextAnchor alignment)
    {
        var rect = Element(parent, name, anchor, position, size);
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A button on the start screen's plate.</summary>
    public static Button Button(GameObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 24)
    {
        var rect = Element(parent, name, anchor, position, size);
        Plate(rect.gameObject, label, fontSize, size);
        var button = rect.gameObject.AddComponent<Button>();
        Tint(button, rect.gameObject.GetComponent<Image>()!);
        return button;
    }

    /// <summary>The plate and label of a control (a button, a choice, a key).</summary>
    public static Text Plate(GameObject go, string label, int fontSize, Vector2 size)
    {
        var image = go.AddComponent<Image>();
        image.sprite = ScreenArt.ButtonPlate((int)size.X, (int)size.Y, go.name);
        var text = Label(go, "Label", label, fontSize, ink, new Vector2(0.5f, 0.5f), Vector2.Zero, size, TextAnchor.MiddleCenter);
        return text;
    }

    public static void Tint(Selectable control, Graphic target)
    {
        control.targetGraphic = target;
        control.colors = new ColorBlock(Color.white, new Color(1f, 0.7f, 0.7f), new Color(0.6f, 0.6f, 0.6f, 0.5f));
    }

    /// <summary>A slider: a dark groove filled with blood, a pale bead for the handle.</summary>
    public static Slider Slider(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Element(parent, name, anchor, position, size);
        var track = rect.gameObject.AddComponent<Image>();
        track.sprite = PanelArt.RoundedRect((int)size.X / 8, Math.Max(4, (int)size.Y / 2), 5, new Color(0.12f, 0.09f, 0.09f, 0.95f), name + "Track");
        var fillArea = Element(rect.gameObject, "Fill Area", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fillArea.anchorMin = Vector2.Zero; fillArea.anchorMax = Vector2.One;
        var fill = Element(fillArea.gameObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.anchorMin = Vector2.Zero; fill.anchorMax = new Vector2(0, 1);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = new Color(0.5f, 0.07f, 0.06f, 0.95f);
        fillImage.raycastTarget = false;
        var handleArea = Element(rect.gameObject, "Handle Slide Area", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        handleArea.anchorMin = Vector2.Zero; handleArea.anchorMax = Vector2.One;
        var handle = Element(handleArea.gameObject, "Handle", Vector2.Zero, Vector2.Zero, new Vector2(size.Y, 0));
        handle.anchorMin = Vector2.Zero; handle.anchorMax = new Vector2(0, 1);
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.sprite = PanelArt.Circle((int)size.Y, ink, name + "Handle");
        handleImage.raycastTarget = false;
        var slider = rect.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        Tint(slider, track);
        return slider;
    }
}

/// <summary>A control that shows one of a few values: Enter, a click or Right takes the next, Left the one before.</summary>
public sealed class ChoiceButton : Selectable, IPointerClickHandler
{
    public Text? label;
    public string[] choices = [];
    public string[] labels = [];
    public int index;
    public UiEvent<string> onChanged { get; set; } = new();

    public string value => choices.Length > 0 ? choices[Math.Clamp(index, 0, choices.Length - 1)] : "";

    public void SetWithoutNotify(string choice)
    {
        index = Math.Max(0, Array.IndexOf(choices, choice));
        Show();
    }

    public void Show()
    {
        if (label is not null && labels.Length > 0) label.text = "<   " + labels[Math.Clamp(index, 0, labels.Length - 1)] + "   >";
    }

    public override void Submit() { FlashPressed(); Step(1); }

    public override bool Adjust(int direction)
    {
        if (!IsInteractable()) return false;
        Step(Math.Sign(direction));
        return true;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        // The left third of the plate steps back, the rest forward.
        var r = rectTransform.screenRect;
        Step(eventData.position.X < r.x + r.width / 3f ? -1 : 1);
    }

    private void Step(int by)
    {
        if (choices.Length == 0) return;
        index = ((index + by) % choices.Length + choices.Length) % choices.Length;
        Show();
        onChanged.Invoke(value);
    }
}
