namespace Hollowmere.Engine.Network;

/// <summary>How a bundle download ended.</summary>
public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>
/// A bundle fetched from a server (or from the local bundle cache), polled once a frame from the
/// main thread: bytes received so far, progress, and at the end the loaded bundle or why not.
/// </summary>
public abstract class AssetBundleWebRequest : AsyncOperation
{
    public abstract string url { get; }
    /// <summary>Bytes of the body received so far; grows while data arrives.</summary>
    public abstract long downloadedBytes { get; }
    /// <summary>0 to 1; 0 while the size is unknown, 1 once done.</summary>
    public abstract float downloadProgress { get; }
    public abstract WebRequestResult result { get; }
    /// <summary>Empty on success; otherwise what went wrong.</summary>
    public abstract string error { get; }
    /// <summary>The loaded bundle once done, or null when the request failed.</summary>
    public abstract AssetBundle? assetBundle { get; }
    /// <summary>Stops the download; the request then ends with a connection error.</summary>
    public abstract void Abort();

    public bool isNetworkError => result == WebRequestResult.ConnectionError;
    public bool isHttpError => result == WebRequestResult.ProtocolError;
    public override float progress => downloadProgress;
}
