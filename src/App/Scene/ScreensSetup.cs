/*
 * Builds the object tree of the game's screens in code and returns the parts that other code
 * needs. Build prepares the world, the event system and the speech service, then calls one builder
 * per screen and gathers the results in a GameScreens. The start, ritual and debug builders keep
 * their root inactive until the component on it has its references, because activation is what
 * wakes it. Small helpers such as Element, Label and MakeButton place everything in units of a
 * 1280 by 720 canvas. ScreenMedia.Apply later fills in clips and pictures through the returned
 * object.
 */
using System.Numerics;
using Controls;
using ui;

namespace Hollowmere.App.Scene;

/// <summary>What <see cref="ScreensSetup.Build"/> made: the screens, their panels and controls.</summary>
public sealed class GameScreens
{
    public required Canvas screensCanvas { get; init; }
    public required SpeechToText speechToText { get; init; }
    public required StartScreen startScreen { get; init; }
    public required PerformRitualScreen ritualScreen { get; init; }
    public required MirrorPortalScreen mirrorPortalScreen { get; init; }
    public required PrisonScreen prisonScreen { get; init; }
    public required Canvas debugCanvas { get; init; }
    public required DebugPanel debugPanel { get; init; }
    public required DebugPanelAccess debugPanelAccess { get; init; }
    public required Button startButton { get; init; }
    public required Button newGameButton { get; init; }
    public required Button storyIntroButton { get; init; }
    public required Button shareButton { get; init; }
    public required Button settingsButton { get; init; }
    public required Button quitButton { get; init; }
    public required Button birthdayConfirmButton { get; init; }
    public required Button nameConfirmButton { get; init; }
    /// <summary>The ritual's captions in order; each holds a picture (from the app bundle) and, until it has one, its words.</summary>
    public required FadeInOutPanel[] captions { get; init; }
    /// <summary>
    /// Runs parallel to captions: ScreenMedia.Apply uses one index for both, and disables the text
    /// at that index once a picture for the caption is found.
    /// </summary>
    public required Text[] captionTexts { get; init; }
}

/// <summary>
/// The screens of the game scene, on one overlay canvas above the video canvas and below the
/// phone-style overlays: the start screen (birthday, name and start panels), the ritual (its
/// captions, the bloody fingerprint and the typed-words field), the mirror portal and the
/// prison; on a canvas of its own above everything, the debug panel, reachable only when
/// allowed. Media come later from the app bundle (<see cref="ScreenMedia"/>); until then the
/// captions show their words and the fingerprint is drawn in code.
/// </summary>
public static class ScreensSetup
{
    public const int screensSortingOrder = 60;
    public const int debugSortingOrder = 200;

    /// <summary>The ritual's captions, as written for the game (the app bundle's pictures carry the same words).</summary>
    public static readonly string[] captionWords =
    [
        "Something in this house has been waiting for you.",
        "It wears no face. It answers only to a name.",
        "Press your finger to the glass and hold it there.",
        "Say her name aloud: Hollowmere.",
        "Say it as though you mean to be heard.",
    ];

    internal static readonly Color ink = new(0.86f, 0.82f, 0.76f, 1f);
    internal static readonly Color dimInk = new(0.6f, 0.56f, 0.52f, 1f);
    internal static readonly Color blood = new(0.62f, 0.06f, 0.05f, 1f);
    /// <summary>
    /// At 0.82 alpha the cards let a little of what lies behind them show through.
    /// </summary>
    internal static readonly Color card = new(0.04f, 0.03f, 0.03f, 0.82f);

