/*
 * Runs the settings screen once it is built: which page shows, which key is being bound, the
 * brightness calibration, the preview sound and the microphone meter. Open shows the last page and
 * keeps the caller's callback, and Close runs that callback once. While the panel is active,
 * Update ends previews, reads the key for a pending binding, feeds the meter and redraws the
 * calibration mark. Back undoes one state at a time, so its checks must run from the innermost
 * state outwards. Build must have filled the panel, pages and controls before the screen is of
 * use, and the null checks let it run with some of them absent.
 */
using System.Globalization;
using Hollowmere.App.Desktop;
using Hollowmere.App.Session;
using Hollowmere.Platform.Camera;
using Hollowmere.Platform.Input;

namespace Hollowmere.App.Menus;

/// <summary>
/// One settings screen, opened from the pause menu and the start screen: Sound, Picture, Controls,
/// Devices and Accessibility. Every change is saved at once and applied while the game runs.
/// Esc goes back one step: out of a key being bound, out of the brightness screen, then out of
/// the screen to where it was opened from.
/// </summary>
public sealed partial class SettingsScreen : Component, IRunsWhilePaused
{
    public const string Title = "SETTINGS";
    /// <summary>
    /// Measured on the meter's scale, a squared sample, so 0.4 is reached at an amplitude of about
    /// 0.63. The meter's line and its text both take the level from here.
    /// </summary>
    public const float CrackLevel = 0.4f;

    public GameObject? panel;
    public GameObject? brightnessScreen;
    public Text? statusText;
    public SettingsHooks hooks = new();
    /// <summary>
    /// Keyed by the same page names as tabs; ShowPage looks a name up in both.
    /// </summary>
    public readonly Dictionary<string, GameObject> pages = new();
    public readonly Dictionary<string, Button> tabs = new();

    public bool isOpen => panel is not null && panel.activeSelf;
    public bool isCalibrating => brightnessScreen is not null && brightnessScreen.activeSelf;
    public string page { get; private set; } = "Sound";
    /// <summary>The action waiting for its new key, if any.</summary>
    public PlayerAction? binding { get; private set; }

    private Action? onClose;
    /// <summary>
    /// The frame in which binding began; Update reads keys only in later frames.
    /// </summary>
    private int bindingFrame;
    private Button? bindingButton;
    private readonly Dictionary<PlayerAction, Text> keyLabels = new();
    private AudioSource? preview;
    /// <summary>
    /// In real time since startup, the clock Update compares it with.
    /// </summary>
    private float previewEnds;

    public void Open(Action? whenClosed)
    {
        onClose = whenClosed;
        panel?.SetActive(true);
        // The brightness screen hangs under the root and not under the panel, so showing or hiding
        // the panel does not touch it.
        brightnessScreen?.SetActive(false);
        ShowPage(page);
        Say("");
    }

    /// <summary>Esc: one step back. False when the screen was not open.</summary>
    public bool Back()
    {
        if (!isOpen) return false;
        // A pending binding goes first, then the calibration, then the screen itself. With the
        // order turned round, one Esc during a binding would close everything.
        if (binding is not null) { StopBinding("kept " + KeyBindings.KeyName(hooks.bindings![binding.Value])); return true; }
        if (isCalibrating) { CloseBrightness(); return true; }
        Close();
        return true;
    }

    public void Close()
    {
        StopPreview();
        StopMeter();
        panel?.SetActive(false);
        // The callback is cleared before it runs, so a second Close cannot run it again. The
        // selection is emptied before it too, because the pause menu's callback selects its own
        // Settings button, and clearing later would undo that.
        var then = onClose;
        onClose = null;
        EventSystem.current.Alive()?.SetSelectedGameObject(null);
        then?.Invoke();
    }

    public void ShowPage(string name)
    {
        // An unknown name changes nothing: the old page stays shown and stays in page.
        if (!pages.ContainsKey(name)) return;
        page = name;
        foreach (var (key, go) in pages) go.SetActive(key == name);
        // The meter runs on the Devices page alone, so leaving it ends a recording the meter
        // started; entering it lists the microphones afresh.
        if (name != "Devices") StopMeter();
        else ListMicrophones();
        if (tabs.TryGetValue(name, out var tab)) EventSystem.current.Alive()?.SetSelectedGameObject(tab.gameObject);
    }

    public override void Update()
    {
        if (!isOpen) return;
        if (preview is not null && preview.isPlaying && Time.realtimeSinceStartup >= previewEnds) StopPreview();
        if (binding is { } action && Time.frameCount > bindingFrame) ReadBindingKey(action);
        if (page == "Devices" && !isCalibrating) UpdateMeter();
        if (isCalibrating) ShowCalibrationMark();
    }

    private void Say(string line)
    {
        if (statusText is not null) statusText.text = line;
    }

