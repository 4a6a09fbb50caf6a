/*
 * Builds small canvases of text, images and textures, paints one frame with UiPainter and checks
 * chosen pixels. Each test places its parts with Element, calls Render for the pixels and reads
 * them through At, which turns heights counted from the bottom into rows counted from the top. The
 * window is shared by the class and opened by the first Render, while the world and its canvas are
 * new for each test. UiFont and the log sinks are static, so the test that changes them restores
 * them.
 */
using System.Numerics;
using Hollowmere.Platform.UI;
using Raylib_cs;
using Color = Hollowmere.Engine.Rendering.Color;
using Image = Hollowmere.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using Texture2D = Hollowmere.Engine.Rendering.Texture2D;
using Transform = Hollowmere.Engine.Core.Transform;

namespace Hollowmere.Platform.Tests.UI;

/// <summary>Draws canvases into a real window under Xvfb and reads the frame's pixels back.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiPainterTests : IClassFixture<UiWindowFixture>, IDisposable
{
    private const int W = UiWindowFixture.Width, H = UiWindowFixture.Height;
    private readonly UiWindowFixture window;
    private readonly World world = new();
    private readonly Canvas canvas;

    public UiPainterTests(UiWindowFixture window)
    {
        this.window = window;
        canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public void Dispose() => world.DestroyAll();

    /// <summary>
    /// Positions are offsets from the parent's centre: on the 320×240 canvas (-80, 0) puts an
    /// element's centre at x 80, y 120. Without a parent it goes straight under the canvas.
    /// </summary>
    private RectTransform Element(string name, Vector2 anchoredPosition, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>Draws one frame over black and returns its pixels, rows from the top.</summary>
    private RlColor[,] Render()
    {
        window.Open();
        var pixels = new RlColor[H, W];
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        UiPainter.Draw(world, W, H);
        // The batched draw calls are flushed before the screen is read, and the reading comes
        // before EndDrawing swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                pixels[y, x] = Raylib.GetImageColor(shot, x, y);
        Raylib.UnloadImage(shot);
        return pixels;
    }

    /// <summary>Pixel at engine coordinates (from the bottom-left).</summary>
    private static RlColor At(RlColor[,] p, int x, int yUp) => p[H - 1 - yUp, x];

    private static void Near(RlColor actual, int r, int g, int b, int tolerance = 6)
    {
        Assert.True(Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance,
            $"expected about ({r}, {g}, {b}), got ({actual.R}, {actual.G}, {actual.B})");
    }

    [UiDisplayFact]
    public void TextLabelLightsPixelsInsideItsRectangleOnly()
    {
        // A 200×50 label at the screen's centre: x 60..260, y 95..145 from the bottom.
        var label = Element("Label", Vector2.Zero, new Vector2(200, 50)).gameObject.AddComponent<Text>();
        label.text = "Hollowmere";
        label.fontSize = 32;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;
        var p = Render();

        Assert.False(UiFont.usingBuiltInFont); // the shipped font loaded
        Assert.IsType<RaylibFontMetrics>(FontMetrics.current);
        // minX and maxX start at the opposite ends, so the first lit pixel sets both.
        int bright = 0, strayBright = 0, minX = W, maxX = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var c = At(p, x, y);
                // Two thresholds: above 200 in every channel counts as solid lettering, while
                // outside the label even a faint edge above 40 is a stray. Red alone will do
                // there, as the text is white on black.
                bool lit = c.R > 200 && c.G > 200 && c.B > 200;
                bool inside = x >= 60 && x < 260 && y >= 95 && y < 145;
                if (lit && inside) { bright++; minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); }
                if (c.R > 40 && !inside) strayBright++;
            }
        Assert.True(bright > 300, $"only {bright} bright pixels in the label");
        Assert.Equal(0, strayBright);
        // Centred: as much room on the left as on the right, and about the width the metrics promise.
        float expected = label.preferredWidth;
        // The lit span is compared loosely, because the ink of the outer letters need not fill
        // their full advance widths.
        Assert.InRange(maxX - minX + 1, expected * 0.85f, expected * 1.1f);
        // Left gap minus right gap. Ink from x 80 to 239 leaves 20 on each side and gives 0.
        Assert.InRange((minX - 60) - (259 - maxX), -4, 4);
    }

    [UiDisplayFact]
    public void ImageColourIsMultipliedByCanvasGroupAlphaAndInactiveObjectsAreHidden()
    {
        // Three 60-pixel squares in a row, centred at x 80, 160 and 240, so that none overlaps
        // another.
        var red = Element("Red", new Vector2(-80, 0), new Vector2(60, 60)).gameObject.AddComponent<Image>();
        red.color = Color.red;
        var faded = Element("Faded", new Vector2(0, 0), new Vector2(60, 60));
        faded.gameObject.AddComponent<Image>().color = new Color(0, 1, 0, 1);
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var hidden = Element("Hidden", new Vector2(80, 0), new Vector2(60, 60));
        hidden.gameObject.AddComponent<Image>().color = Color.white;
        hidden.gameObject.SetActive(false);
        // A child drawn over its parent.
        var over = Element("Over", Vector2.Zero, new Vector2(20, 20), red.transform).gameObject.AddComponent<Image>();
        // Its zero offset is from the red square's centre, so it covers x 70 to 90 there.
        over.color = Color.blue;
        var p = Render();

        // x 55 lies in the red square, which starts at 50, and left of the blue child, which
        // starts at 70.
        Near(At(p, 80 - 25, 120), 255, 0, 0);      // red, away from its child
        Near(At(p, 80, 120), 0, 0, 255);           // the child in the middle
        // Alpha 0.5 of green 255 over black gives about 128, with a wider tolerance for the
        // blending's rounding.
        Near(At(p, 160, 120), 0, 128, 0, 8);       // half green over black
        Near(At(p, 240, 120), 0, 0, 0);            // hidden
    }

    [UiDisplayFact]
    public void PicturesKeepTheirOrientationAndSpritesShowTheirRectangle()
    {
        // 2×2 picture, rows from the top: red, green / blue, white.
        var tex = new Texture2D(2, 2, "quad") { filterMode = Hollowmere.Engine.Rendering.FilterMode.Point };
        tex.SetPixel(0, 0, Color.red); tex.SetPixel(1, 0, Color.green);
        tex.SetPixel(0, 1, Color.blue); tex.SetPixel(1, 1, Color.white);
        tex.Apply();
        var raw = Element("Raw", new Vector2(-60, 0), new Vector2(80, 80)).gameObject.AddComponent<RawImage>();
        raw.texture = tex;
        // The sprite is the picture's bottom-right pixel: white.
        var sprite = Element("Sprite", new Vector2(60, 0), new Vector2(40, 40)).gameObject.AddComponent<Image>();
        // A single white pixel enlarged to 40×40: any other colour would mean the wrong part of
        // the picture is shown.
        sprite.sprite = new Sprite(tex, (1, 1, 1, 1));
        var p = Render();

        // Raw image covers x 60..140, y 80..160 from the bottom.
        Near(At(p, 80, 140), 255, 0, 0);   // top-left
        Near(At(p, 120, 140), 0, 255, 0);  // top-right
        Near(At(p, 80, 100), 0, 0, 255);   // bottom-left
        Near(At(p, 120, 100), 255, 255, 255);
        Near(At(p, 220, 120), 255, 255, 255);

        // New pixels are uploaded when the picture changes.
        tex.Fill(Color.blue);
        // Fill is not followed by Apply here, and the second frame must show the new colour all
        // the same.
        p = Render();
        Near(At(p, 80, 140), 0, 0, 255);
    }

    [UiDisplayFact]
    public void RenderTextureShowsItsDecodedFrameOrItsClearColour()
    {
        var rt = new RenderTexture(4, 4, "video");
        var raw = Element("Video", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<RawImage>();
        raw.texture = rt;
        rt.Clear(new Color(0, 0, 1, 1));
        Near(At(Render(), 160, 120), 0, 0, 255);

        var frame = new byte[4 * 4 * 4];
        // Fills 16 opaque yellow pixels of four bytes each; the blue byte stays 0, which sets the
        // frame apart from the blue clear before it.
        for (int i = 0; i < frame.Length; i += 4) { frame[i] = 255; frame[i + 1] = 255; frame[i + 3] = 255; }
        rt.WriteFrame(frame);
        Near(At(Render(), 160, 120), 255, 255, 0);
        rt.Clear(Color.clear);
        // A transparent clear must remove the yellow frame and let the black background through.
        Near(At(Render(), 160, 120), 0, 0, 0);
    }

    [UiDisplayFact]
    public void UnreadableFontFallsBackToTheBuiltInFontAndSaysSoOnce()
    {
        var log = new MemoryLogSink();
        Debug.SetSinks(log);
        try
        {
            UiFont.fontPath = Path.Combine(Path.GetTempPath(), "no-such-font.ttf");
            // Drops the font already loaded, so that the next drawing tries the changed path.
            UiFont.Reset();
            var label = Element("Label", Vector2.Zero, new Vector2(200, 50)).gameObject.AddComponent<Text>();
            label.text = "STILL HERE";
            label.fontSize = 30;
            // Drawn twice, so that a message repeated for every frame would show up as a second
            // log line.
            Render();
            var p = Render();
            Assert.True(UiFont.usingBuiltInFont);
            Assert.Equal(["UI FONT NOT LOADED, USING THE BUILT-IN FONT: " + UiFont.fontPath], log.lines);
            int bright = 0;
            for (int y = 95; y < 145; y++) for (int x = 60; x < 260; x++) if (At(p, x, y).R > 200) bright++;
            Assert.True(bright > 100, $"only {bright} bright pixels with the built-in font");
        }
        finally
        {
            // The path goes back before the second Reset, so that later tests load the shipped
            // font again.
            UiFont.fontPath = UiFont.shippedFontPath;
            UiFont.Reset();
            Debug.SetSinks(new ConsoleLogSink());
        }
    }
}
