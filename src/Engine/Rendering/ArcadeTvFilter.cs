namespace Hollowmere.Engine.Rendering;

/// <summary>
/// The arcade-television look over the whole frame: a curved screen, a shadow mask, a soft
/// vignette and a little noise. A filter on the camera's object; disable it to switch it off.
/// </summary>
public sealed class ArcadeTvFilter : Component, IPostProcess
{
    public Material? material;
    public float curvature = 0.08f;
    public float vignette = 0.35f;
    public float noise = 0.04f;

    public override void Awake() => material ??= new Material(ShaderNames.ArcadeTv);

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (!material) { Graphics.Blit(source, destination); return; }
        material!.SetFloat("_Curvature", curvature);
        material.SetFloat("_Vignette", vignette);
        material.SetFloat("_Noise", noise);
        Graphics.Blit(source, destination, material);
    }
}
