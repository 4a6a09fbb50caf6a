using Hollowmere.Engine;
using Hollowmere.Platform.UI;
using Hollowmere.Platform.Window;
using Raylib_cs;
using EngineRenderTexture = Hollowmere.Engine.RenderTexture;

namespace Hollowmere.Platform.Rendering;

/// <summary>
/// The world's render step on the desktop: camera image sources, the main camera with its
/// background, world and filters, the picture on the window, the interface, overlays, then the
/// frame is shown and the pool of temporaries is given back.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly World world;
    private readonly List<Action<FrameRenderer>> beforeCamera = new();
    private readonly List<Action<int, int>> overlays = new();
    private string? screenshotPath;

    public SceneRenderer scene { get; }

    /// <summary>Called just before the frame is shown with the path written, if a screenshot was asked for.</summary>
    public event Action<string>? screenshotTaken;
    /// <summary>Called instead when the screenshot could not be written, with the path and why.</summary>
    public event Action<string, string>? screenshotFailed;

    public FrameRenderer(World world)
    {
        this.world = world;
        scene = new SceneRenderer();
        world.render += Render;
    }

    /// <summary>Work that draws into textures the camera then samples (the rendered room).</summary>
    public void AddSource(Action<FrameRenderer> draw) => beforeCamera.Add(draw);

    /// <summary>Drawing over the finished frame after the interface, in window pixels from the top-left.</summary>
    public void AddOverlay(Action<int, int> draw) => overlays.Add(draw);

    /// <summary>Writes the next finished frame to <paramref name="path"/> as a PNG.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    public void Render()
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        Screen.SetSize(w, h);
        DesktopWindow.current?.HandleFullscreenKeys();
        for (int i = 0; i < beforeCamera.Count; i++) beforeCamera[i](this);

        var camera = Engine.Camera.main;
        EngineRenderTexture? image = camera is not null ? scene.Render(camera, w, h, world.time, finishInPresent: true) : null;

        Raylib.BeginDrawing();
        // The picture covers the whole window unblended; black only when there is none.
        if (image is null || !scene.Present(image, w, h)) Raylib.ClearBackground(Raylib_cs.Color.Black);
        try { UiPainter.Draw(world, w, h); }
        catch (Exception e) { Debug.LogException(e); }
        for (int i = 0; i < overlays.Count; i++) overlays[i](w, h);
        if (screenshotPath is { } path)
        {
            screenshotPath = null;
            Rlgl.DrawRenderBatchActive();
            string? failure = null;
            try { Screenshot.Capture(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = e.Message; }
            if (failure is null) screenshotTaken?.Invoke(path);
            else screenshotFailed?.Invoke(path, failure);
        }
        Raylib.EndDrawing();
        EngineRenderTexture.EndFrameTemporaries();
    }

    public void Dispose()
    {
        world.render -= Render;
        scene.Dispose();
    }
}
