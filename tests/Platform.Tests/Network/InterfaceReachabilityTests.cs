/*
 * Checks that loopback is recognised from the URL's host, whether written as localhost, as an
 * address in 127.x.x.x or as IPv6 ::1.
 */
using Hollowmere.Platform.Network;

namespace Hollowmere.Platform.Tests.Network;

public class InterfaceReachabilityTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8080/AssetBundles", true)]
    [InlineData("http://127.3.4.5/AssetBundles", true)]
    [InlineData("http://localhost/AssetBundles", true)]
    [InlineData("http://[::1]:9000/AssetBundles", true)]
    [InlineData("https://content.example.com/AssetBundles", false)]
    [InlineData("http://10.0.0.1/AssetBundles", false)]
    public void ALoopbackServerIsAlwaysReachable(string url, bool loopback)
    {
        Assert.Equal(loopback, InterfaceReachability.IsLoopback(new Uri(url)));
        // Other hosts are not asked for, since their answer could vary with the machine's network.
        if (loopback) Assert.True(new InterfaceReachability().IsReachable(new Uri(url)));
    }
}
