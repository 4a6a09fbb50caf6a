using Hollowmere.Platform.UI;
using Hollowmere.Platform.Window;
using Raylib_cs;
using EngineRenderTexture = Hollowmere.Engine.Rendering.RenderTexture;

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
    private readonly List<Action<int, int>> underlays = new();
    private string? screenshotPath;
    private CalmPicture? calm;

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

    /// <summary>Drawing over the game's picture before the interface, in window pixels from the top-left (the brightness).</summary>
    public void AddUnderlay(Action<int, int> draw) => underlays.Add(draw);

    /// <summary>Drawing over the finished frame after the interface, in window pixels from the top-left.</summary>
    public void AddOverlay(Action<int, int> draw) => overlays.Add(draw);

    /// <summary>
    /// Hears every finished frame (RGBA rows from the top, width, height), for tools that measure
    /// the picture as the player sees it. Reading the window back stalls the pipeline: slow.
    /// </summary>
    public Action<byte[], int, int>? frameRead { get; set; }

    /// <summary>Asked each frame: ease the picture (not the interface) from frame to frame, for players who asked for less flashing.</summary>
    public Func<bool>? calmPicture { get; set; }

    /// <summary>Writes the next finished frame to <paramref name="path"/> as a PNG.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    public void Render()
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        Screen.SetSize(w, h);
        DesktopWindow.current?.HandleFullscreenKeys();
        for (int i = 0; i < beforeCamera.Count; i++) beforeCamera[i](this);

        var camera = Engine.Rendering.Camera.main;
        EngineRenderTexture? image = camera is not null ? scene.Render(camera, w, h, world.time, finishInPresent: true) : null;

        Raylib.BeginDrawing();
        bool calmNow = calmPicture?.Invoke() ?? false;
        if (calmNow) (calm ??= new CalmPicture()).Begin(w, h);
        else calm?.Forget();
        // The picture covers the whole window unblended; black only when there is none.
        if (image is null || !scene.Present(image, w, h)) Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Under the interface, over the picture: the player's brightness.
        for (int i = 0; i < underlays.Count; i++) underlays[i](w, h);
        if (calmNow)
        {
            // The picture's canvases (videos, screens) ease with the world;
            // what sits above them (the phone's overlays, captions, notices, menus) is drawn as it is.
            DrawInterface(w, h, int.MinValue, CalmCanvasOrderUpTo);
            calm!.End(world.deltaTime);
            DrawInterface(w, h, CalmCanvasOrderUpTo + 1, int.MaxValue);
        }
        else DrawInterface(w, h, int.MinValue, int.MaxValue);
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
        if (frameRead is { } read) ReadFrame(read);
        Raylib.EndDrawing();
        EngineRenderTexture.EndFrameTemporaries();
    }

    /// <summary>Canvases up to this sorting order (videos, screens) belong to the picture that eases with "ReduceFlashing"; the phone overlays above only pop, and easing them would leave trails.</summary>
    public const int CalmCanvasOrderUpTo = 99;

    private void DrawInterface(int w, int h, int fromOrder, int toOrder)
    {
        try { UiPainter.Draw(world, w, h, fromOrder, toOrder); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static unsafe void ReadFrame(Action<byte[], int, int> read)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            read(pixels, image.Width, image.Height);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        world.render -= Render;
        calm?.Dispose();
        scene.Dispose();
    }
}
