using System.Numerics;
using Hollowmere.Platform.UI;
using Hollowmere.Platform.Window;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Hollowmere.App.Desktop;

/// <summary>
/// The window's first screen while the game's content is being made: a dark room-black screen with
/// a faint ember glow, the game's name, what is being made, n of N, a thin blood-red bar and the
/// time left. It runs its own frames until the build ends (true) or the player closes the window
/// (false, the build stopped).
/// </summary>
public static class ContentBuildScreen
{
    private static readonly Color Background = new(8, 6, 8, 255);
    private static readonly Color Glow = new(70, 10, 12, 255);
    private static readonly Color Title = new(196, 182, 170, 255);
    private static readonly Color Text = new(150, 138, 130, 255);
    private static readonly Color Faint = new(120, 108, 102, 255);
    private static readonly Color BarBack = new(34, 20, 22, 255);
    private static readonly Color Bar = new(150, 22, 26, 255);

    private static readonly TimeSpan FrameRest = TimeSpan.FromMilliseconds(15);

    public static bool Run(DesktopWindow window, ContentBuildRun build)
    {
        while (!build.finished)
        {
            if (window.closeRequested) return false;
            window.HandleFullscreenKeys();
            Draw(build.progress.At(build.seconds), build.seconds);
            // Without vsync (a virtual display) the frames would spin a core the build needs.
            Thread.Sleep(FrameRest);
        }
        return true;
    }

    private static void Draw(ContentBuildProgress.Snapshot state, double seconds)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var font = UiFont.Get();
        float unit = Math.Min(w, h) / 20f;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        // A slow ember breath low in the room, so the screen is not a still picture.
        float breath = 0.75f + 0.25f * MathF.Sin((float)seconds * 1.3f);
        Raylib.DrawCircleGradient(w / 2, (int)(h * 1.05f), h * 0.75f * breath, Glow, Background);

        float y = h * 0.3f;
        Centered(font, "HOLLOWMERE", unit * 2.2f, unit * 0.35f, ref y, Title);
        y += unit * 0.9f;
        Centered(font, "Preparing the house for you", unit * 0.8f, 1f, ref y, Text);
        y += unit * 0.9f;

        float barWidth = Math.Min(w * 0.6f, unit * 18f), barHeight = Math.Max(3f, unit * 0.18f);
        float x = (w - barWidth) / 2f;
        float share = state.total > 0 ? (float)state.done / state.total : 0f;
        Raylib.DrawRectangleRec(new Rectangle(x, y, barWidth, barHeight), BarBack);
        if (state.total > 0) Raylib.DrawRectangleRec(new Rectangle(x, y, barWidth * share, barHeight), Bar);
        else
        {
            // Not known yet how much there is: a short ember sliding along the bar.
            float slide = (float)(seconds * 0.4 % 1.0);
            Raylib.DrawRectangleRec(new Rectangle(x + (barWidth - barWidth * 0.2f) * slide, y, barWidth * 0.2f, barHeight), Bar);
        }
        y += barHeight + unit * 0.7f;

        Centered(font, state.doing, unit * 0.65f, 1f, ref y, Text);
        var counts = state.total > 0 ? $"{state.done} of {state.total}" : "";
        var left = ContentBuildProgress.TimeLeft(state.secondsLeft);
        var line = string.Join("   ·   ", new[] { counts, left }.Where(s => s.Length > 0));
        if (line.Length > 0) Centered(font, line, unit * 0.6f, 1f, ref y, Faint);
        Raylib.EndDrawing();
    }

    private static void Centered(Font font, string text, float size, float spacing, ref float y, Color color)
    {
        var extent = Raylib.MeasureTextEx(font, text, size, spacing);
        Raylib.DrawTextEx(font, text, new Vector2((Raylib.GetRenderWidth() - extent.X) / 2f, y), size, spacing, color);
        y += extent.Y * 1.25f;
    }
}
