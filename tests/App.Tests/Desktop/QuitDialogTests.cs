/*
 * Drives a QuitDialog with simulated key presses, one world frame at a time, and checks when it
 * opens, closes and asks to quit. The constructor builds a new world and dialog for each test, and
 * Dispose destroys the world's objects. Tests set the captured field to play the platform's part
 * in holding or freeing the mouse.
 */
using Hollowmere.App.Desktop;

namespace Hollowmere.App.Tests.Desktop;

/// <summary>Leaving asks first: Esc frees the mouse, Esc again or Ctrl+Q asks "Quit?".</summary>
public class QuitDialogTests : IDisposable
{
    private readonly World world = new(new ManualClock(1f / 30f));
    private readonly QuitDialog dialog;
    private bool captured;

    public QuitDialogTests()
    {
        Settings.Use(new MemorySettingsStore());
        dialog = QuitDialog.Build(null);
        // The lambda reads the field at each call, so a test changes the answer just by assigning
        // it.
        dialog.isPointerCaptured = () => captured;
        world.RunFrame();
    }

    public void Dispose() => world.DestroyAll();

    /// <summary>
    /// Keys given together are down in the same frame, as Ctrl+Q needs. They are released only
    /// after the frame has run, so the same key in the next call is a new press.
    /// </summary>
    private void Frame(params KeyCode[] keys)
    {
        Input.state.BeginFrame();
        foreach (var key in keys) Input.state.Press(key);
        world.RunFrame();
        foreach (var key in keys) Input.state.Release(key);
    }

    [Fact]
    public void TheEscThatFreesTheMouseAsksNothingTheNextOneAsks()
    {
        captured = true;
        // The dialog needs a frame that sees the mouse held: by the Esc frame it already reads as
        // free, and only the earlier state tells this Esc from one that asks.
        Frame();
        captured = false;   // the platform frees the pointer on this Esc
        Frame(KeyCode.Escape);
        Assert.False(dialog.isOpen);
        Frame(KeyCode.Escape);
        Assert.True(dialog.isOpen);
        Assert.Equal(QuitDialog.Question, dialog.panel!.GetComponentInChildren<Text>()!.text);
        Assert.False(dialog.quitRequested);
    }

    [Fact]
    public void EscOrNoGoesBackEnterOrYesQuits()
    {
        Frame(KeyCode.Escape);
        Assert.True(dialog.isOpen);
        Frame(KeyCode.Escape);
        Assert.False(dialog.isOpen);
        Assert.False(dialog.quitRequested);

        Frame(KeyCode.LeftControl, KeyCode.Q);
        Assert.True(dialog.isOpen);
        dialog.noButton!.onClick.Invoke();
        Assert.False(dialog.isOpen);

        Frame(KeyCode.Escape);
        Frame(KeyCode.Enter);
        Assert.True(dialog.quitRequested);
    }

    [Fact]
    public void QOnItsOwnAndEscInATextFieldAskNothing()
    {
        Frame(KeyCode.Q);
        Assert.False(dialog.isOpen);

        var fieldObject = new GameObject("Field");
        fieldObject.transform.SetParent(dialog.transform, false);
        fieldObject.AddComponent<RectTransform>();
        var field = fieldObject.AddComponent<InputField>();
        world.RunFrame();
        EventSystem.current!.SetSelectedGameObject(field.gameObject);
        // With the mouse free, this Esc would open the dialog; the selected field is what stops
        // it.
        Frame(KeyCode.Escape);
        Assert.False(dialog.isOpen);
    }
}
