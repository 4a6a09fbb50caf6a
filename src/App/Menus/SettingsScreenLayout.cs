/*
 * Builds the settings screen's objects once and leaves them hidden until Open. Build makes the
 * card, tabs and empty pages, then has one method fill each page, with SliderRow and ChoiceRow
 * laying out the repeated rows. Rows start from the stored settings without raising a change, and
 * their handlers write the new value and, where a running part must follow at once, call a hook or
 * set the part directly. The fields filled along the way, such as keyLabels, pageFirst and
 * meterFill, are what the screen's running code works on later.
 */
using System.Globalization;
using System.Numerics;
using Hollowmere.App.Desktop;
using Hollowmere.App.Session;
using Hollowmere.Platform.Camera;
using Hollowmere.Platform.Input;

namespace Hollowmere.App.Menus;

/// <summary>The settings screen's card: the tabs down the left, the chosen section's rows on the right, a line for what was refused.</summary>
public sealed partial class SettingsScreen
{
    /// <summary>
    /// Anchors at the middle of the parent's top edge, so x counts from the centre line and y grows
    /// more negative further down.
    /// </summary>
    private static readonly Vector2 top = new(0.5f, 1);
    /// <summary>
    /// Row(i) is -120 - 50 * i, so Row(0) is -120 and Row(3) is -270.
    /// </summary>
    private const float RowStep = 50f, FirstRow = -120f;

    public static SettingsScreen Build(SettingsHooks hooks)
    {
        var root = MenuArt.CanvasRoot("SettingsScreen", 950);
        EventSystem.AddTo(root.world);
        var panel = MenuArt.Shade(root, "SettingsPanel", 0.95f);
        var box = MenuArt.Card(panel, "Box", Vector2.Zero, new Vector2(1160, 650));
        MenuArt.Label(box, "Title", Title, 40, MenuArt.ink, top, new Vector2(0, -40), new Vector2(600, 50), TextAnchor.MiddleCenter);
        var screen = root.AddComponent<SettingsScreen>();
        // Must be set before the pages are built, because their rows read the motion sensor,
        // bindings and webcams from it.
        screen.hooks = hooks;
        screen.panel = panel;
        screen.statusText = MenuArt.Label(box, "Status", "", 18, new Color(0.92f, 0.5f, 0.42f), new Vector2(0.5f, 0), new Vector2(100, 34), new Vector2(860, 26), TextAnchor.MiddleCenter);

        string[] names = ["Sound", "Picture", "Controls", "Devices", "Accessibility"];
        for (int i = 0; i < names.Length; i++)
        {
            // A fresh variable for each turn, so each tab's handler keeps its own page name.
            string name = names[i];
            // Tabs stand 58 apart: Sound at -120, Accessibility at -352. The Back button below
            // them uses the same step and 30 more, which puts it at -440.
            var tab = MenuArt.Button(box, name + "Tab", name, top, new Vector2(-460, FirstRow - i * 58), new Vector2(200, 48), 22);
            tab.onClick.AddListener(() => screen.ShowPage(name));
            screen.tabs[name] = tab;
            var page = new GameObject(name + "Page");
            page.transform.SetParent(box.transform, false);
            page.AddComponent<RectTransform>().Stretch();
            screen.pages[name] = page;
        }
        MenuArt.Button(box, "BackButton", "Back", top, new Vector2(-460, FirstRow - names.Length * 58 - 30), new Vector2(200, 48), 22).onClick.AddListener(screen.Close);
        var rule = MenuArt.Element(box, "Rule", top, new Vector2(-335, -340), new Vector2(2, 480));
        rule.gameObject.AddComponent<Image>().color = new Color(0.42f, 0.05f, 0.04f, 0.6f);

        // The pages must already be in the dictionary, so these calls come after the loop.
        // BuildPicture also gets the root, since the brightness screen has to cover the whole card
        // and not sit inside a page.
        screen.BuildSound(screen.pages["Sound"]);
        screen.BuildPicture(screen.pages["Picture"], root);
        screen.BuildControls(screen.pages["Controls"]);
        screen.BuildDevices(screen.pages["Devices"]);
        BuildAccessibility(screen.pages["Accessibility"]);
        // Hidden last, so isOpen is false until Open is called.
        panel.SetActive(false);
        return screen;
    }

    // --- rows ------------------------------------------------------------------------------------------

    private static float Row(int i) => FirstRow - i * RowStep;