    /// <summary>Builds every screen object. Call after the video players' services and the effects exist.</summary>
    public static GameScreens Build(World world, Camera camera, bool debugAllowed = false)
    {
        // Has to come before the first GameObject: the constructors below take no world, so they
        // rely on the current one.
        world.MakeCurrent();
        _ = camera;   // every screen is an overlay canvas; the 360-degree videos reach the camera through the sky
        // An event system of this world: one left over in another world would route nothing here.
        EventSystem.AddTo(world);
        // Made before the screens, because PerformRitualScreen takes the speech results as it
        // wakes inside BuildRitualScreen.
        var speech = new GameObject("SpeechToText").AddService<SpeechToText>();

        var canvasObject = new GameObject("ScreensCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = screensSortingOrder;
        // Positions and sizes below are in these units, whatever the window's size. The keys hint,
        // for example, is centred at y -706 with a height of 22, so it ends 3 units above the
        // bottom edge at -720.
        canvasObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280, 720);

        var start = BuildStartScreen(canvasObject, out var buttons);
        var ritual = BuildRitualScreen(canvasObject, out var captions, out var captionTexts);
        var mirror = Sleeping<MirrorPortalScreen>(canvasObject, "MirrorPortalScreen");
        var prison = Sleeping<PrisonScreen>(canvasObject, "PrisonScreen");
        // The debug panel is built whether or not it is allowed; the flag decides only whether its
        // toggle button shows. The settings are asked only when the caller passed false.
        var (debugCanvas, debugPanel, access) = BuildDebugPanel(debugAllowed || DebugPanelAccess.IsAllowedBySettings());

        // The buttons tuple has no New game entry, so that button is fetched back from the
        // GameObject stored on the start screen. The null-forgiving marks hold only while
        // BuildStartScreen sets newGameButton to an object that carries a Button.
        return new GameScreens
        {
            screensCanvas = canvas,
            speechToText = speech,
            startScreen = start,
            ritualScreen = ritual,
            mirrorPortalScreen = mirror,
            prisonScreen = prison,
            debugCanvas = debugCanvas,
            debugPanel = debugPanel,
            debugPanelAccess = access,
            startButton = buttons.start,
            newGameButton = start.newGameButton!.GetComponent<Button>()!,
            storyIntroButton = buttons.storyIntro,
            shareButton = buttons.share,
            settingsButton = buttons.settings,
            quitButton = buttons.quit,
            birthdayConfirmButton = buttons.birthday,
            nameConfirmButton = buttons.name,
            captions = captions,
            captionTexts = captionTexts,
        };
    }

    // --- start screen --------------------------------------------------------------------------

