namespace ContentPacks;

/// <summary>
/// Watches one download on game time: silence for <see cref="AssetBundleLoader.downloadTimeoutTime"/>
/// seconds, or, once it has run a whole <see cref="AssetBundleLoader.downloadRateWindow"/>, fewer
/// than <see cref="AssetBundleLoader.minimumDownloadRate"/> bytes a second over the latest window.
/// The silence timer alone restarts at every byte, so a server sending one byte a second would
/// hold the queue for ever.
/// </summary>
internal sealed class DownloadPace
{
    private readonly Queue<(double time, long bytes)> samples = new();
    private double elapsed;
    private double silentFor;
    private long seen;

    /// <summary>Why the download should be aborted, once it should; null while it keeps up.</summary>
    public string? tooSlow { get; private set; }

    /// <summary>Takes one frame; true when new bytes arrived since the last one.</summary>
    public bool Step(float deltaTime, long downloadedBytes)
    {
        elapsed += deltaTime;
        bool arrived = downloadedBytes != seen;
        silentFor = arrived ? 0 : silentFor + deltaTime;
        seen = downloadedBytes;
        samples.Enqueue((elapsed, downloadedBytes));
        if (tooSlow is not null) return arrived;

        if (silentFor >= AssetBundleLoader.downloadTimeoutTime)
            tooSlow = $"no bytes for {AssetBundleLoader.downloadTimeoutTime} s";
        else if (elapsed >= AssetBundleLoader.downloadRateWindow)
        {
            // The oldest sample kept is the last one at or before the window's start.
            double windowStart = elapsed - AssetBundleLoader.downloadRateWindow;
            while (samples.Count > 1 && samples.ElementAt(1).time <= windowStart) samples.Dequeue();
            long inWindow = downloadedBytes - samples.Peek().bytes;
            if (inWindow < (long)AssetBundleLoader.minimumDownloadRate * (long)AssetBundleLoader.downloadRateWindow)
                tooSlow = $"slower than {AssetBundleLoader.minimumDownloadRate} bytes a second over {AssetBundleLoader.downloadRateWindow} s ({inWindow} bytes)";
        }
        return arrived;
    }
}
