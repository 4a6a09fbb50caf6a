using System.Runtime.InteropServices;

namespace Hollowmere.Platform.Speech;

/// <summary>
/// One pocketsphinx decoder, loaded once (the model takes a moment; every recording after that
/// decodes at once). Searches are named grammars added with <see cref="AddGrammar"/>. Not
/// thread-safe: callers take turns (<see cref="PocketsphinxRecognizer"/> keeps it to one worker
/// at a time).
/// </summary>
public sealed class PocketsphinxDecoder : IDisposable
{
    private IntPtr config;
    private IntPtr decoder;

    private PocketsphinxDecoder(IntPtr config, IntPtr decoder)
    {
        this.config = config;
        this.decoder = decoder;
    }

    /// <summary>
    /// A decoder with the given options ("-hmm", "-dict" and the like, in pairs); null with the
    /// reason when the library is missing or refuses the options or the model.
    /// </summary>
    public static PocketsphinxDecoder? Open(IReadOnlyList<string> options, out string? failure)
    {
        failure = null;
        var argv = new IntPtr[options.Count];
        try
        {
            for (int i = 0; i < options.Count; i++) argv[i] = Marshal.StringToCoTaskMemUTF8(options[i]);
            IntPtr config = PocketsphinxNative.cmd_ln_parse_r(IntPtr.Zero, PocketsphinxNative.ps_args(), argv.Length, argv, 1);
            if (config == IntPtr.Zero) { failure = "pocketsphinx refused its options"; return null; }
            IntPtr decoder = PocketsphinxNative.ps_init(config);
            if (decoder == IntPtr.Zero)
            {
                _ = PocketsphinxNative.cmd_ln_free_r(config);
                failure = "pocketsphinx could not load its model or dictionary";
                return null;
            }
            return new PocketsphinxDecoder(config, decoder);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            failure = "the pocketsphinx library (Debian libpocketsphinx3) is missing: " + e.Message;
            return null;
        }
        finally
        {
            foreach (var p in argv) if (p != IntPtr.Zero) Marshal.FreeCoTaskMem(p);
        }
    }

    /// <summary>Adds a JSGF grammar as a named search; false when pocketsphinx rejects it.</summary>
    public bool AddGrammar(string name, string jsgf)
    {
        ObjectDisposedException.ThrowIf(decoder == IntPtr.Zero, this);
        return PocketsphinxNative.ps_set_jsgf_string(decoder, name, jsgf) == 0;
    }

    /// <summary>
    /// The words the named search hears in 16 kHz mono samples (an empty text for none) and the
    /// best path's score (a log likelihood in the decoder's units: higher is likelier).
    /// </summary>
    public unsafe (string text, int score) Decode(string search, ReadOnlySpan<short> samples)
    {
        ObjectDisposedException.ThrowIf(decoder == IntPtr.Zero, this);
        if (PocketsphinxNative.ps_set_search(decoder, search) != 0)
            throw new InvalidOperationException($"pocketsphinx has no search \"{search}\"");
        if (PocketsphinxNative.ps_start_utt(decoder) < 0) throw new InvalidOperationException("pocketsphinx could not start an utterance");
        fixed (short* data = samples)
        {
            if (PocketsphinxNative.ps_process_raw(decoder, data, (nuint)samples.Length, 0, 1) < 0)
            {
                _ = PocketsphinxNative.ps_end_utt(decoder);
                throw new InvalidOperationException("pocketsphinx could not read the recording");
            }
        }
        _ = PocketsphinxNative.ps_end_utt(decoder);
        IntPtr hyp = PocketsphinxNative.ps_get_hyp(decoder, out int score);
        return hyp == IntPtr.Zero ? ("", int.MinValue) : ((Marshal.PtrToStringUTF8(hyp) ?? "").Trim(), score);
    }

    public void Dispose()
    {
        if (decoder != IntPtr.Zero) _ = PocketsphinxNative.ps_free(decoder);
        if (config != IntPtr.Zero) _ = PocketsphinxNative.cmd_ln_free_r(config);
        decoder = IntPtr.Zero;
        config = IntPtr.Zero;
    }
}
