/*
 * Renders a red square texture on a raw image that fills the canvas, once with preserveAspect and
 * once without, and samples the frame read back from the window. Without it the red must reach
 * both sides; with it a centred square as tall as the window is left, with black strips beside it.
 * Sample positions are worked out from the window's size, which has to be wider than tall.
 */
using System.Numerics;
using Hollowmere.Platform.UI;
using Raylib_cs;
using Color = Hollowmere.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Texture2D = Hollowmere.Engine.Rendering.Texture2D;

namespace Hollowmere.Platform.Tests.UI;

/// <summary>A square picture stretched over a wide canvas, drawn into a real window under Xvfb.</summary>
[Collection(WindowCollection.Name)]
public sealed class RawImageAspectPixelTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.DestroyAll();

    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASquarePictureKeepsItsProportionsOnlyWhenAsked(bool preserveAspect)
    {
        // The window must exist before its size is asked for.
        TestWindow.Ensure();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Assert.True(w > h, $"the test window should be wider than tall, it is {w}×{h}");

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var pictureObject = new GameObject("Picture");
        pictureObject.transform.SetParent(canvas.transform, false);
        var raw = pictureObject.AddComponent<RawImage>();
        raw.rectTransform.Stretch();
        var texture = new Texture2D(4, 4, "square");
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) texture.SetPixel(x, y, Color.red);
        texture.Apply();
        raw.texture = texture;
        raw.preserveAspect = preserveAspect;

        var p = Render(w, h);
        // The margin is the width of one side strip. In a 320×240 window it is 40, so the square
        // covers columns 40 to 279: 44 and 275 are sampled inside it, 36 and 283 outside.
        int margin = (w - h) / 2, middle = h / 2;
        // The middle is always covered; the strips left and right of the centred square only when stretched.
        Near(p[middle, w / 2], 255, 0, 0);
        Near(p[middle, margin + 4], 255, 0, 0);
        Near(p[middle, w - margin - 5], 255, 0, 0);
        if (preserveAspect)
        {
            Near(p[middle, margin - 4], 0, 0, 0);
            Near(p[middle, w - margin + 3], 0, 0, 0);
            Near(p[2, w / 2], 255, 0, 0); // full height
        }
        else
        {
            Near(p[middle, 2], 255, 0, 0);
            Near(p[middle, w - 3], 255, 0, 0);
        }
    }

    /// <summary>Draws one frame over black and returns its pixels, rows from the top.</summary>
    private RlColor[,] Render(int w, int h)
    {
        var pixels = new RlColor[h, w];
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        UiPainter.Draw(world, w, h);
        // Raylib gathers draw calls into a batch; without this flush the screenshot could miss
        // what was painted last. It is taken before EndDrawing, which swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[y, x] = Raylib.GetImageColor(shot, x, y);
        // The image is native memory, which the garbage collector does not free.
        Raylib.UnloadImage(shot);
        return pixels;
    }

    /// <summary>
    /// Allows each colour channel a small difference, and does not compare alpha.
    /// </summary>
    private static void Near(RlColor actual, int r, int g, int b, int tolerance = 6) =>
        Assert.True(Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance,
            $"expected about ({r}, {g}, {b}), got ({actual.R}, {actual.G}, {actual.B})");
}
