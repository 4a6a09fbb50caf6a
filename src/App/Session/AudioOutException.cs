namespace Hollowmere.App.Session;

/// <summary>The mix could not be rendered into the file asked for (the message says why).</summary>
public sealed class AudioOutException(string message) : Exception(message);