    private static StartScreen BuildStartScreen(GameObject canvas, out (Button start, Button storyIntro, Button share, Button birthday, Button name, Button settings, Button quit) buttons)
    {
        var root = Stretched(canvas, "StartScreen");
        // Inactive while it is put together, so that StartScreen does not wake before its panels,
        // fields and texts are assigned.
        root.SetActive(false);

        // Card returns its panel hidden, so the birthday and name panels start out of sight while
        // StartPanel starts active. Labels and buttons inside are measured down from the card's
        // top edge: the confirm button at -244 ends at -269, which leaves 31 of the 300 units
        // below it.
        var birthdayPanel = Card(root, "EnterBirthdayPanel", new Vector2(560, 300));
        Label(birthdayPanel, "Question", "When were you born?", 34, ink, new Vector2(0, -34), new Vector2(500, 46), TextAnchor.MiddleCenter);
        Label(birthdayPanel, "Hint", "She will want to know how old you are.", 18, dimInk, new Vector2(0, -80), new Vector2(500, 28), TextAnchor.MiddleCenter);
        // The limit of 10 is exactly the length of MM/DD/YYYY.
        var birthdayField = Field(birthdayPanel, "BirthdayInputField", "MM/DD/YYYY", new Vector2(0, -138), 10);
        var birthdayError = Label(birthdayPanel, "BirthdayErrorText", "", 16, new Color(0.9f, 0.35f, 0.3f), new Vector2(0, -186), new Vector2(520, 40), TextAnchor.UpperCenter);
        // A long message wraps inside the 520-unit box instead of running past the card. The box
        // reaches from -166 to -206, between the field above and the confirm button below.
        birthdayError.horizontalOverflow = HorizontalWrapMode.Wrap;
        var birthdayConfirm = ButtonWithLabel(birthdayPanel, "ConfirmButton", "Confirm", new Vector2(0, -244), new Vector2(200, 50));

        var namePanel = Card(root, "EnterNamePanel", new Vector2(560, 260));
        Label(namePanel, "Question", "What do they call you?", 34, ink, new Vector2(0, -34), new Vector2(500, 46), TextAnchor.MiddleCenter);
        Label(namePanel, "Hint", "The name they will search for.", 18, dimInk, new Vector2(0, -80), new Vector2(500, 28), TextAnchor.MiddleCenter);
        var nameField = Field(namePanel, "NameInputField", "Your name", new Vector2(0, -138), 24);
        var nameConfirm = ButtonWithLabel(namePanel, "ConfirmButton", "Confirm", new Vector2(0, -204), new Vector2(200, 50));

        var startPanel = Stretched(root, "StartPanel");
        Label(startPanel, "Title", "HOLLOWMERE", 72, ink, new Vector2(0, -230), new Vector2(900, 90), TextAnchor.MiddleCenter);
        Label(startPanel, "Subtitle", "say her name", 22, dimInk, new Vector2(0, -292), new Vector2(600, 30), TextAnchor.MiddleCenter);
        // The buttons in a column that closes up when New game is hidden (there is nothing to go on from).
        var column = Stretched(startPanel, "StartButtons");
        // The layout group places the rows, starting from top and keeping spacing between them.
        // The y values given to the buttons below are therefore only provisional until Arrange
        // runs; to move the column, change top or spacing.
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.top = -360;
        layout.spacing = 14;
        var startButton = ButtonWithLabel(column, "StartButton", "Start", new Vector2(0, -400), new Vector2(280, 60), topAnchored: true);
        var newGameButton = ButtonWithLabel(column, "NewGameButton", "New game", new Vector2(0, -470), new Vector2(280, 54), topAnchored: true);
        var introButton = ButtonWithLabel(column, "StoryIntroButton", "Story Intro", new Vector2(0, -540), new Vector2(280, 54), topAnchored: true);
        var shareButton = ButtonWithLabel(column, "ShareButton", "Share", new Vector2(0, -610), new Vector2(280, 54), topAnchored: true);
        // Settings and Quit side by side at the foot of the column (the window opens the settings and asks "Quit?").
        var lastRow = Stretched(column, "SettingsAndQuit");
        var lastRowRect = lastRow.GetComponent<RectTransform>()!;
        // Stretched made this row as large as its parent. Joining the anchors at one point turns
        // sizeDelta into a real size, so the column can treat the row like another button 280
        // units wide.
        lastRowRect.anchorMin = lastRowRect.anchorMax = new Vector2(0.5f, 1);
        lastRowRect.sizeDelta = new Vector2(280, 48);
        // Two 136-wide buttons centred at -72 and 72 cover -140 to -4 and 4 to 140, which fills
        // the 280-wide row with a gap of 8. The y of -24 is half the row's height.
        var settingsButton = ButtonWithLabel(lastRow, "SettingsButton", "Settings", new Vector2(-72, -24), new Vector2(136, 48));
        var quitButton = ButtonWithLabel(lastRow, "QuitButton", "Quit", new Vector2(72, -24), new Vector2(136, 48));
        layout.Arrange();   // in place from the first frame, before any click
        var shareNote = Label(startPanel, "ShareNoteText", "", 18, dimInk, new Vector2(0, -676), new Vector2(400, 30), TextAnchor.MiddleCenter);
        Label(startPanel, "KeysHint", "Tab or the arrows choose  ·  Enter presses  ·  Esc asks to quit", 15, new Color(0.5f, 0.46f, 0.44f, 0.8f),
            new Vector2(0, -706), new Vector2(700, 22), TextAnchor.MiddleCenter);

        var screen = root.AddService<StartScreen>();
        screen.startPanel = startPanel;
        screen.enterBirthdayPanel = birthdayPanel;
        screen.enterNamePanel = namePanel;
        screen.birthdayInputField = birthdayField;
        screen.nameInputField = nameField;
        screen.birthdayErrorText = birthdayError;
        screen.shareNoteText = shareNote;
        // The true includes inactive objects. It is needed because root is still inactive here,
        // and a search of active objects alone would miss the label.
        screen.startButtonLabel = startButton.GetComponentInChildren<Text>(true);
        // Kept as a GameObject so the whole button can be hidden, which lets the column close up.
        screen.newGameButton = newGameButton.gameObject;

        // The confirm button and the Enter key lead to the same handler. The submitted text is
        // dropped because the handler takes no argument; the screen has the field itself.
        birthdayConfirm.onClick.AddListener(screen.OnEnterBirthday);
        birthdayField.onSubmit.AddListener(_ => screen.OnEnterBirthday());
        nameConfirm.onClick.AddListener(screen.OnEnterName);
        nameField.onSubmit.AddListener(_ => screen.OnEnterName());
        startButton.onClick.AddListener(screen.OnStartButtonPressed);
        newGameButton.onClick.AddListener(screen.OnNewGameButtonPressed);
        introButton.onClick.AddListener(screen.OnStoryIntroButtonPressed);
        shareButton.onClick.AddListener(screen.OnSharePressed);

        // Active, so that it starts in the first frame (after the video canvas and the movie player).
        root.SetActive(true);
        // Every element is a Button, so a swapped pair would still compile. Keep this order in
        // step with the out parameter: start, story intro, share, birthday, name, settings, quit.
        // The last two have no listener at this point, and are handed out so that the holder can
        // attach one.
        buttons = (startButton, introButton, shareButton, birthdayConfirm, nameConfirm, settingsButton, quitButton);
        return screen;
    }