    // --- Sound ---------------------------------------------------------------------------------------

    /// <summary>Plays a few seconds of the group's own kind of sound, heard through its volume (and the master's) while the game is paused too.</summary>
    public void Preview(string group)
    {
        StopPreview();
        // Master and Interface have no clip of their own and get the tone, as does a group whose
        // hook clip is null.
        var clip = group switch
        {
            AudioMixer.MusicGroup => hooks.musicPreview,
            AudioMixer.EffectsGroup => hooks.effectsPreview,
            AudioMixer.VoiceGroup => hooks.voicePreview,
            _ => null,
        } ?? Scene.PanelSounds.Tone("preview-" + group, 0.6f, 660f, 0.5f, 5f);
        if (preview is null)
        {
            var go = new GameObject("SettingsPreviewSound");
            go.transform.SetParent(transform, false);
            preview = go.AddComponent<AudioSource>();
            // Without this the preview would fall silent with the other sounds while the game is
            // paused.
            preview.ignoreListenerPause = true;
        }
        // The master row passes an empty group, so its preview goes through no group of the mixer.
        preview.outputAudioMixerGroup = group.Length > 0 ? mixer.FindGroup(group) : null;
        preview.clip = clip;
        preview.Play();
        // Plays for the clip's length, held between 0.3 and 4 seconds: a 10 second clip stops
        // after 4, and a 0.1 second clip is given 0.3.
        previewEnds = Time.realtimeSinceStartup + Math.Min(4f, Math.Max(0.3f, clip.length));
    }

    private readonly AudioMixer mixer = AudioMixer.CreateDefault();

    private void StopPreview() => preview.Alive()?.Stop();

    // --- Controls: key bindings ----------------------------------------------------------------------

    public void StartBinding(PlayerAction action, Button button)
    {
        binding = action;
        bindingButton = button;
        bindingFrame = Time.frameCount;   // the Enter that pressed the button binds nothing
        if (keyLabels.TryGetValue(action, out var label)) label.text = "press a key…";
        Say($"Press the key for {KeyBindings.Label(action)} (Esc keeps {KeyBindings.KeyName(hooks.bindings![action])})");
    }

    private void ReadBindingKey(PlayerAction action)
    {
        // The first press of the frame decides and any others are dropped. A refused key leaves
        // the binding open, so the player can try another one.
        foreach (var press in Input.state.keyPresses)
        {
            if (press.key == KeyCode.Escape) return;   // Back() has it
            string? refused = hooks.bindings!.TryBind(action, press.key);
            if (refused is null) StopBinding($"{KeyBindings.Label(action)}: {KeyBindings.KeyName(press.key)}");
            else Say(refused);
            return;
        }
    }

    private void StopBinding(string line)
    {
        // Reads the name back from the bindings, so the label is right whether a new key was taken
        // or the old one kept.
        if (binding is { } action && keyLabels.TryGetValue(action, out var label)) label.text = KeyBindings.KeyName(hooks.bindings![action]);
        binding = null;
        if (bindingButton is not null) EventSystem.current.Alive()?.SetSelectedGameObject(bindingButton.gameObject);
        Say(line);
    }

    // --- Picture -------------------------------------------------------------------------------------

    private Image? calibrationMark;
    private Slider? calibrationSlider;

    public void OpenBrightness()
    {
        brightnessScreen?.SetActive(true);
        // Set without notifying, so that opening the screen does not save a brightness.
        calibrationSlider?.SetValueWithoutNotify(PictureBrightness.value);
        if (calibrationSlider is not null) EventSystem.current.Alive()?.SetSelectedGameObject(calibrationSlider.gameObject);
    }

    public void CloseBrightness()
    {
        brightnessScreen?.SetActive(false);
        if (tabs.TryGetValue("Picture", out _) && pageFirst.TryGetValue("Picture", out var first))
            EventSystem.current.Alive()?.SetSelectedGameObject(first.gameObject);
    }

    /// <summary>
    /// Filled by the Build methods. CloseBrightness takes the Picture entry, the Calibrate button,
    /// to put the selection back where the calibration was opened.
    /// </summary>
    private readonly Dictionary<string, Selectable> pageFirst = new();

    // The mark is a grey of 4% drawn as the picture shows it: barely seen when the brightness is right.
    public const float MarkGrey = 0.04f;

    private void ShowCalibrationMark()
    {
        if (calibrationMark is null) return;
        // Worked out anew each frame while calibrating, so the mark follows the brightness. Black
        // goes through the same curve for the backdrop, which keeps the contrast between the two
        // true to the picture.
        float g = PictureBrightness.Apply(MarkGrey, PictureBrightness.value);
        float back = PictureBrightness.Apply(0f, PictureBrightness.value);
        calibrationMark.color = new Color(g, g * 0.96f, g * 0.94f, 1f);
        if (brightnessScreen?.GetComponent<Image>() is { } backdrop) backdrop.color = new Color(back, back, back, 1f);
    }

