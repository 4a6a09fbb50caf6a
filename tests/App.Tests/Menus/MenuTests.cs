/*
 * Works the pause menu, settings screen and quit dialog together, by key presses and button
 * clicks, in a world on a manual clock of 1/30 s. The constructor puts a fresh settings store,
 * input state and screen size into static members, builds the three screens and joins them by
 * delegates, then runs one frame. Tests move on through Frame, which carries a press through one
 * world frame, and then read the screens' state. As xUnit builds a new instance for each test, the
 * constructor and Dispose bracket a single test.
 */
using Hollowmere.App.Desktop;
using Hollowmere.App.Menus;
using Hollowmere.Platform.Input;

namespace Hollowmere.App.Tests.Menus;

/// <summary>The pause menu and the settings screen worked with the keys: Esc steps back one screen at a time, changes are saved at once.</summary>
public class MenuTests : IDisposable
{
    private readonly World world = new(new ManualClock(1f / 30f));
    private readonly MemorySettingsStore store = new();
    private readonly PauseMenu pause;
    private readonly SettingsScreen settings;
    private readonly QuitDialog quit;
    private readonly KeyBindings bindings;

    public MenuTests()
    {
        Settings.Use(store);
        Input.state = new InputState();
        Canvas.screenSize = new System.Numerics.Vector2(1280, 720);
        bindings = new KeyBindings();
        settings = SettingsScreen.Build(new SettingsHooks { bindings = bindings, motion = new DesktopMotionSensor() });
        pause = PauseMenu.Build(null);
        quit = QuitDialog.Build(null);
        pause.settings = settings;
        pause.isInPlay = () => true;
        pause.windowFocused = () => focused;
        pause.questionOpen = () => quit.isOpen;
        pause.askQuit = quit.Open;
        // The frame stamp covers the Esc that closes the pause menu: by then isOpen may already be
        // false, and without the stamp the same press could go on to open the quit question.
        quit.escapeTaken = () => pause.escapeTakenFrame == Time.frameCount || pause.isOpen || settings.isOpen;
        world.RunFrame();
    }

    /// <summary>
    /// Read by the windowFocused delegate at the time it is called, so a test changes the focus by
    /// setting this field. The initializer runs before the constructor body, so the first frame
    /// already sees a focused window.
    /// </summary>
    private bool focused = true;

    public void Dispose()
    {
        world.DestroyAll();
        // Input.state is static and outlives this instance; a new one keeps held keys out of the
        // next test.
        Input.state = new InputState();
    }

    /// <summary>
    /// Runs one world frame with the given keys pressed, or none. The release after the frame is
    /// what lets a second call with the same key count as a new press.
    /// </summary>
    private void Frame(params KeyCode[] keys)
    {
        Input.state.BeginFrame();
        foreach (var key in keys) Input.state.Press(key);
        world.RunFrame();
        foreach (var key in keys) Input.state.Release(key);
    }

    private string? Focused => EventSystem.current!.currentSelectedGameObject?.name;

    [Fact]
    public void Esc_pauses_and_resumes_and_from_the_settings_goes_back_to_the_menu_first()
    {
        Frame(KeyCode.Escape);
        Assert.True(pause.isOpen);
        Assert.True(world.isPaused);
        Assert.False(quit.isOpen);
        Assert.Equal("ResumeButton", Focused);

        pause.settingsButton!.onClick.Invoke();
        Frame();
        Assert.True(settings.isOpen);
        Frame(KeyCode.Escape);
        Assert.False(settings.isOpen);
        Assert.True(pause.isOpen);
        Assert.True(world.isPaused);
        // Focus comes back to the button that opened the settings, not to ResumeButton, which had
        // it when the menu opened.
        Assert.Equal("SettingsButton", Focused);

        // Quit asks; Esc answers the question, not the menu.
        pause.quitButton!.onClick.Invoke();
        Assert.True(quit.isOpen);
        Frame(KeyCode.Escape);
        Assert.False(quit.isOpen);
        Assert.True(pause.isOpen);

        Frame(KeyCode.Escape);
        Assert.False(pause.isOpen);
        Assert.False(world.isPaused);
        // The Esc that closed the menu must not also raise the quit question; this is the case
        // escapeTaken guards.
        Assert.False(quit.isOpen);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_getting_it_back_does_not_resume()
    {
        // One frame with the focus held comes first, so the pause below follows from losing it.
        Frame();
        focused = false;
        Frame();
        Assert.True(pause.isOpen);
        focused = true;
        Frame();
        Assert.True(pause.isOpen);
        Assert.True(world.isPaused);
    }

    [Fact]
    public void A_key_already_bound_is_refused_with_its_holder_named_and_a_free_one_is_saved_at_once()
    {
        settings.Open(null);
        settings.ShowPage("Controls");
        var forward = settings.pages["Controls"].GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == "WalkForwardKey");
        EventSystem.current!.SetSelectedGameObject(forward.gameObject);
        Frame(KeyCode.Enter);
        Assert.Equal(PlayerAction.WalkForward, settings.binding);
        // A refused key leaves the screen waiting for the same action, so Z below is taken without
        // a second Enter.
        Frame(KeyCode.E);
        Assert.Equal("E is already bound to Tap the screen", settings.statusText!.text);
        Assert.Equal(PlayerAction.WalkForward, settings.binding);
        Frame(KeyCode.Z);
        Assert.Null(settings.binding);
        Assert.Equal(KeyCode.Z, bindings[PlayerAction.WalkForward]);
        // Read back from the store with no save call in the test, which shows that the binding
        // itself saved it.
        Assert.Equal("Z", store.Load()["KeyWalkForward"]);

        // Esc while waiting keeps the key and leaves the screen open.
        Frame(KeyCode.Enter);
        Frame(KeyCode.Escape);
        Assert.Null(settings.binding);
        Assert.True(settings.isOpen);
        Assert.Equal(KeyCode.Z, bindings[PlayerAction.WalkForward]);
    }

    [Fact]
    public void A_volume_step_is_saved_at_once_and_heard_through_the_master()
    {
        settings.Open(null);
        var master = settings.pages["Sound"].GetComponentsInChildren<Slider>(true).First(s => s.gameObject.name == "MastervolumeSlider");
        master.Adjust(-1);
        Assert.Equal("0.9", store.Load()[AudioMixer.MasterVolumeKey]);
        var source = new GameObject("Sound").AddComponent<AudioSource>();
        source.volume = 0.5f;
        // The source's own 0.5 times the master's 0.9 gives 0.45, compared to three decimals.
        Assert.Equal(0.45f, source.CurrentParams().gain, 3);
    }
}
