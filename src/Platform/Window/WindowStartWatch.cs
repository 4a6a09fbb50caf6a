using Hollowmere.Engine;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hollowmere.Platform.Window;

/// <summary>
/// Listens to the window library while it opens the window. When its display connection fails
/// there (the X server did not take the connection, even though it answered a moment before),
/// the library goes on into OpenGL calls that crash the process; the watch says why and ends the
/// game cleanly first, with the exit code of a missing display.
/// </summary>
internal static unsafe class WindowStartWatch
{
    public const int ExitCode = 2;
    private static string? display;

    public static void Begin(string? displayName)
    {
        display = displayName;
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>Back to the library's own log (errors only, as set before).</summary>
    public static void End() => Raylib.SetTraceLogCallback(null);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        string line = Marshal.PtrToStringUTF8((nint)text) ?? "";
        if (level >= (int)TraceLogLevel.Warning) Debug.LogWarning("window: " + line);
        if (line.Contains("Failed to initialize GLFW", StringComparison.Ordinal))
        {
            Debug.LogError($"no display: the window could not be opened on \"{display}\" (the X server did not take the connection; try again)");
            Environment.Exit(ExitCode);
        }
    }
}