    // --- ritual ----------------------------------------------------------------------------------

    private static PerformRitualScreen BuildRitualScreen(GameObject canvas, out FadeInOutPanel[] captions, out Text[] captionTexts)
    {
        var root = Stretched(canvas, "PerformRitualScreen");
        // Inactive until the captions, the fingerprint and the typed-words field are assigned,
        // since waking already uses the screen.
        root.SetActive(false);
        // The whole screen takes the finger: an invisible picture is its raycast target.
        root.AddComponent<Image>().color = Color.clear;

        // The number of captions follows captionWords, so a line added there makes another
        // caption. ScreenMedia counts its picture names from 1, so the caption at index 0 takes
        // the picture numbered 1.
        captions = new FadeInOutPanel[captionWords.Length];
        captionTexts = new Text[captionWords.Length];
        for (int i = 0; i < captionWords.Length; i++)
        {
            // Every caption gets the same place, 150 units above the centre, so two captions
            // visible at once would overlap.
            var caption = Element(root, $"Caption{i + 1}", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(1100, 160));
            var picture = caption.gameObject.AddComponent<Image>();
            // The Image needs to exist before any real picture arrives: it is the source for
            // FollowAlpha below, and ScreenMedia.Apply later only swaps its sprite. The
            // transparent sprite keeps it from covering the words with a plain rectangle.
            picture.sprite = ScreenArt.Transparent();
            picture.preserveAspect = true;
            // Lets the touch through to the invisible picture on root, which is what receives the
            // finger.
            picture.raycastTarget = false;
            var words = Label(caption.gameObject, "Words", captionWords[i], 38, ink, Vector2.Zero, new Vector2(1100, 160), TextAnchor.MiddleCenter);
            words.horizontalOverflow = HorizontalWrapMode.Wrap;
            // Label hangs its text from the parent's top edge, where half of this box would stick
            // out above the caption. Centring makes the two 1100 by 160 boxes coincide.
            Centre(words.rectTransform);
            var follow = caption.gameObject.AddComponent<FollowAlpha>();
            follow.source = picture;
            follow.target = words;
            var panel = caption.gameObject.AddComponent<FadeInOutPanel>();
            panel.timeToFade = 0.8f;
            captions[i] = panel;
            captionTexts[i] = words;
        }

        var print = Element(root, "BloodyFingerprint", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 190));
        var printImage = print.gameObject.AddComponent<Image>();
        // Drawn at the element's own size, one pixel to a unit. ScreenMedia.Apply looks for the
        // Image on the same object as the FadeInOutPanel when it replaces this sprite, so the two
        // components must stay together.
        printImage.sprite = ScreenArt.Fingerprint(150, 190);
        printImage.preserveAspect = true;
        printImage.raycastTarget = false;
        var fingerprint = print.gameObject.AddComponent<FadeInOutPanel>();
        fingerprint.timeToFade = 0.35f;

