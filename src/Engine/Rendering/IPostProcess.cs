namespace Hollowmere.Engine.Rendering;

/// <summary>
/// A component on a camera's object that filters each rendered frame: it receives the rendered
/// image and the destination and draws through <see cref="Graphics.Blit"/>, using temporaries
/// from <see cref="RenderTexture.GetTemporary"/>. Enabled filters run in component order.
/// </summary>
public interface IPostProcess
{
    void OnRenderImage(RenderTexture source, RenderTexture destination);
}
