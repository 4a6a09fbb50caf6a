using System.Globalization;
using System.Numerics;
using Hollowmere.Platform.Input;
using ui;
using Util;

namespace Hollowmere.App.Menus;

/// <summary>
/// Esc (or the gamepad's Start) in play, or the window losing the focus, pauses: the world's clock
/// stands still (timers, element waits, videos, sounds), the pointer is freed, and the menu offers
/// Resume, Settings, Quit to the start screen and Quit (which asks "Quit?"). Esc in the menu
/// resumes. The countdown's days stand still too: the stored start moves on by the pause.
/// </summary>
public sealed class PauseMenu : Component, IRunsWhilePaused
{
    public const string Title = "PAUSED";

    public DesktopInput? input;
    /// <summary>True while the story plays with nothing over it (the pause menu aside).</summary>
    public Func<bool> isInPlay = static () => false;
    public Func<bool> windowFocused = static () => Raylib_cs.Raylib.IsWindowFocused();
    /// <summary>Whether a question above the menu (the quit dialog) has the keys now.</summary>
    public Func<bool> questionOpen = static () => false;
    public Action askQuit = static () => { };
    public SettingsScreen? settings;
    public GameObject? panel;
    public Button? resumeButton, settingsButton, startScreenButton, quitButton;

    public bool isOpen => panel is not null && panel.activeSelf;
    /// <summary>The frame whose Esc this menu (or the settings under it) took: the quit question leaves it alone.</summary>
    public int escapeTakenFrame { get; private set; } = -1;

    private bool wasFocused = true;
    private DateTime pausedAt;

    public override void Start()
    {
        resumeButton?.onClick.AddListener(Resume);
        settingsButton?.onClick.AddListener(OpenSettings);
        startScreenButton?.onClick.AddListener(QuitToStartScreen);
        quitButton?.onClick.AddListener(() => askQuit());
    }

    public override void Update()
    {
        bool escape = Input.GetKeyDown(KeyCode.Escape);
        bool focused = windowFocused();
        bool lostFocus = wasFocused && !focused;
        wasFocused = focused;
        if (questionOpen()) return;
        if (settings is not null && settings.isOpen)
        {
            if (escape && settings.Back()) escapeTakenFrame = Time.frameCount;
            return;
        }
        if (isOpen)
        {
            if (escape) { escapeTakenFrame = Time.frameCount; Resume(); }
            return;
        }
        if (!isInPlay()) return;
        if (escape) escapeTakenFrame = Time.frameCount;
        if (escape || lostFocus) Open();
    }

    public void Open()
    {
        if (isOpen) return;
        input?.Release();
        gameObject.world.SetPaused(true);
        pausedAt = LocalClock.now;
        panel?.SetActive(true);
        Select(resumeButton);
        Debug.Log("PAUSED");
    }

    public void Resume()
    {
        if (!isOpen) return;
        panel?.SetActive(false);
        HoldCountdownStill();
        gameObject.world.SetPaused(false);
        EventSystem.current.Alive()?.SetSelectedGameObject(null);
        Debug.Log("RESUMED");
    }

    /// <summary>Play ends where it stands (the saved place stays) and the start screen opens.</summary>
    public void QuitToStartScreen()
    {
        Resume();
        ChapterController.instance.Alive()?.LeavePlay();
    }

    private void OpenSettings()
    {
        if (settings is null) return;
        panel?.SetActive(false);
        settings.Open(() =>
        {
            panel?.SetActive(true);
            Select(settingsButton);
        });
    }

    // The three days count the time played and waited between sessions, not the time in this menu.
    private void HoldCountdownStill()
    {
        string stored = Settings.GetString(TimeCodePanel.startDateTimeKey);
        if (stored.Length == 0 || !long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary)) return;
        var paused = LocalClock.now - pausedAt;
        if (paused <= TimeSpan.Zero) return;
        var moved = DateTime.FromBinary(binary) + paused;
        Settings.SetString(TimeCodePanel.startDateTimeKey, moved.ToBinary().ToString(CultureInfo.InvariantCulture));
        TimeCodePanel.instance.Alive()?.LoadStartDate();
    }

    private static void Select(Button? button)
    {
        if (button is not null) EventSystem.current.Alive()?.SetSelectedGameObject(button.gameObject);
    }

    /// <summary>The menu over the still picture: a deep shade, the word, four plates in a column.</summary>
    public static PauseMenu Build(DesktopInput? input)
    {
        var root = MenuArt.CanvasRoot("PauseMenu", 900);
        EventSystem.AddTo(root.world);
        var panel = MenuArt.Shade(root, "PausePanel", 0.72f);
        var box = MenuArt.Card(panel, "Box", new Vector2(0, 10), new Vector2(420, 440));
        MenuArt.Label(box, "Title", Title, 48, MenuArt.ink, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(380, 60), TextAnchor.MiddleCenter);
        MenuArt.Label(box, "Hint", "the house is holding its breath", 17, MenuArt.dimInk, new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(380, 24), TextAnchor.MiddleCenter);
        var menu = root.AddComponent<PauseMenu>();
        menu.input = input;
        menu.panel = panel;
        var size = new Vector2(300, 52);
        var top = new Vector2(0.5f, 1);
        menu.resumeButton = MenuArt.Button(box, "ResumeButton", "Resume", top, new Vector2(0, -158), size);
        menu.settingsButton = MenuArt.Button(box, "SettingsButton", "Settings", top, new Vector2(0, -224), size);
        menu.startScreenButton = MenuArt.Button(box, "QuitToStartButton", "Quit to the start screen", top, new Vector2(0, -290), size, 22);
        menu.quitButton = MenuArt.Button(box, "QuitButton", "Quit", top, new Vector2(0, -356), size);
        MenuArt.Label(box, "Keys", "Esc resumes", 15, new Color(0.5f, 0.46f, 0.44f, 0.8f), new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(380, 22), TextAnchor.MiddleCenter);
        panel.SetActive(false);
        return menu;
    }
}