    private static void RowLabel(GameObject page, string text, float y, float x = -160, float width = 300) =>
        MenuArt.Label(page, text + "Label", text, 21, MenuArt.ink, top, new Vector2(x, y), new Vector2(width, 40), TextAnchor.MiddleLeft);

    /// <summary>
    /// Makes a label, a slider and the value's text. The shown function turns the value into text
    /// both at the start and after each change; the changed function saves and applies it. The
    /// row's name without its spaces names the slider object, so "Field of view" gives
    /// "FieldofviewSlider".
    /// </summary>
    private static Slider SliderRow(GameObject page, string label, float y, float min, float max, float value, Func<float, string> shown, Action<float> changed)
    {
        RowLabel(page, label, y);
        var slider = MenuArt.Slider(page, label.Replace(" ", "", StringComparison.Ordinal) + "Slider", top, new Vector2(150, y), new Vector2(260, 22));
        // The range goes in before the value, so the value is set on the slider's final scale.
        slider.minValue = min;
        slider.maxValue = max;
        // Silent, and before the listener is added, so building a row writes no setting.
        slider.SetValueWithoutNotify(value);
        var text = MenuArt.Label(page, label + "Value", shown(value), 19, MenuArt.dimInk, top, new Vector2(345, y), new Vector2(80, 40), TextAnchor.MiddleLeft);
        slider.onValueChanged.AddListener(v => { changed(v); text.text = shown(v); });
        return slider;
    }

    /// <summary>
    /// choices holds the values passed to the handler and labels the texts shown for them, matched
    /// by index, so both need the same length and order. Callers pass a current value that is among
    /// the choices; the microphone row starts empty and is filled later.
    /// </summary>
    private static ChoiceButton ChoiceRow(GameObject page, string label, float y, string[] choices, string[] labels, string current, Action<string> changed)
    {
        RowLabel(page, label, y);
        var rect = MenuArt.Element(page, label.Replace(" ", "", StringComparison.Ordinal) + "Choice", top, new Vector2(190, y), new Vector2(340, 42));
        var text = MenuArt.Plate(rect.gameObject, "", 19, new Vector2(340, 42));
        var choice = rect.gameObject.AddComponent<ChoiceButton>();
        MenuArt.Tint(choice, rect.gameObject.GetComponent<Image>()!);
        choice.label = text;
        choice.choices = choices;
        choice.labels = labels;
        // Needs the choices in place first, and raises no change, so a setting is written only
        // when the player picks something.
        choice.SetWithoutNotify(current);
        choice.onChanged.AddListener(changed);
        return choice;
    }

