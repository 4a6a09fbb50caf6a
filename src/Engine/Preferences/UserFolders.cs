/*
 * Works out the game's per-user paths afresh on each call, from an environment variable or a
 * fallback under the home folder, without creating any directory.
 */
namespace Hollowmere.Engine.Preferences;

/// <summary>The user's folders for the game, after the XDG base directory rules.</summary>
public static class UserFolders
{
    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string Xdg(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        // A relative value counts as unset, since it would shift with the working directory:
        // "conf" yields ~/.config/hollowmere, "/srv/conf" yields /srv/conf/hollowmere.
        var root = !string.IsNullOrEmpty(v) && Path.IsPathRooted(v) ? v : Path.Combine(Home(), fallback);
        return Path.Combine(root, "hollowmere");
    }

    public static string Config() => Xdg("XDG_CONFIG_HOME", ".config");
    /// <summary>
    /// Two segments are combined so the fallback gets the platform's own separator.
    /// </summary>
    public static string State() => Xdg("XDG_STATE_HOME", Path.Combine(".local", "state"));
    public static string Data() => Xdg("XDG_DATA_HOME", Path.Combine(".local", "share"));
    public static string Cache() => Xdg("XDG_CACHE_HOME", ".cache");
}
