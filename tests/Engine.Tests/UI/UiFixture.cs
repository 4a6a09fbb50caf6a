/*
 * Sets up a small UI world for the tests that derive from it and lets them play input one frame at
 * a time. The constructor fills in the screen, input, metrics, event system and canvas; Element
 * and Add build the tree; the pointer and keyboard helpers all go through Frame.
 */
using System.Numerics;

namespace Hollowmere.Engine.Tests.UI;

/// <summary>A world with an 800×600 screen, one canvas and an event system, and a scripted pointer and keyboard.</summary>
public class UiFixture : IDisposable
{
    /// <summary>
    /// Created by a field initializer, so it is already the current world when the constructor sets
    /// the values and creates the objects that belong to it.
    /// </summary>
    protected readonly World world = new();
    protected readonly Canvas canvas;
    protected readonly EventSystem events;

    public UiFixture()
    {
        Canvas.screenSize = new Vector2(800, 600);
        Input.state = new InputState();
        FontMetrics.current = HeadlessFontMetrics.instance;
        events = EventSystem.AddTo(world);
        canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public virtual void Dispose()
    {
        world.DestroyAll();
        Input.state = new InputState();
        Canvas.screenSize = new Vector2(1280, 720);
    }

    /// <summary>An element under <paramref name="parent"/> (the canvas by default) at a fixed size, anchored at the parent's centre.</summary>
    protected RectTransform Element(string name, Vector2 anchoredPosition, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = size;
        return rt;
    }

    protected T Add<T>(RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();

    /// <summary>
    /// Input is fed in after BeginFrame and before the step, so the world sees it in that same
    /// frame. Without an action, only time passes.
    /// </summary>
    protected void Frame(Action<InputState>? input = null)
    {
        Input.state.BeginFrame();
        input?.Invoke(Input.state);
        world.Step(1f / 60f);
    }

    protected void Press(Vector2 at) => Frame(s => s.PointerDown(at));
    protected void Release(Vector2 at) => Frame(s => s.PointerUp(at));
    /// <summary>
    /// Takes two frames, unlike Key, which presses and releases within one.
    /// </summary>
    protected void Click(Vector2 at) { Press(at); Release(at); }
    protected void Type(string chars) => Frame(s => s.typed.Append(chars));
    protected void Key(KeyCode key) => Frame(s => { s.Press(key); s.Release(key); });
    protected void Paste(string text) => Frame(s => s.pasted = text);
}
