using ContentPacks;
using Hollowmere.App.Session;

namespace Hollowmere.App.Commands.Packs;

/// <summary>
/// The game scene headless on the real clock, for the operators' pack commands: its loader takes
/// bundles from the content server (the one given, else the setting "ContentServerUrl") or from
/// the package, into the player's bundle cache. The log is kept rather than printed, so that the
/// command's own lines stay readable; the lines that say why something failed are handed back.
/// </summary>
public sealed class PackSession : IDisposable
{
    /// <summary>How long the manifest may take before the command gives up on the server.</summary>
    public static readonly TimeSpan manifestPatience = TimeSpan.FromSeconds(20);

    private readonly GameSession session;
    private readonly LineSink log = new();
    private readonly ManualResetEventSlim pause = new();

    public AssetBundleLoader loader => session.game!.assetBundleLoader;

    public PackSession(string? contentServerUrl, string? contentFolder)
    {
        Debug.SetSinks(log);
        try
        {
            session = GameSession.Open(new SessionOptions
            {
                clock = new RealClock(),
                contentFolder = contentFolder,
                contentServerUrl = contentServerUrl,
                startScreen = false,
            });
        }
        catch
        {
            Debug.SetSinks(new ConsoleLogSink());
            pause.Dispose();
            throw;
        }
        RunFrame();   // the loader's processor starts
    }

    /// <summary>True when the bundles come from a content server.</summary>
    public bool usesServer => loader.isUsingContentServer;

    /// <summary>Waits for the server's manifest; false (with the reason) when it does not come in time.</summary>
    public bool WaitForManifest(out string why)
    {
        why = "";
        if (!usesServer) return true;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (loader.assetBundleManifest is null)
        {
            const string failedLine = "MANIFEST DOWNLOAD FAILED: ";
            if (log.Last(failedLine) is { } failed)
            {
                why = failed[(failed.IndexOf(failedLine, StringComparison.Ordinal) + failedLine.Length)..];
                return false;
            }
            if (watch.Elapsed > manifestPatience)
            {
                why = $"no manifest from {loader.assetBundlePath} after {manifestPatience.TotalSeconds:F0} s";
                return false;
            }
            RunFrame();
        }
        return true;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done)
    {
        while (!done()) RunFrame();
    }

    /// <summary>The warnings and errors logged so far that name a bundle's failure.</summary>
    public IReadOnlyList<string> Failures() => log.Matching(l => l.Contains("FAILED", StringComparison.Ordinal) || l.Contains("REFUSED", StringComparison.Ordinal));

    private void RunFrame()
    {
        session.RunFrame();
        pause.Wait(1);   // the downloads run on worker threads; the frames only poll them
    }

    public void Dispose()
    {
        session.Dispose();
        pause.Dispose();
        Debug.SetSinks(new ConsoleLogSink());
    }

    /// <summary>The session's log, kept in memory.</summary>
    private sealed class LineSink : ILogSink
    {
        private readonly List<string> lines = new();

        public void Write(LogLevel level, string text)
        {
            lock (lines) lines.Add(text);
        }

        public string? Last(string fragment)
        {
            lock (lines) return lines.LastOrDefault(l => l.Contains(fragment, StringComparison.Ordinal));
        }

        public List<string> Matching(Func<string, bool> keep)
        {
            lock (lines) return lines.Where(keep).ToList();
        }
    }
}
