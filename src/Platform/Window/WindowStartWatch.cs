using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hollowmere.Platform.Window;

/// <summary>
/// Listens to the window library while it opens the window. Some of its failures there are warnings
/// after which it goes on into calls through null pointers: the display connection failing
/// ("Failed to initialize GLFW"), no OpenGL 3.3 context (a null window), and the OpenGL functions
/// not loading ("Cannot load OpenGL extensions"). The watch sees warnings for that time whatever level the
/// player asked for, says the cause in one line and ends the game with the exit code of a missing
/// display before the crash.
/// </summary>
internal static unsafe class WindowStartWatch
{
    public const int ExitCode = 2;
    // The window library logs through one process-wide callback while the one window opens.
    private static string? display;
    private static TraceLogLevel shown = TraceLogLevel.Error;
    private static string? lastError;

    /// <summary>Watches from now; the library's lines at <paramref name="level"/> and above go to the log.</summary>
    public static void Begin(string? displayName, TraceLogLevel level)
    {
        display = displayName;
        shown = level;
        lastError = null;
        Raylib.SetTraceLogLevel((TraceLogLevel)Math.Min((int)level, (int)TraceLogLevel.Warning));
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>Back to the library's own log at the level asked for.</summary>
    public static void End(TraceLogLevel level)
    {
        Raylib.SetTraceLogCallback(null);
        Raylib.SetTraceLogLevel(level);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        string line = Logging.GetLogMessage((nint)text, (nint)args);
        if (line.StartsWith("GLFW: Error:", StringComparison.Ordinal)) lastError = line;
        if (Fatal(line) is string cause)
        {
            Debug.LogError($"no display: the window could not be opened on \"{display}\" ({cause})");
            Environment.Exit(ExitCode);
        }
        if (level < (int)shown) return;
        if (level >= (int)TraceLogLevel.Warning) Debug.LogWarning("window: " + line);
        else Debug.Log("window: " + line);
    }

    /// <summary>The cause in the player's words when <paramref name="line"/> is a failure the library does not survive, else null.</summary>
    internal static string? Fatal(string line)
    {
        if (line.Contains("Failed to initialize GLFW", StringComparison.Ordinal))
            return lastError is { } e ? $"the X server did not take the connection: {Description(e)}" : "the X server did not take the connection";
        // No context of the asked version (GLFW_API_UNAVAILABLE, GLFW_VERSION_UNAVAILABLE): the library goes on with no window.
        if (line.StartsWith("GLFW: Error: 65542 ", StringComparison.Ordinal) || line.StartsWith("GLFW: Error: 65543 ", StringComparison.Ordinal)
            || line.Contains("Failed to initialize Window", StringComparison.Ordinal))
            return $"no OpenGL 3.3 context: {Description(lastError ?? line)}";
        if (line.Contains("Cannot load OpenGL extensions", StringComparison.Ordinal))
            return "its OpenGL 3.3 functions could not be loaded; is there an OpenGL driver, such as Mesa's?";
        return null;
    }

    // "GLFW: Error: 65550 Description: X11: Failed to open display :0" -> "X11: Failed to open display :0"
    private static string Description(string glfwError)
    {
        int at = glfwError.IndexOf("Description: ", StringComparison.Ordinal);
        return at < 0 ? glfwError : glfwError[(at + "Description: ".Length)..];
    }
}
