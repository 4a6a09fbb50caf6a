namespace Hollowmere.Engine.Rendering;

/// <summary>The shaders the renderer ships, by the names materials use.</summary>
public static class ShaderNames
{
    /// <summary>Texture times "_Color", no lighting.</summary>
    public const string Unlit = "Unlit/Texture";
    /// <summary>Texture times "_Color" with its alpha, drawn after the opaque world, back to front.</summary>
    public const string UnlitTransparent = "Unlit/Transparent";
    /// <summary>Texture times "_Color", lit by the ambient light and the spot light.</summary>
    public const string Lit = "Standard";
    public const string LitTransparent = "Standard/Transparent";
    public const string Sprite = "Sprites/Default";
    /// <summary>Equirectangular panorama: "_MainTex", "_Tint", "_Exposure", "_Rotation" (degrees about the vertical axis).</summary>
    public const string PanoramicSky = "Skybox/Panoramic";
    /// <summary>Full-screen copy of "_MainTex" multiplied by "_Color" (the camera image).</summary>
    public const string CameraImage = "Hidden/CameraImage";
    /// <summary>Plain full-screen copy.</summary>
    public const string Copy = "Hidden/Copy";
    public const string ScanLines = "Hidden/ScanLines";
    public const string Glitch = "Hidden/Glitch";
    /// <summary>Shift, warp and whiten: "_OffsetX", "_OffsetY", "_Warp", "_WhiteFade".</summary>
    public const string OffsetFilter = "Hidden/OffsetFilter";
    public const string ArcadeTv = "Hidden/ArcadeTV";

    /// <summary>Materials of these shaders draw in the transparent queue.</summary>
    public static bool IsTransparent(string shaderName) =>
        shaderName is UnlitTransparent or LitTransparent or Sprite;

    public static bool IsLit(string shaderName) => shaderName is Lit or LitTransparent;
}
