/*
 * Builds the `packs` command tree and runs its three actions. The window action goes through
 * DesktopHost, while status and fetch each open a headless PackSession, wait for its manifest and
 * then work on the shared ContentPack list. Downloads advance only while the session runs frames,
 * so fetch starts them and then keeps running frames until each pack has reported. Results go to
 * the output writer, errors to the error writer, and the exit code tells scripts whether it
 * worked.
 */
using System.CommandLine;
using ContentPacks;
using Hollowmere.App.Desktop;
using Hollowmere.App.Session;
using ui;

namespace Hollowmere.App.Commands.Packs;

/// <summary>
/// `hollowmere packs`: the content packs screen in the game's window; `packs status` prints each
/// pack with its local and update status; `packs fetch NAME…` downloads packs into the player's
/// bundle cache with their progress and exits 1 when one of them failed.
/// </summary>
public static class PacksCommands
{
    public static Command Build()
    {
        var server = ServerOption();
        var content = CommandValues.Path("--content", "Content folder (its StreamingAssets/Android holds the package's bundles); the source tree's content build by default.", "DIR");
        // Recursive lets `status` and `fetch` take these two options as well. The window options
        // added below are not recursive, so they belong to `packs` alone.
        server.Recursive = true;
        content.Recursive = true;
        var packs = new Command("packs", "The content packs: their screen in the game's window, or their status and download here.") { server, content };
        GameCommand.AddWindowOptions(packs);
        packs.SetAction(r => RunWindow(GameCommand.ReadDesktopOptions(r) with { contentFolder = r.GetValue(content) }, r.GetValue(server)));

        var status = new Command("status", "Print each content pack: held here or not, and whether the server has an update.");
        status.SetAction(r => RunStatus(r.GetValue(server), r.GetValue(content), Console.Out, Console.Error));
        packs.Subcommands.Add(status);

        var names = new Argument<string[]>("NAME") { Description = "Packs to download, as the packs screen names them (\"Intro\", \"Chapter 2\").", Arity = ArgumentArity.OneOrMore };
        var fetch = new Command("fetch", "Download content packs into the bundle cache, with their progress.") { names };
        // Redirected output selects the plain progress lines. On a terminal the bars are drawn
        // through AnsiConsole and not through the writer passed here.
        fetch.SetAction(r => RunFetch(r.GetValue(names)!, r.GetValue(server), r.GetValue(content), Console.Out, Console.Error, onTerminal: !Console.IsOutputRedirected));
        packs.Subcommands.Add(fetch);
        return packs;
    }

    /// <summary>
    /// The value is checked while parsing, so a bad address is a usage error and no session is
    /// opened. A relative address, an ftp one, or one ending in ?v=1 is refused; a good one is
    /// returned as typed, not as Uri would rewrite it.
    /// </summary>
    private static Option<string?> ServerOption() => new("--content-server")
    {
        Description = "The content server's base URL (ending in AssetBundles); else the setting \"ContentServerUrl\", else the game's own bundles.",
        HelpName = "URL",
        CustomParser = result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                && uri.Query.Length == 0 && uri.Fragment.Length == 0)
                return text;
            result.AddError($"--content-server wants an http:// or https:// address without a query, like http://127.0.0.1:8080/AssetBundles (not \"{text}\")");
            return null;
        },
    };

    /// <summary>The game's window on the packs screen; closing the screen quits.</summary>
    public static int RunWindow(DesktopOptions options, string? server) =>
        DesktopHost.Run(options with { startScreen = false, contentServerUrl = server }, SessionScene.Game, session =>
        {
            session.RunFrame();   // the loader starts, so the screen's first check knows where bundles come from
            var screen = session.game!.downloads.downloadScreen;
            // Set before Activate, so the quit action is in place by the time the screen can
            // close.
            screen.onDeactivatedAction = () => session.quitDialog?.Quit();
            screen.Activate();
        });

    public static int RunStatus(string? server, string? contentFolder, TextWriter output, TextWriter error)
    {
        using var session = new PackSession(server, contentFolder);
        // A missing manifest does not stop the listing: the packs are still printed, and the
        // failure is reported after them with exit code 1. Without a server the wait returns true
        // at once.
        bool manifest = session.WaitForManifest(out string why);
        ContentPack.CheckLocalAvailabilityForAllContentPacks();
        output.WriteLine(session.usesServer ? $"content server {session.loader.serverUrl}" : "the game's own bundles (no content server)");
        foreach (var pack in ContentPack.contentPackList)
            output.WriteLine($"{pack.contentPackName}: {(pack.IsAvailableLocally() ? ContentPackItem.localText : ContentPackItem.notLocalText)}, "
                + (pack.IsUpdateAvailable() ? ContentPackItem.updateAvailableText : ContentPackItem.upToDateText));
        if (manifest) return ExitCodes.Ok;
        error.WriteLine("error: the content server's manifest: " + why);
        return ExitCodes.Failed;
    }

    public static int RunFetch(string[] names, string? server, string? contentFolder, TextWriter output, TextWriter error, bool onTerminal)
    {
        using var session = new PackSession(server, contentFolder);
        var packs = new List<ContentPack>();
        // A name given twice must count once. With `fetch Intro Intro` and no Distinct, packs
        // would hold 2 entries but outcome, keyed by pack, only 1, so the wait for equal counts
        // would never end.
        foreach (var name in names.Distinct(StringComparer.Ordinal))
        {
            // The match is exact, including case. The first unknown name ends the command before
            // any download has started, even if the names before it were good.
            if (ContentPack.contentPackList.Find(p => p.contentPackName == name) is { } pack) packs.Add(pack);
            else
            {
                error.WriteLine($"error: there is no content pack \"{name}\" (the packs are {string.Join(", ", ContentPack.contentPackList.Select(p => $"\"{p.contentPackName}\""))})");
                return ExitCodes.Failed;
            }
        }
        // Unlike status, fetch stops here, since it starts no download without the manifest of the
        // server in use.
        if (!session.WaitForManifest(out string why))
        {
            error.WriteLine("error: the content server's manifest: " + why);
            return ExitCodes.Failed;
        }

        var outcome = new Dictionary<ContentPack, bool>();
        PackFetchProgress.Run(packs.Select(p => p.contentPackName).ToList(), output, onTerminal, report =>
        {
            // All downloads are started before the first wait, so they are under way together.
            // Each one's last callback records true or false in outcome, and a failed pack counts
            // as finished too.
            foreach (var pack in packs)
                pack.DownloadContentPackUpdate((p, progress) => report(p.contentPackName, progress), (p, ok) => outcome[p] = ok);
            session.RunUntil(() => outcome.Count == packs.Count);
        });
        foreach (var failure in session.Failures()) error.WriteLine("error: " + failure);
        // The indexer finds an entry for each pack because the wait ended only when outcome held
        // as many entries as packs.
        foreach (var pack in packs)
            output.WriteLine($"{pack.contentPackName}: {(outcome[pack] ? "downloaded" : "failed")}");
        // One failure is enough for exit code 1: with one pack downloaded and one failed, both
        // lines are printed and Failed is returned.
        return outcome.Values.All(ok => ok) ? ExitCodes.Ok : ExitCodes.Failed;
    }
}
