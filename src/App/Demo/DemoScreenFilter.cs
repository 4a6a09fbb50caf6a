namespace Hollowmere.App.Demo;

/// <summary>The demo's filter chain: scan lines into a temporary, then the offset filter into the destination.</summary>
public sealed class DemoScreenFilter : Component, IPostProcess
{
    public Material scanLinesMaterial = new(ShaderNames.ScanLines);
    public Material offsetFilterMaterial = new(ShaderNames.OffsetFilter);

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        var temporary = RenderTexture.GetTemporary(source.width, source.height);
        Graphics.Blit(source, temporary, scanLinesMaterial);
        Graphics.Blit(temporary, destination, offsetFilterMaterial);
        RenderTexture.ReleaseTemporary(temporary);
    }
}
