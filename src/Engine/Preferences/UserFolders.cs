namespace Hollowmere.Engine.Preferences;

/// <summary>The user's folders for the game, after the XDG base directory rules.</summary>
public static class UserFolders
{
    // A player of the flow's own (a test's, a tool run beside others in one process): base
    // folders under one root, named as the variables are, in place of the environment's.
    private static readonly AsyncLocal<string?> ownRoot = new();

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string Xdg(string variable, string fallback)
    {
        var v = ownRoot.Value is { } own ? Path.Combine(own, variable) : Environment.GetEnvironmentVariable(variable);
        var root = !string.IsNullOrEmpty(v) && Path.IsPathRooted(v) ? v : Path.Combine(Home(), fallback);
        return Path.Combine(root, "hollowmere");
    }

    public static string Config() => Xdg("XDG_CONFIG_HOME", ".config");
    public static string State() => Xdg("XDG_STATE_HOME", Path.Combine(".local", "state"));
    public static string Data() => Xdg("XDG_DATA_HOME", Path.Combine(".local", "share"));
    public static string Cache() => Xdg("XDG_CACHE_HOME", ".cache");

    /// <summary>
    /// Until disposed, this flow's base folders are <paramref name="root"/>/XDG_CONFIG_HOME,
    /// /XDG_STATE_HOME, /XDG_DATA_HOME and /XDG_CACHE_HOME, whatever the environment says.
    /// </summary>
    public static IDisposable UseOwnRoot(string root)
    {
        var before = ownRoot.Value;
        ownRoot.Value = Path.GetFullPath(root);
        return new Restore(before);
    }

    private sealed class Restore(string? before) : IDisposable
    {
        public void Dispose() => ownRoot.Value = before;
    }
}
