using System.Runtime.InteropServices;

namespace Hollowmere.Platform.Window;

/// <summary>
/// Keeps Mesa's own "libGL error:" lines off the terminal (a missing driver prints a few before the
/// window fails): the game says the cause in one line of its own. The player's own LIBGL_DEBUG
/// wins. Written natively because Mesa reads the C library's environment, not .NET's.
/// </summary>
internal static partial class GlDriverMessages
{
    public static void Quiet()
    {
        try { _ = setenv("LIBGL_DEBUG", "quiet", 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
