using System.Runtime.InteropServices;

namespace Hollowmere.Platform.Audio;

/// <summary>
/// OpenAL Soft chooses its output driver from the process environment ("ALSOFT_DRIVERS") once,
/// when the library first starts. .NET's own environment is not the C library's, so the choice is
/// written natively; call before the first device opens.
/// </summary>
public static partial class OpenAlDrivers
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>OpenAL's null output: sources play and stop on time with no sound card.</summary>
    public static void UseNullOutput() => Use("null");

    public static void Use(string drivers)
    {
        SetEnv("ALSOFT_DRIVERS", drivers, 1);
        Environment.SetEnvironmentVariable("ALSOFT_DRIVERS", drivers);
    }
}