    // --- Devices: the microphone meter ---------------------------------------------------------------

    private RectTransform? meterFill;
    private Text? meterText;
    private string? meterOwnRecording;
    private float[] meterSamples = [];

    /// <summary>The loudest of the last quarter second, as the game measures loudness (the peak sample squared).</summary>
    public float meterLevel { get; private set; }

    private void UpdateMeter()
    {
        string? device = Microphone.chosenDevice;
        if (device is null)
        {
            if (meterText is not null) meterText.text = "no microphone: the game plays without listening";
            SetMeter(0f);
            return;
        }
        var clip = Microphone.GetClip(device);
        // A recording already running on this device is shared; the meter starts one only when
        // there is none.
        if (clip is null)
        {
            Microphone.GetDeviceCaps(device, out _, out int max);
            clip = Microphone.Start(device, true, 1, max > 0 ? max : 48000);
            // Remembers the device only when the meter itself opened it, so StopMeter never ends a
            // recording that belongs to the game.
            meterOwnRecording = clip is null ? null : device;
            if (clip is null) { if (meterText is not null) meterText.text = device + " does not open"; return; }
        }
        int position = Microphone.GetPosition(device);
        // A quarter second of samples: 12000 at 48000 Hz, or the whole clip if that is shorter.
        int window = Math.Min(clip.samples, clip.frequency / 4);
        if (meterSamples.Length != window) meterSamples = new float[window];
        var samples = meterSamples;
        // The recording loops, so the start is wrapped into the clip. With 48000 samples, position
        // 5000 and a window of 12000, the start is -7000, which becomes 41000.
        clip.GetData(samples, ((position - window) % clip.samples + clip.samples) % clip.samples);
        float peak = 0f;
        // Squaring drops the sign: a sample of -0.5 counts as 0.25.
        foreach (var s in samples) peak = Math.Max(peak, s * s);
        SetMeter(peak);
        if (meterText is not null)
            meterText.text = string.Create(CultureInfo.InvariantCulture, $"level {peak:0.00}   ·   the glass cracks above {CrackLevel:0.0} (with headphones)");
    }

    private void SetMeter(float level)
    {
        meterLevel = level;
        // The fill's right edge is a share of the meter's width, so it is held within 0 and 1;
        // meterLevel keeps the level as given.
        if (meterFill is not null) meterFill.anchorMax = new System.Numerics.Vector2(Math.Clamp(level, 0f, 1f), 1f);
    }

    private void StopMeter()
    {
        if (meterOwnRecording is null) return;
        Microphone.End(meterOwnRecording);
        meterOwnRecording = null;
    }

    private ChoiceButton? microphoneChoice;
    private Text? microphoneNone;

    /// <summary>The capture sources the device layer offers now, the chosen one shown.</summary>
    private void ListMicrophones()
    {
        if (microphoneChoice is null) return;
        var microphones = Microphone.devices;
        microphoneChoice.gameObject.SetActive(microphones.Length > 0);
        microphoneNone?.gameObject.SetActive(microphones.Length == 0);
        microphoneChoice.choices = microphones;
        // Only the shown label is shortened, to 28 characters and a dot mark; choices keeps the
        // full name, which is what gets saved.
        microphoneChoice.labels = microphones.Select(m => m.Length > 30 ? m[..28] + "…" : m).ToArray();
        microphoneChoice.SetWithoutNotify(Microphone.chosenDevice ?? (microphones.Length > 0 ? microphones[0] : ""));
    }

    /// <summary>The chosen microphone changed: the game's watch listens through the new one from now on.</summary>
    private void ChooseMicrophone(string name)
    {
        // Ends the meter's recording on the old device first. Otherwise UpdateMeter would put the
        // new device's name over the old one, and the old recording would not be ended.
        StopMeter();
        Settings.SetString(Microphone.ChosenDeviceKey, name);
        // Restarts the watch only if it was recording; choosing a microphone does not start one
        // that was idle.
        if (Controls.MicrophoneControls.instance.Alive() is { isMicrophoneRecording: true } watch)
        {
            watch.StopMicrophone();
            watch.deviceName = null;
            watch.StartRecording();
        }
    }

    private static void SetCameraSource(string source) => Settings.SetString(CameraSources.SourceKey, source);

    private static int WindowSizeIndex()
    {
        int w = Settings.GetInt(DesktopSettings.WidthKey, 1280), h = Settings.GetInt(DesktopSettings.HeightKey, 720);
        // Needs an exact pair. A stored size outside the list, such as 1600 by 1000, shows as the
        // first entry, and the stored size stays until the player picks another.
        int i = Array.IndexOf(PlayerSettingKeys.windowSizes, (w, h));
        return i < 0 ? 0 : i;
    }
}
