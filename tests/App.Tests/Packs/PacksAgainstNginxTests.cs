using System.Diagnostics;
using Hollowmere.App.Commands;
using Hollowmere.App.Commands.Packs;

namespace Hollowmere.App.Tests.Packs;

/// <summary>`packs status` and `packs fetch` against nginx serving what `bundle publish` wrote, directly and through a caching edge.</summary>
public class PacksAgainstNginxTests
{
    private static (int code, string output, string error) Status(string server, PublishedContent content)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = PacksCommands.RunStatus(server, content.emptyContent, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static (int code, string output, string error) Fetch(string server, PublishedContent content, params string[] packs)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = PacksCommands.RunFetch(packs, server, content.emptyContent, output, error, onTerminal: false);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void StatusShowsBothPacksAndFetchDownloadsOneWithItsProgressIntoThePlayersCache()
    {
        if (!Nginx.available) return;
        using var content = new PublishedContent();
        using var origin = Nginx.Origin(content.published);

        var (code, output, _) = Status(origin.baseUrl, content);
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("Intro: Not Local, Update Available", output);
        Assert.Contains("Chapter 2: Not Local, Update Available", output);

        (code, output, var error) = Fetch(origin.baseUrl, content, "Intro");
        Assert.True(code == ExitCodes.Ok, output + error);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["Intro: 14%", "Intro: 29%", "Intro: 43%", "Intro: 57%", "Intro: 71%", "Intro: 86%", "Intro: 100%", "Intro: downloaded"],
            lines.Where(l => l.EndsWith('%') && l.Split(' ')[1] is "14%" or "29%" or "43%" or "57%" or "71%" or "86%" or "100%" || l.EndsWith("downloaded", StringComparison.Ordinal)).Distinct());
        Assert.Equal("intro_scene v1", content.CachedNote("intro_scene"));
        Assert.Null(content.CachedNote("mirror_fog"));

        (code, output, _) = Status(origin.baseUrl, content);
        Assert.Contains("Intro: Local, Up to date", output);
        Assert.Contains("Chapter 2: Not Local, Update Available", output);
        // Every bundle request named the manifest's version; the second status asked the manifest with its ETag and was told 304, with no body.
        var log = origin.Log();
        Assert.All(log.Where(l => l.Contains("/Android/intro_scene", StringComparison.Ordinal)), l => Assert.Matches(@"\?v=[0-9a-f]{32} 200 ", l));
        var manifests = log.Where(l => l.StartsWith("GET /AssetBundles/Android/Android ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, manifests.Count);
        Assert.Matches(@" 200 \d+ inm=""-""", manifests[0]);
        Assert.Matches(@" 304 0 inm=""\\x22[0-9a-f]+-[0-9a-f]+\\x22""", manifests[2]);   // nginx writes a quote as \x22

        // A pack that is not there, and a server that is not there.
        (code, _, error) = Fetch(origin.baseUrl, content, "Chapter 3");
        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("there is no content pack \"Chapter 3\" (the packs are \"Intro\", \"Chapter 2\")", error);
        origin.Stop();
        (code, output, error) = Status(origin.baseUrl, content);
        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("Intro: Local, Up to date", output);   // what is held still shows
        Assert.Contains("error: the content server's manifest:", error);
    }

    [Fact]
    public void AServerThatVanishesMidPackLeavesOnlyWholeBundlesUntilARetry()
    {
        if (!Nginx.available) return;
        // 64 KB a second: mirror_fog takes two seconds, time enough to take the server away from under it.
        using var content = new PublishedContent(new Dictionary<string, int> { ["mirror_fog"] = 128_000 });
        using var origin = Nginx.Origin(content.published, limitRate: "64k");
        var vanish = Task.Run(async () =>
        {
            // Gone while mirror_fog is on its way: demon_guillotine is whole, mirror_fog's first bytes are written.
            while (content.CachedNote("demon_guillotine") is null || content.BytesOnTheirWay("mirror_fog") == 0) await Task.Delay(10);
            origin.Stop();
        });
        var (code, output, error) = Fetch(origin.baseUrl, content, "Chapter 2");
        Assert.Equal(ExitCodes.Failed, code);
        Assert.True(vanish.IsCompleted);
        Assert.Contains("Chapter 2: failed", output);
        Assert.Contains("ASSET BUNDLE DOWNLOAD FAILED: mirror_fog:", error);
        Assert.Equal(1, error.Split('\n').Count(l => l.Contains("FAILED: mirror_fog", StringComparison.Ordinal)));
        Assert.Equal("demon_guillotine v1", content.CachedNote("demon_guillotine"));
        Assert.Empty(content.CachedVersions("mirror_fog"));   // no part-file, no half a bundle

        origin.Start();
        (code, output, error) = Fetch(origin.baseUrl, content, "Chapter 2");
        Assert.True(code == ExitCodes.Ok, output + error);
        Assert.Equal("mirror_fog v1", content.CachedNote("mirror_fog"));
        Assert.Single(content.CachedVersions("mirror_fog"));
    }

    [Fact]
    public void ADownloadCutWhenTheServerRestartsResumesWithARangeRequestAndIsCheckedWhole()
    {
        if (!Nginx.available) return;
        using var content = new PublishedContent(new Dictionary<string, int> { ["mirror_fog"] = 150_000 });
        using var origin = Nginx.Origin(content.published, limitRate: "100k");
        var restart = Task.Run(async () =>
        {
            // Once mirror_fog's first bytes are written the server goes away, and is back before the first resume.
            while (content.BytesOnTheirWay("mirror_fog") == 0) await Task.Delay(10);
            origin.Stop();
            origin.Start();
        });
        var (code, output, error) = Fetch(origin.baseUrl, content, "Chapter 2");
        Assert.True(code == ExitCodes.Ok, output + error);
        Assert.True(restart.IsCompletedSuccessfully);
        Assert.Equal("mirror_fog v1", content.CachedNote("mirror_fog"));
        // The requests before the cut were not logged by the server that was killed; the resume was.
        var resumed = origin.Log().Single(l => l.Contains("/Android/mirror_fog", StringComparison.Ordinal));
        Assert.Matches(@"\?v=[0-9a-f]{32} 206 \d+ inm=""-"" range=""bytes=[1-9]\d+-""", resumed);
    }

    [Fact]
    public void ARepublishedBundleReachesThePlayerThroughACachingEdge()
    {
        if (!Nginx.available) return;
        using var content = new PublishedContent();
        using var origin = Nginx.Origin(content.published);
        using var edge = Nginx.Edge(origin);

        var (code, output, error) = Fetch(edge.baseUrl, content, "Intro");
        Assert.True(code == ExitCodes.Ok, output + error);
        Assert.All(edge.Log().Where(l => l.Contains("/Android/intro_scene", StringComparison.Ordinal)), l => Assert.EndsWith("cache=MISS", l));

        // Another player behind the same edge is served from it.
        Directory.Delete(content.playerCache, recursive: true);
        (code, _, _) = Fetch(edge.baseUrl, content, "Intro");
        Assert.Equal(ExitCodes.Ok, code);
        Assert.EndsWith("cache=HIT", edge.Log().Last(l => l.Contains("/Android/intro_scene", StringComparison.Ordinal)));
        int originBundleRequests = origin.Log().Count(l => l.Contains("/Android/intro_scene", StringComparison.Ordinal));
        Assert.Equal(1, originBundleRequests);

        // The author re-publishes intro_scene: the manifest gives its new version, and the edge, which
        // holds the old one, is asked for the new one by name.
        content.WriteBundle("intro_scene", "intro_scene v2");
        content.Publish();
        (_, output, _) = Status(edge.baseUrl, content);
        Assert.Contains("Intro: Local, Update Available", output);
        (code, output, error) = Fetch(edge.baseUrl, content, "Intro");
        Assert.True(code == ExitCodes.Ok, output + error);
        Assert.Equal("intro_scene v2", content.CachedNote("intro_scene"));
        Assert.Single(content.CachedVersions("intro_scene"));
        Assert.Equal("shared v1", content.CachedNote("shared"));
        Assert.Equal(1, edge.Log().Count(l => l.Contains("/Android/shared", StringComparison.Ordinal) && l.EndsWith("cache=MISS", StringComparison.Ordinal)));

        // With nothing re-published the manifest costs a 304 through the edge.
        (_, output, _) = Status(edge.baseUrl, content);
        Assert.Contains("Intro: Local, Up to date", output);
        Assert.Matches(@"^GET /AssetBundles/Android/Android 304 0 ", edge.Log()[^1]);
    }
}
