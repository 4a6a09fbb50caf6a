namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Immediate drawing requests of the frame's filters. Each call is recorded; the renderer runs the
/// recorded commands after each filter's hook, in order. Headless, tests read what was recorded.
/// </summary>
public static class Graphics
{
    /// <summary>The commands recorded since the renderer (or a test) last took them.</summary>
    public static readonly List<RenderCommand> pendingCommands = new();

    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="destination"/>, through <paramref name="material"/> when given.</summary>
    public static void Blit(Texture source, RenderTexture destination, Material? material = null) =>
        pendingCommands.Add(new RenderCommand(RenderCommandKind.Blit, source, destination, material, Color.clear));

    /// <summary>Clears a render texture's colour and depth now (the renderer restores the previous target).</summary>
    public static void ClearRenderTarget(RenderTexture destination, Color color) =>
        pendingCommands.Add(new RenderCommand(RenderCommandKind.Clear, null, destination, null, color));

    public static void ClearCommands() => pendingCommands.Clear();
}
