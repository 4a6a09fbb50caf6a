namespace Hollowmere.Engine.Core;

/// <summary>
/// The enabled components of one kind in one world, in the order they were enabled: the cameras,
/// lamps, renderers, canvases and particle systems the renderer walks. A component is listed in
/// its own world, so two worlds in one process never draw each other's.
/// </summary>
internal static class EnabledComponents<T> where T : Component
{
    private sealed class Listed : List<T>;

    /// <summary>The current world's (outside any world, the flow's own, empty unless filled).</summary>
    public static List<T> current => ServiceContainer.current.GetOrAdd<Listed>(static () => new Listed());

    public static List<T> In(World world) => world.services.GetOrAdd<Listed>(static () => new Listed());

    public static void Add(T component)
    {
        var list = In(component.gameObject.world);
        if (!list.Contains(component)) list.Add(component);
    }

    public static void Remove(T component) => In(component.gameObject.world).Remove(component);
}
