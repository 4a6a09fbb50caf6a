namespace Hollowmere.Engine.Rendering;

public enum RenderCommandKind { Blit, Clear }

/// <summary>One recorded drawing step: a full-screen copy of a texture through a material, or a clear.</summary>
public readonly record struct RenderCommand(RenderCommandKind kind, Texture? source, RenderTexture? destination, Material? material, Color clearColor);

/// <summary>
/// A list of drawing steps attached to a camera at a point of its frame (the camera image is a
/// full-screen copy before any geometry). A null destination means the camera's current target.
/// </summary>
public sealed class CommandBuffer
{
    public string name { get; set; }
    public readonly List<RenderCommand> commands = new();

    public CommandBuffer(string name = "") => this.name = name;

    /// <summary>Copies <paramref name="source"/> (or the material's main texture) over the whole target through the material.</summary>
    public void Blit(Texture? source, RenderTexture? destination = null, Material? material = null) =>
        commands.Add(new RenderCommand(RenderCommandKind.Blit, source, destination, material, Color.clear));

    public void ClearRenderTarget(Color color) =>
        commands.Add(new RenderCommand(RenderCommandKind.Clear, null, null, null, color));

    public void Clear() => commands.Clear();
}
