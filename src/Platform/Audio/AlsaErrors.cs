using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hollowmere.Platform.Audio;

/// <summary>
/// Keeps the sound libraries' own complaints off the terminal: without a sound card, OpenAL's
/// try of ALSA prints a dozen "ALSA lib ..." and "AL lib: (EE)" lines before the game says, in one
/// line of its own, that it plays silently.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    public static void Quiet()
    {
        // OpenAL Soft's own error lines too, unless the player asked for them (read when it loads).
        if (Environment.GetEnvironmentVariable("ALSOFT_LOGLEVEL") is null) _ = setenv("ALSOFT_LOGLEVEL", "0", 0);
        try { _ = snd_lib_error_set_handler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }   // no ALSA, nothing to say
    }

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
