namespace Hollowmere.Engine.Rendering;

/// <summary>World-wide drawing settings: the sky a camera clears to and the light that reaches everything. Each world has its own.</summary>
public static class RenderSettings
{
    private sealed class State
    {
        public Material? skybox;
        public Color ambientLight = new(0.06f, 0.06f, 0.07f, 1f);
    }

    private static State state => ServiceContainer.current.GetOrAdd<State>(static () => new State());

    public static Material? skybox { get => state.skybox; set => state.skybox = value; }
    /// <summary>Light that reaches every lit surface, whatever the lamps do.</summary>
    public static Color ambientLight { get => state.ambientLight; set => state.ambientLight = value; }
}
