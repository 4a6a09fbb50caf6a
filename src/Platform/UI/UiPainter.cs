using Hollowmere.Engine;

namespace Hollowmere.Platform.UI;

/// <summary>Draws the interface canvases of a world over the finished frame.</summary>
public static class UiPainter
{
    /// <summary>Called by the renderer after the post-process chain, with the window's size in pixels.</summary>
    public static void Draw(World world, int screenWidth, int screenHeight)
    {
        _ = world; _ = screenWidth; _ = screenHeight;
    }
}
