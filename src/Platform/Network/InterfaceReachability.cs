using System.Net;
using System.Net.NetworkInformation;

namespace Hollowmere.Platform.Network;

/// <summary>
/// The desktop's reachability: a server on this machine (a loopback host) is always reachable;
/// any other needs a network interface, other than loopback, that is up.
/// </summary>
public sealed class InterfaceReachability : INetworkReachability
{
    public bool IsReachable(Uri server) => IsLoopback(server) || AnyInterfaceUp();

    public static bool IsLoopback(Uri server) =>
        server.IsLoopback || (IPAddress.TryParse(server.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    private static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException) { return false; }
    }
}