    /// <summary>
    /// 0.426 shows as 43%. The invariant culture keeps the text the same on every system.
    /// </summary>
    private static string Percent(float v) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v * 100):0}%");

    private void BuildSound(GameObject page)
    {
        (string label, string key, string group)[] rows =
        [
            ("Master volume", AudioMixer.MasterVolumeKey, ""),
            ("Music", AudioMixer.MusicVolumeKey, AudioMixer.MusicGroup),
            ("Effects", AudioMixer.EffectsVolumeKey, AudioMixer.EffectsGroup),
            ("Voices", AudioMixer.VoiceVolumeKey, AudioMixer.VoiceGroup),
            ("Interface", AudioMixer.InterfaceVolumeKey, AudioMixer.InterfaceGroup),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            var (label, key, group) = rows[i];
            // The handler only writes the key and calls no hook. A volume that was never stored
            // starts at full, 1.
            var slider = SliderRow(page, label, Row(i), 0f, 1f, Settings.GetFloat(key, 1f, 0f, 1f), Percent, v => Settings.SetFloat(key, v));
            if (i == 0) pageFirst["Sound"] = slider;
            // The group goes to Preview as it stands in the table; the master's empty one selects
            // the fallback tone and no mixer group.
            MenuArt.Button(page, label.Replace(" ", "", StringComparison.Ordinal) + "Preview", "Hear it", top, new Vector2(445, Row(i)), new Vector2(120, 40), 18)
                .onClick.AddListener(() => Preview(group));
        }
        MenuArt.Label(page, "SoundNote", "Each sound is heard at once, through its volume and the master's.", 17, MenuArt.dimInk, top,
            new Vector2(100, Row(rows.Length) - 6), new Vector2(700, 30), TextAnchor.MiddleCenter);
    }

    private void BuildPicture(GameObject page, GameObject root)
    {
        RowLabel(page, "Brightness", Row(0));
        var calibrate = MenuArt.Button(page, "CalibrateButton", "Calibrate…", top, new Vector2(190, Row(0)), new Vector2(340, 42), 20);
        calibrate.onClick.AddListener(OpenBrightness);
        pageFirst["Picture"] = calibrate;
        // The handler rounds to whole degrees before it saves, so 72.6 is stored as 73, given to
        // the camera as 73 and shown as 73°. With no camera in the hooks the value is still saved.
        SliderRow(page, "Field of view", Row(1), 40f, 110f, Settings.GetFloat(DesktopSettings.FieldOfViewKey, Engine.Rendering.Camera.DefaultFieldOfView, 10f, 170f),
            v => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v):0}°"),
            v =>
            {
                v = MathF.Round(v);
                Settings.SetFloat(DesktopSettings.FieldOfViewKey, v);
                if (hooks.camera is { } camera) camera.fieldOfView = v;
            });
        // The setting is a number, 0 or 1, while the row works with words; both ways of the change
        // are translated here.
        ChoiceRow(page, "Display", Row(2), ["window", "fullscreen"], ["In a window", "Fullscreen"],
            Settings.GetInt(DesktopSettings.FullscreenKey, 0, 0, 1) != 0 ? "fullscreen" : "window",
            v => { Settings.SetInt(DesktopSettings.FullscreenKey, v == "fullscreen" ? 1 : 0); hooks.setFullscreen(v == "fullscreen"); });
        // These texts are both choices and labels, in the order of windowSizes. The handler finds
        // the pair again by index: "1600x900" is at 1, which gives 1600 and 900. A text outside
        // this list would give index -1 and throw.
        var sizes = PlayerSettingKeys.windowSizes.Select(s => $"{s.width}x{s.height}").ToArray();
        ChoiceRow(page, "Window size", Row(3), sizes, sizes, sizes[WindowSizeIndex()], v =>
        {
            var (w, h) = PlayerSettingKeys.windowSizes[Array.IndexOf(sizes, v)];
            Settings.SetInt(DesktopSettings.WidthKey, w);
            Settings.SetInt(DesktopSettings.HeightKey, h);
            hooks.setWindowSize(w, h);
        });
        // The caps are saved as text and parsed back to a number for the hook. 0 stands for no
        // cap, shows as "None", and is the default when nothing is stored.
        var caps = PlayerSettingKeys.frameCaps.Select(c => c.ToString(CultureInfo.InvariantCulture)).ToArray();
        ChoiceRow(page, "Frame cap", Row(4), caps, PlayerSettingKeys.frameCaps.Select(c => c == 0 ? "None" : c + " a second").ToArray(),
            Settings.GetChoice(PlayerSettingKeys.FrameCap, "0", caps),
            v => { Settings.SetString(PlayerSettingKeys.FrameCap, v); hooks.setFrameCap(int.Parse(v, CultureInfo.InvariantCulture)); });
        ChoiceRow(page, "Vertical sync", Row(5), ["1", "0"], ["On", "Off"], Settings.GetInt(PlayerSettingKeys.VSync, 1, 0, 1).ToString(CultureInfo.InvariantCulture),
            v => { Settings.SetString(PlayerSettingKeys.VSync, v); hooks.setVsync(v == "1"); });

        // The calibration: the mark on black, a slider, and Done.
        var screen = MenuArt.Element(root, "BrightnessScreen", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        screen.Stretch();
        screen.gameObject.AddComponent<Image>().color = Color.black;
        var mark = MenuArt.Element(screen.gameObject, "BrightnessMark", new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(220, 220));
        calibrationMark = mark.gameObject.AddComponent<Image>();
        // Made at 220, the size of the element that shows it.
        calibrationMark.sprite = BrightnessMark.Sprite(220);
        // The mark is only looked at, so it must not catch the pointer.
        calibrationMark.raycastTarget = false;
        MenuArt.Label(screen.gameObject, "BrightnessHint", "Raise or lower the brightness until the mark above is barely seen.", 22, MenuArt.dimInk,
            new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(900, 34), TextAnchor.MiddleCenter);
        calibrationSlider = MenuArt.Slider(screen.gameObject, "BrightnessSlider", new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(420, 24));
        calibrationSlider.minValue = PictureBrightness.Min;
        calibrationSlider.maxValue = PictureBrightness.Max;
        calibrationSlider.SetValueWithoutNotify(PictureBrightness.value);
        // Saved in steps of 0.05: 1.03 times 20 is 20.6, rounds to 21, and is stored as 1.05.
        calibrationSlider.onValueChanged.AddListener(v => Settings.SetFloat(PictureBrightness.Key, MathF.Round(v * 20f) / 20f));
        MenuArt.Button(screen.gameObject, "BrightnessDone", "Done", new Vector2(0.5f, 0.5f), new Vector2(0, -220), new Vector2(200, 50)).onClick.AddListener(CloseBrightness);
        brightnessScreen = screen.gameObject;
        brightnessScreen.SetActive(false);
    }

    private void BuildControls(GameObject page)
    {
        var motion = hooks.motion;
        // Without a motion sensor the row starts from the default sensitivity, and a change is
        // saved but has nothing to be applied to.
        var sensitivity = SliderRow(page, "Mouse sensitivity", Row(0), 0.02f, 0.5f, motion?.sensitivity ?? DesktopMotionSensor.DefaultSensitivity,
            v => string.Create(CultureInfo.InvariantCulture, $"{v:0.00}"),
            v => { Settings.SetFloat(DesktopMotionSensor.SensitivityKey, v); if (motion is not null) motion.sensitivity = v; });
        pageFirst["Controls"] = sensitivity;
        ChoiceRow(page, "Invert look up and down", Row(1), ["0", "1"], ["No", "Yes"], Settings.GetInt(DesktopMotionSensor.InvertYKey, 0, 0, 1).ToString(CultureInfo.InvariantCulture),
            v => { Settings.SetString(DesktopMotionSensor.InvertYKey, v); if (motion is not null) motion.invertY = v == "1"; });
        // The strength is saved in tenths, so 0.34 becomes 0.3.
        SliderRow(page, "Gamepad rumble", Row(2), 0f, 1f, GamepadRumble.strength, v => v <= 0.001f ? "Off" : Percent(v),
            v => Settings.SetFloat(GamepadRumble.StrengthKey, MathF.Round(v * 10f) / 10f));
        // Without bindings the page ends after its three rows. The buttons below are what leads to
        // StartBinding, which reads the bindings without a null check.
        if (hooks.bindings is null) return;
        var actions = Enum.GetValues<PlayerAction>();
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            int column = i < 6 ? 0 : 1, line = i < 6 ? i : i - 6;
            float y = Row(3) - 8 - line * 44, x = column == 0 ? -110 : 320;
            MenuArt.Label(page, action + "Label", KeyBindings.Label(action), 19, MenuArt.ink, top, new Vector2(x - 40, y), new Vector2(190, 36), TextAnchor.MiddleLeft);
            var rect = MenuArt.Element(page, action + "Key", top, new Vector2(x + 120, y), new Vector2(130, 38));
            var label = MenuArt.Plate(rect.gameObject, KeyBindings.KeyName(hooks.bindings[action]), 19, new Vector2(130, 38));
            var button = rect.gameObject.AddComponent<Button>();
            MenuArt.Tint(button, rect.gameObject.GetComponent<Image>()!);
            button.onClick.AddListener(() => StartBinding(action, button));
            // Kept so that StartBinding can write its prompt on the plate and StopBinding the
            // key's name.
            keyLabels[action] = label;
        }
    }

    private void BuildDevices(GameObject page)
    {
        // The choice is only saved; no hook is told of it.
        var headphones = ChoiceRow(page, "Headphones", Row(0), ["auto", "yes", "no"], ["Found by the sound server", "Yes", "No"],
            Settings.GetChoice("headphones", "auto", "auto", "yes", "no"), v => Settings.SetString("headphones", v));
        pageFirst["Devices"] = headphones;

        // The camera image: the rendered room, each webcam there is, a video file, or none.
        var webcams = hooks.webcams();
        // The video entry is offered only when a file is stored, and shows the file's name without
        // its folder.
        string video = Settings.GetString(PlayerSettingKeys.CameraVideoFile);
        var choices = new List<string> { "room" };
        var labels = new List<string> { "The rendered room" };
        foreach (var cam in webcams) { choices.Add("webcam:" + cam); labels.Add("Webcam " + cam); }
        if (video.Length > 0) { choices.Add("video"); labels.Add("Video " + Path.GetFileName(video)); }
        choices.Add("none"); labels.Add("None (black)");
        string source = Settings.GetString(CameraSources.SourceKey, "room");
        // A webcam is stored as two settings, the source and the device. They are joined here into
        // the form of the choices, such as "webcam:/dev/video0", so that the row can find the
        // current one.
        string current = source == "webcam" ? "webcam:" + Settings.GetString(CameraSources.DeviceKey, "/dev/video0") : source;
        // If the stored source is not on offer, for example a webcam that is no longer there, the
        // row shows the room; the stored settings stay as they are until the player chooses.
        ChoiceRow(page, "Camera image", Row(1), [.. choices], [.. labels], choices.Contains(current) ? current : "room", v =>
        {
            // Splits the joined form again: "webcam:/dev/video1" stores "/dev/video1" as the
            // device and "webcam" as the source.
            if (v.StartsWith("webcam:", StringComparison.Ordinal))
            {
                Settings.SetString(CameraSources.DeviceKey, v["webcam:".Length..]);
                SetCameraSource("webcam");
            }
            else SetCameraSource(v);
            // Called after the settings are written. The hook gets no argument, so the new choice
            // has to be in place by then.
            hooks.changeCameraSource();
        });

        // The microphones are asked for when the page shows, not while the game starts (asking opens the sound server's capture).
        microphoneChoice = ChoiceRow(page, "Microphone", Row(2), [], [], "", ChooseMicrophone);
        // Takes the same place as the choice. ListMicrophones shows one of the two, depending on
        // whether there is a microphone.
        microphoneNone = MenuArt.Label(page, "NoMicrophone", "none found", 19, MenuArt.dimInk, top, new Vector2(190, Row(2)), new Vector2(340, 40), TextAnchor.MiddleCenter);

        // The meter: the level now, and the line at which the glass cracks.
        var meter = MenuArt.Element(page, "MicrophoneMeter", top, new Vector2(100, Row(3) - 10), new Vector2(560, 26));
        meter.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.08f, 0.08f, 0.95f);
        var fill = MenuArt.Element(meter.gameObject, "MeterFill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Both anchors start at the left edge and span the full height, so the fill has no width.
        // SetMeter moves the right anchor: a level of 0.25 covers a quarter of the 560 wide meter,
        // or 140.
        fill.anchorMin = Vector2.Zero; fill.anchorMax = new Vector2(0, 1);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = new Color(0.55f, 0.08f, 0.06f, 0.95f);
        fillImage.raycastTarget = false;
        // Anchored at CrackLevel as a share of the width, 224 of 560, the same scale the fill
        // uses, so the fill reaches the line just when the level reaches 0.4.
        var line = MenuArt.Element(meter.gameObject, "CrackLine", new Vector2(CrackLevel, 0.5f), Vector2.Zero, new Vector2(3, 40));
        line.gameObject.AddComponent<Image>().color = new Color(0.95f, 0.9f, 0.82f, 0.95f);
        MenuArt.Label(meter.gameObject, "CrackLineLabel", "cracks", 15, MenuArt.ink, new Vector2(CrackLevel, 1f), new Vector2(0, 18), new Vector2(80, 18), TextAnchor.MiddleCenter);
        meterFill = fill;
        meterText = MenuArt.Label(page, "MeterText", "", 17, MenuArt.dimInk, top, new Vector2(100, Row(4) - 6), new Vector2(700, 28), TextAnchor.MiddleCenter);
    }

    // Reduce flashing (the photosensitivity notice's choice), captions and the text size.
    private static void BuildAccessibility(GameObject page)
    {
        const float width = 640f;
        // The height offset starts half a row step above Row(0), at -95, and goes down by half the
        // height of three rows, so the block is placed by its middle. A fourth row would need both
        // threes changed.
        var rows = MenuArt.Element(page, "AccessibilityRows", top, new Vector2(100, Row(0) + RowStep / 2 - 3 * Scene.AccessibilityControls.RowHeight / 2),
            new Vector2(width, 3 * Scene.AccessibilityControls.RowHeight));
        // Builds the controls inside the element just made, so the width has to be the same in
        // both.
        Scene.AccessibilityControls.Build(rows.gameObject, width, 22);
        MenuArt.Label(page, "AccessibilityNote", "Reduce flashing keeps the torch, fades and glitches to a slow pulse; the story's timing stays the same.",
            17, MenuArt.dimInk, top, new Vector2(100, Row(4)), new Vector2(720, 40), TextAnchor.MiddleCenter);
    }
}
