namespace Hollowmere.Engine.Scenes;

/// <summary>
/// Scenes by build index: the App registers a builder for each index. Loading a scene happens
/// at the end of the frame that asked for it: every object is destroyed, then the builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<int, Action<World>> builders = new();
    private int? pendingIndex;

    public int activeSceneIndex { get; private set; } = -1;

    internal SceneManager(World world) => this.world = world;

    public void Register(int buildIndex, Action<World> build) => builders[buildIndex] = build;

    public bool Has(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>Asks for the scene; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        pendingIndex = buildIndex;
    }

    /// <summary>Loads a scene at once (the first scene of a run, or a test).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        pendingIndex = buildIndex;
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (pendingIndex is not int index) return;
        pendingIndex = null;
        world.DestroyAll();
        activeSceneIndex = index;
        builders[index](world);
    }

    /// <summary>The current world's scenes, as the game code reaches them.</summary>
    public static void LoadSceneByIndex(int buildIndex) => World.Require().scenes.LoadScene(buildIndex);
}
