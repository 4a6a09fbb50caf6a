namespace Hollowmere.Engine.Devices;

/// <summary>
/// The devices every world needs, in the forms that are sound without a machine's hardware: the
/// virtual video backend, a motion sensor that never moves, a network that always answers and the
/// package read from disk. The composition root adds them where it has no real device (headless
/// play, the tools); a test world adds them the same way before it adds what it tests.
/// </summary>
public static class HeadlessDevices
{
    public static void AddTo(ServiceContainer services)
    {
        if (!services.Has<IVideoBackend>()) services.Add<IVideoBackend>(new VirtualVideoBackend());
        if (!services.Has<IMotionSensor>()) services.Add<IMotionSensor>(new NeutralMotionSensor());
        if (!services.Has<INetworkReachability>()) services.Add<INetworkReachability>(new NetworkReachability.Always());
        if (!services.Has<IPackageReader>()) services.Add<IPackageReader>(new PackageFiles.DiskReader());
    }
}
