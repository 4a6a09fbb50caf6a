/*
 * Drives the demo's interface with hand-fed input and checks the texts and log lines it produces.
 * The constructor sets the shared screen size, input state, font metrics and log sinks before it
 * builds the interface, and Dispose replaces the input state and the sinks. Each Frame call opens
 * an input frame, lets the test write events into it and then steps the world once, so an
 * assertion reads the result of a finished step.
 */
using System.Numerics;
using Controls;
using Hollowmere.App.Demo;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Tests.Demo;

/// <summary>The demo's interface on a scripted pointer and keyboard (no window needed).</summary>
public sealed class DemoInterfaceTests : IDisposable
{
    private readonly World world = new(new ManualClock());
    private readonly MemoryLogSink log = new();
    private readonly DemoInterface ui;
    private readonly GyroControls gyro;

    public DemoInterfaceTests()
    {
        Canvas.screenSize = new Vector2(1280, 720);
        Engine.PlayerInput.Input.state = new InputState();
        FontMetrics.current = HeadlessFontMetrics.instance;
        Debug.SetSinks(log);
        HeadlessDevices.AddTo(world.services);   // the gyro reads the still sensor
        gyro = new GameObject("CameraRig").AddService<GyroControls>();
        ui = DemoInterface.Build(gyro);
        Frame();
    }

    public void Dispose()
    {
        world.DestroyAll();
        Engine.PlayerInput.Input.state = new InputState();
        Debug.SetSinks(new ConsoleLogSink());
    }

    private void Frame(Action<InputState>? input = null)
    {
        Engine.PlayerInput.Input.state.BeginFrame();
        input?.Invoke(Engine.PlayerInput.Input.state);
        world.Step(1f / 60f);
    }

    private void Click(RectTransform target)
    {
        // Taken once, so press and release hit the same point even if the first of the two frames
        // moves the layout.
        var at = target.screenRect.center;
        Frame(s => s.PointerDown(at));
        Frame(s => s.PointerUp(at));
    }

    [Fact]
    public void TypedNameIsSaidBackByTheButtonAndByEnter()
    {
        Assert.True(ui.nameField.placeholder!.enabled);
        Click(ui.nameField.rectTransform);
        Assert.True(ui.nameField.isFocused);
        Frame(s => s.typed.Append("Ada Quill"));
        Assert.False(ui.nameField.placeholder!.enabled);

        Click(ui.sayButton.rectTransform);
        Assert.Equal("You typed: Ada Quill", ui.answer.text);
        Assert.Equal(["demo: you typed \"Ada Quill\""], log.lines);

        Click(ui.nameField.rectTransform);
        // The field still holds its text after the click, and typing goes on at its end.
        Frame(s => s.typed.Append(" Jr"));
        Frame(s => s.Press(KeyCode.Enter));
        Assert.False(ui.nameField.isFocused);
        Assert.Equal("You typed: Ada Quill Jr", ui.answer.text);
        // One line came from the button and one from Enter; focusing and typing log nothing.
        Assert.Equal(2, log.lines.Count);
    }

    [Fact]
    public void StatusShowsPitchYawAndActivityAndIsRemadeOnlyWhenTheyChange()
    {
        gyro.enabled = false; // the values are set by hand below
        gyro.pitch = 12.34f;
        gyro.yaw = 271.96f;
        gyro.gyroActivityState = GyroControls.GyroActivityState.WalkingQuietly;
        Frame();
        // One decimal is shown: 12.34 gives 12.3 and 271.96 rounds up to 272.0.
        Assert.Equal("pitch 12.3   yaw 272.0\nactivity WalkingQuietly", ui.status.text);
        var shown = ui.status.text;
        gyro.pitch = 12.31f; // the same tenth
        Frame();
        // Same compares references, so an equal text built afresh would fail here.
        Assert.Same(shown, ui.status.text);
        gyro.gyroActivityState = GyroControls.GyroActivityState.HeavyMovement;
        Frame();
        Assert.Equal("pitch 12.3   yaw 272.0\nactivity HeavyMovement", ui.status.text);
    }
}