        // Anchored to the bottom, so a positive y goes up: the 52-high field covers 44 to 96 units
        // above the screen's lower edge.
        var typed = Field(root, "TypedWordsInputField", "Type what you would say", new Vector2(0, 70), 80, bottomAnchored: true, width: 640);
        // Starts hidden. The screen holds the reference and can show the field when typing is
        // wanted.
        typed.gameObject.SetActive(false);

        var screen = root.AddService<PerformRitualScreen>();
        // The same array instance that Build hands out as GameScreens.captions, so a change to its
        // elements shows in both.
        screen.fadeInOutPanelArray = captions;
        screen.bloodyFingerprint = fingerprint;
        screen.typedWordsInputField = typed;
        root.SetActive(true);   // wakes: takes the speech results and hides itself
        return screen;
    }

    // --- debug panel -----------------------------------------------------------------------------

    private static (Canvas, DebugPanel, DebugPanelAccess) BuildDebugPanel(bool allowed)
    {
        var canvasObject = new GameObject("DebugCanvas");
        canvasObject.SetActive(false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = debugSortingOrder;
        canvasObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280, 720);

        // Elements are placed by their centre, so each offset is a margin plus half the size: 12 +
        // 50 puts the left edge 12 units in, and -12 - 18 puts the top edge 12 units down.
        var toggle = Element(canvasObject, "DebugToggleButton", new Vector2(0, 1), new Vector2(12 + 50, -12 - 18), new Vector2(100, 36));
        var toggleButton = MakeButton(toggle.gameObject, "DEBUG", 16, new Vector2(100, 36));

        // The same sum for a 460 by 600 panel: left edge at 12, top edge at 60. The toggle button
        // ends at 48, so it stays clear of the open panel and can be pressed to close it.
        var full = Element(canvasObject, "FullPanel", new Vector2(0, 1), new Vector2(12 + 230, -60 - 300), new Vector2(460, 600)).gameObject;
        var back = full.AddComponent<Image>();
        back.sprite = PanelArt.RoundedRect(46, 54, 8, new Color(0.05f, 0.05f, 0.07f, 0.9f), "DebugBack");
        // A running cursor: the centre of the current row, measured down from the panel's top.
        // Each row lowers it for the next, so a changed step moves everything after it. The last
        // button lands at -530 and ends at -551, which leaves 49 of the 600 units for more rows.
        float y = -26;
        Label(full, "Title", "Debug", 22, Color.white, new Vector2(0, y), new Vector2(420, 30), TextAnchor.MiddleLeft); y -= 44;
        var scareName = Label(full, "ScareNameText", "", 16, new Color(0.8f, 0.9f, 1f), new Vector2(0, y), new Vector2(420, 26), TextAnchor.MiddleLeft); y -= 34;
        // This box is 44 high instead of 26, so it is set 8 lower. Its top is then at -90, clear
        // of the scare name, which ends at -83; without the shift the two would overlap by a unit.
        var nowPlaying = Label(full, "NowPlayingText", "", 14, new Color(0.75f, 0.8f, 0.85f), new Vector2(0, y - 8), new Vector2(420, 44), TextAnchor.UpperLeft); y -= 66;
        var prev = DebugButton(full, "PrevScareButton", "< Prev", new Vector2(-110, y));
        var next = DebugButton(full, "NextScareButton", "Next >", new Vector2(110, y)); y -= 56;
        var fast = DebugToggle(full, "FastProgressionToggle", "Fast progression", y); y -= 44;
        var movies = DebugToggle(full, "SpeedUpMoviesToggle", "Speed up movies (10x)", y); y -= 52;
        Label(full, "GyroLabel", "Activity", 16, Color.white, new Vector2(0, y), new Vector2(420, 24), TextAnchor.MiddleLeft); y -= 32;
        // The slider covers -200 to 140 and the meter beside it 170 to 210, so both fit on one row
        // within the 420-unit width of the labels.
        var slider = DebugSlider(full, new Vector2(-30, y));
        var meter = Element(full, "GyroMeter", new Vector2(0.5f, 1), new Vector2(190, y), new Vector2(40, 24)).gameObject.AddComponent<Image>();
        meter.raycastTarget = false; y -= 44;
        Label(full, "SpeechLabel", "Last speech result", 16, Color.white, new Vector2(0, y), new Vector2(420, 24), TextAnchor.MiddleLeft); y -= 28;
        var speech = Label(full, "SpeechToTextResult", "", 16, new Color(1f, 0.9f, 0.7f), new Vector2(0, y), new Vector2(420, 26), TextAnchor.MiddleLeft); y -= 48;
        var reset = DebugButton(full, "ResetSavedProgressButton", "Reset saved", new Vector2(-110, y));
        var crack = DebugButton(full, "ScreenCrackButton", "Crack screen", new Vector2(110, y)); y -= 56;
        var mirror = DebugButton(full, "MirrorPortalButton", "Mirror portal", new Vector2(-110, y));

        // DebugPanel gets an object of its own beside FullPanel rather than inside it, so that
        // hiding FullPanel does not deactivate the component that has to show it again.
        var panelObject = new GameObject("DebugPanel");
        panelObject.SetActive(false);
        panelObject.transform.SetParent(canvasObject.transform, false);
        var panel = panelObject.AddService<DebugPanel>();
        panel.fullPanel = full;
        panel.gyroSlider = slider;
        panel.gyroMeter = meter;
        panel.speechToTextResult = speech;
        panel.scareNameText = scareName;
        panel.nowPlayingText = nowPlaying;
        panel.fastProgressionToggle = fast;
        panel.speedUpMoviesToggle = movies;

        toggleButton.onClick.AddListener(panel.OnTogglePanel);
        prev.onClick.AddListener(panel.OnPrevScareClicked);
        next.onClick.AddListener(panel.OnNextScareClicked);
        // The new value is dropped because the handlers take no argument; the panel holds the
        // toggles and the slider and can read them. The controls' starting values were set before
        // these listeners existed, so building the panel calls none of them.
        fast.onValueChanged.AddListener(_ => panel.OnToggleFastProgression());
        movies.onValueChanged.AddListener(_ => panel.OnToggleSpeedUpMovies());
        slider.onValueChanged.AddListener(_ => panel.OnGyroSliderChanged());
        reset.onClick.AddListener(panel.OnResetSavedProgressClicked);
        crack.onClick.AddListener(panel.OnScreenCrackClicked);
        mirror.onClick.AddListener(panel.OnMirrorPortalClicked);

        // Sits on the canvas object, not on the toggle button, so it stays active when the button
        // is hidden.
        var access = canvasObject.AddComponent<DebugPanelAccess>();
        access.allowed = allowed;
        access.toggleButton = toggle.gameObject;
        toggle.gameObject.SetActive(allowed);
        // The canvas above is still inactive, so this does not wake DebugPanel yet. Activating the
        // canvas on the next line wakes the panel and the access component together, with their
        // fields set.
        panelObject.SetActive(true);
        canvasObject.SetActive(true);
        return (canvas, panel, access);
    }

    private static Button DebugButton(GameObject parent, string name, string label, Vector2 position)
    {
        var rect = Element(parent, name, new Vector2(0.5f, 1), position, new Vector2(200, 42));
        return MakeButton(rect.gameObject, label, 16, new Vector2(200, 42));
    }

    /// <summary>
    /// Builds a 420-wide row with a box at its left, a checkmark inside the box and the words
    /// beside it. The Toggle sits on the row, so a click on the words counts as well as one on the
    /// box.
    /// </summary>
    private static Toggle DebugToggle(GameObject parent, string name, string label, float y)
    {
        var rect = Element(parent, name, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(420, 34));
        rect.gameObject.AddComponent<Image>().color = Color.clear;   // the whole row takes the click
        var box = Element(rect.gameObject, "Box", new Vector2(0, 0.5f), new Vector2(17, 0), new Vector2(30, 30));
        var boxImage = box.gameObject.AddComponent<Image>();
        boxImage.sprite = PanelArt.RoundedRect(30, 30, 6, new Color(0.25f, 0.25f, 0.3f), "ToggleBox");
        var check = Element(box.gameObject, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 18));
        var checkImage = check.gameObject.AddComponent<Image>();
        checkImage.sprite = PanelArt.RoundedRect(18, 18, 4, new Color(0.5f, 0.9f, 0.5f), "ToggleCheck");
        checkImage.raycastTarget = false;
        var text = Label(rect.gameObject, "Label", label, 16, Color.white, new Vector2(30, 0), new Vector2(360, 30), TextAnchor.MiddleLeft);
        // Moves the anchor from the top edge to the middle of the row but keeps the offset of 30,
        // which Centre would reset to zero. The label then covers -150 to 210 and starts to the
        // right of the box, which ends at -178.
        text.rectTransform.anchorMin = text.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        text.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var toggle = rect.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = boxImage;
        // The checkmark is the graphic tied to the on state, while the box is the one that shows
        // pointer feedback.
        toggle.graphic = checkImage;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>
    /// Assembles the parts a Slider drives: a track that takes the pointer, a fill and a handle.
    /// The fill and handle each lie in an area stretched over the track, so their anchors can stand
    /// for a fraction of its length.
    /// </summary>
    private static Slider DebugSlider(GameObject parent, Vector2 position)
    {
        var rect = Element(parent, "GyroSlider", new Vector2(0.5f, 1), position, new Vector2(340, 24));
        var track = rect.gameObject.AddComponent<Image>();
        track.sprite = PanelArt.RoundedRect(34, 12, 5, new Color(0.22f, 0.22f, 0.26f), "SliderTrack");
        var fillArea = Element(rect.gameObject, "Fill Area", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Element gave zero size at a single anchor. With the anchors spread to the corners, that
        // zero means no difference from the parent, so the area matches the track exactly.
        fillArea.anchorMin = Vector2.Zero; fillArea.anchorMax = Vector2.One;
        var fill = Element(fillArea.gameObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Both x anchors at 0 give the fill no width, which agrees with the starting value of 0
        // set below.
        fill.anchorMin = Vector2.Zero; fill.anchorMax = new Vector2(0, 1);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = new Color(0.55f, 0.2f, 0.2f);
        fillImage.raycastTarget = false;
        var handleArea = Element(rect.gameObject, "Handle Slide Area", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        handleArea.anchorMin = Vector2.Zero; handleArea.anchorMax = Vector2.One;
        // The 18 is a real width because the x anchors coincide. The 0 is a height relative to the
        // stretched y anchors, so the handle is as tall as the 24-unit track.
        var handle = Element(handleArea.gameObject, "Handle", Vector2.Zero, Vector2.Zero, new Vector2(18, 0));
        handle.anchorMin = Vector2.Zero; handle.anchorMax = new Vector2(0, 1);
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.sprite = PanelArt.Circle(18, new Color(0.9f, 0.9f, 0.9f), "SliderHandle");
        handleImage.raycastTarget = false;
        var slider = rect.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = track;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    // --- building blocks -------------------------------------------------------------------------

    private static T Sleeping<T>(GameObject canvas, string name) where T : Component, new()
    {
        // The object is active from the start, unlike the roots of the start and ritual screens,
        // so the component wakes inside AddService before any field can be set. Use this only for
        // screens that can wake without references; ScreenMedia.Apply gives these their clips
        // later.
        var root = Stretched(canvas, name);
        var component = root.AddService<T>();   // hides itself as it wakes
        return component;
    }

    /// <summary>
    /// Makes an active object that fills its parent. Children placed from the top middle are then
    /// measured from the parent's own top edge.
    /// </summary>
    internal static GameObject Stretched(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>A dark card in the middle of the screen, a little above centre.</summary>
    private static GameObject Card(GameObject parent, string name, Vector2 size)
    {
        var rect = Element(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0, 20), size);
        var image = rect.gameObject.AddComponent<Image>();
        // Drawn at a quarter of the card's size, so a 560 by 300 card gets a 140 by 75 picture,
        // and the radius of 5 counts in those smaller pixels.
        image.sprite = PanelArt.RoundedRect((int)size.X / 4, (int)size.Y / 4, 5, card, name + "Card");
        image.raycastTarget = false;
        var edge = Element(rect.gameObject, "Edge", new Vector2(0.5f, 0), new Vector2(0, 3), new Vector2(size.X - 40, 2));
        var edgeImage = edge.gameObject.AddComponent<Image>();
        edgeImage.color = blood;
        edgeImage.raycastTarget = false;
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }

    /// <summary>An element placed by its centre against one anchor.</summary>
    internal static RectTransform Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rect = go.AddComponent<RectTransform>();
        // With both anchors on one point, sizeDelta is the element's actual size. Callers that
        // want stretching set the anchors again afterwards, as DebugSlider does.
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Moves a rect to the middle of its parent, keeping its size and discarding its offset. It is
    /// mostly used to undo the top anchoring that Label applies.
    /// </summary>
    internal static void Centre(RectTransform rect)
    {
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = Vector2.Zero;
    }

    /// <summary>A label whose centre sits at a point measured from the top middle of its parent.</summary>
    internal static Text Label(GameObject parent, string name, string text, int fontSize, Color color, Vector2 fromTop, Vector2 size, TextAnchor alignment)
    {
        var rect = Element(parent, name, new Vector2(0.5f, 1), fromTop, size);
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        // Text never takes the pointer, so a click on a label reaches the button or row behind it.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Builds an input field 52 units high. The sign of the y in position depends on the anchor:
    /// negative goes down from the parent's top, while positive goes up from its bottom when
    /// bottomAnchored is set.
    /// </summary>
    private static InputField Field(GameObject parent, string name, string placeholderText, Vector2 position, int characterLimit,
        bool bottomAnchored = false, float width = 360)
    {
        var rect = Element(parent, name, bottomAnchored ? new Vector2(0.5f, 0) : new Vector2(0.5f, 1), position, new Vector2(width, 52));
        var back = rect.gameObject.AddComponent<Image>();
        back.sprite = PanelArt.RoundedRect((int)width / 4, 13, 3, new Color(0.1f, 0.08f, 0.08f, 0.95f), name + "Back");
        // The text is 28 narrower than the field, which leaves 14 units on each side. The
        // placeholder below has the same box, so typed words appear where the hint stood.
        var text = Label(rect.gameObject, "Text", "", 26, ink, Vector2.Zero, new Vector2(width - 28, 44), TextAnchor.MiddleCenter);
        Centre(text.rectTransform);
        var placeholder = Label(rect.gameObject, "Placeholder", placeholderText, 24, new Color(0.5f, 0.46f, 0.44f, 0.85f), Vector2.Zero, new Vector2(width - 28, 44), TextAnchor.MiddleCenter);
        Centre(placeholder.rectTransform);
        var field = rect.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = placeholder;
        field.characterLimit = characterLimit;
        return field;
    }

    private static Button ButtonWithLabel(GameObject parent, string name, string label, Vector2 position, Vector2 size, bool topAnchored = true)
    {
        _ = topAnchored;
        var rect = Element(parent, name, new Vector2(0.5f, 1), position, size);
        return MakeButton(rect.gameObject, label, 24, size);
    }

    /// <summary>
    /// Turns an existing element into a button. The caller passes the element's own size again,
    /// because it sets the plate's pixel size and the label's box; a different value would leave
    /// them out of step with the clickable area.
    /// </summary>
    internal static Button MakeButton(GameObject go, string label, int fontSize, Vector2 size)
    {
        var image = go.AddComponent<Image>();
        image.sprite = ScreenArt.ButtonPlate((int)size.X, (int)size.Y, go.name);
        var text = Label(go, "Label", label, fontSize, ink, Vector2.Zero, size, TextAnchor.MiddleCenter);
        Centre(text.rectTransform);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        button.colors = new ColorBlock(Color.white, new Color(1f, 0.7f, 0.7f), new Color(0.6f, 0.6f, 0.6f, 0.5f));
        return button;
    }
}
