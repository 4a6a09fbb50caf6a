/*
 * Binds the C calls that PocketsphinxDecoder makes in order: options become a configuration, that
 * becomes a decoder, grammars are added, and each recording then selects a search, starts, feeds
 * samples, ends and reads the result.
 */
using System.Runtime.InteropServices;

namespace Hollowmere.Platform.Speech;

/// <summary>
/// The few calls of Debian's pocketsphinx (libpocketsphinx3) and sphinxbase that the ritual's
/// decoder needs. None is variadic: the configuration goes through <c>cmd_ln_parse_r</c> as an
/// argument vector.
/// </summary>
internal static partial class PocketsphinxNative
{
    /// <summary>
    /// Loaded on the first call, so a missing library surfaces there as DllNotFoundException, which
    /// Open turns into its failure text.
    /// </summary>
    public const string Library = "libpocketsphinx.so.3";
    public const string BaseLibrary = "libsphinxbase.so.3";

    [LibraryImport(Library)]
    public static partial IntPtr ps_args();

    /// <summary>
    /// The caller owns the UTF-8 strings in argv and frees them afterwards; a zero result means
    /// refused options.
    /// </summary>
    [LibraryImport(BaseLibrary)]
    public static partial IntPtr cmd_ln_parse_r(IntPtr config, IntPtr definitions, int argc, IntPtr[] argv, int strict);

    [LibraryImport(BaseLibrary)]
    public static partial int cmd_ln_free_r(IntPtr config);

    [LibraryImport(Library)]
    public static partial IntPtr ps_init(IntPtr config);

    [LibraryImport(Library)]
    public static partial int ps_free(IntPtr decoder);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int ps_set_jsgf_string(IntPtr decoder, string name, string grammar);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int ps_set_keyphrase(IntPtr decoder, string name, string keyphrase);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int ps_set_search(IntPtr decoder, string name);

    [LibraryImport(Library)]
    public static partial int ps_start_utt(IntPtr decoder);

    /// <summary>
    /// Counts samples, not bytes: one second at 16 kHz is 16000.
    /// </summary>
    [LibraryImport(Library)]
    public static unsafe partial int ps_process_raw(IntPtr decoder, short* data, nuint samples, int noSearch, int fullUtterance);

    [LibraryImport(Library)]
    public static partial int ps_end_utt(IntPtr decoder);

    /// <summary>
    /// The text belongs to the decoder: copy it, never free it.
    /// </summary>
    [LibraryImport(Library)]
    public static partial IntPtr ps_get_hyp(IntPtr decoder, out int bestScore);
}
