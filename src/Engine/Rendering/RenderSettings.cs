namespace Hollowmere.Engine.Rendering;

/// <summary>World-wide drawing settings: the sky a camera clears to and the light that reaches everything.</summary>
public static class RenderSettings
{
    public static Material? skybox { get; set; }
    /// <summary>Light that reaches every lit surface, whatever the lamps do.</summary>
    public static Color ambientLight { get; set; } = new(0.06f, 0.06f, 0.07f, 1f);
}
