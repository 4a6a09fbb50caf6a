namespace Hollowmere.Engine.Network;

/// <summary>Whether the device can reach a server at all (a network is up).</summary>
public interface INetworkReachability
{
    bool IsReachable(Uri server);
}

/// <summary>The reachability the loader asks. Headless runs count every server as reachable; the desktop sets its own.</summary>
public static class NetworkReachability
{
    /// <summary>Every server reachable: a headless run's network.</summary>
    public sealed class Always : INetworkReachability
    {
        public bool IsReachable(Uri server) => true;
    }

    public static INetworkReachability current
    {
        get => ServiceContainer.current.Get<INetworkReachability>();
        set => ServiceContainer.current.Replace(value);
    }
}
