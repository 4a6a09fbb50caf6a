namespace Hollowmere.Engine.Rendering;

/// <summary>A camera's own sky material (an equirectangular panorama with "_Rotation" in degrees).</summary>
public sealed class Skybox : Component
{
    public Material? material;
}
