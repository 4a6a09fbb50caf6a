/*
 * Checks the bundle loader against a local content server that can answer wrongly, slowly or not
 * at all. The constructor builds two small bundles and routes the manifest and "shared";
 * "intro_scene" is left for the test to route, usually as the faulty one. A test sets its routes,
 * starts the loader, requests bundles and steps the scene until the completions are in. They come
 * in the order of the requests, so a good bundle requested after a bad one shows that the queue
 * goes on. Results are read from the completions, the log, the cache folder and the server's count
 * of requests.
 */
using ContentPacks;

namespace Hollowmere.Game.Tests.contentpacks;

/// <summary>Reachability the test switches.</summary>
public sealed class SwitchedReachability : INetworkReachability
{
    public bool reachable;
    /// <summary>
    /// The answer is the same for each address, so one switch stands for the whole network.
    /// </summary>
    public bool IsReachable(Uri server) => reachable;
}

public class ContentServerTests : IDisposable
{
    private readonly LoaderScene scene = new();
    private readonly TestContentServer server = new();
    /// <summary>
    /// The exact bytes served, kept because their hash is the version in the manifest and the file
    /// name in the cache.
    /// </summary>
    private readonly byte[] shared, intro;

    public ContentServerTests()
    {
        shared = scene.Bundle("shared", "shared note");
        intro = scene.Bundle("intro_scene", "intro note");
        // The manifest describes both bundles, so what a test serves as intro_scene can be judged
        // against the bytes made here.
        server.Route("Android", new Reply.Serve(scene.Manifest(("shared", shared), ("intro_scene", intro))));
        server.Route("shared", new Reply.Serve(shared));
    }

    public void Dispose()
    {
        server.Dispose();
        scene.Dispose();
    }

    [Fact]
    public void ADownloadEntersTheCacheAsTheManifestsVersionOnlyAndIsThenTakenFromIt()
    {
        // A file under some other hash plays the part of an outdated version. It must be gone
        // after the download, which is why the cache check below expects exactly one file.
        var oldVersion = scene.cache.PathOf("shared", new Hash128(1, 2));
        Directory.CreateDirectory(Path.GetDirectoryName(oldVersion)!);
        File.WriteAllBytes(oldVersion, scene.Bundle("shared", "last week's note"));
        var loader = scene.Start(server);
        int told = 0;
        loader.CheckAssetBundleManifestLoaded(() => told++);
        Assert.False(loader.IsAssetBundleUpdateAvailable("shared"));   // no manifest yet
        // Requested while the manifest is still missing: the request waits in the queue and need
        // not be timed by the caller.
        scene.Request("shared");
        scene.RunUntil(() => scene.completions.Count == 1);

        var done = scene.completions[0];
        Assert.True(done.success);
        // A bundle that was downloaded, or taken from the cache as the manifest's version, comes
        // with a webRequest; one opened without the server comes with a createRequest. The other
        // of the two is null.
        Assert.Null(done.createRequest);
        Assert.Equal("shared note", LoaderScene.Text(done.webRequest!.assetBundle));
        Assert.Equal(1, told);
        Assert.Equal(1, scene.LogLines("********************************** MANIFEST DOWNLOAD COMPLETE: "));
        // Only the version named by the manifest is left; the old file is gone.
        Assert.Equal([LoaderScene.HashOf(shared) + ".bundle"], scene.CacheFiles("shared"));
        Assert.False(loader.IsAssetBundleUpdateAvailable("shared"));
        Assert.True(loader.IsAssetBundleUpdateAvailable("intro_scene"));
        Assert.False(loader.IsAssetBundleUpdateAvailable("mirror_fog"));   // the server has no version of it to fetch
        Assert.True(loader.IsAssetBundleAvailableLocally("shared"));
        Assert.False(loader.IsAssetBundleAvailableLocally("intro_scene"));
        Assert.Equal(1f, scene.progress[^1].progress);

        // Asked again: from the cache, not the server; a late subscriber hears the manifest with the earlier one.
        done.webRequest.assetBundle!.Unload(true);
        scene.Request("shared");
        scene.RunUntil(() => scene.completions.Count == 2);
        Assert.True(scene.completions[1].success);
        // Still one request for each from the first round, so the second completion came out of
        // the cache.
        Assert.Equal(1, server.Hits("shared"));
        Assert.Equal(1, server.Hits("Android"));
        int late = 0;
        loader.CheckAssetBundleManifestLoaded(() => late++);
        // Subscribing late calls all subscribers again: the early one has now been told twice, the
        // new one once.
        Assert.Equal((2, 1), (told, late));
    }

    // Each fault: how the server answers for a bundle (given the scene and the bundle's bytes), and what the error says.
    public static TheoryData<string, Func<LoaderScene, byte[], Reply>, string> Faults => new()
    {
        { "not found", (_, b) => new Reply.Status(404, "Not Found"), "404" },
        { "server error", (_, b) => new Reply.Status(500, "Internal Server Error"), "500" },
        { "connection dropped", (_, b) => new Reply.DropAfter(b, b.Length / 2), "" },
        { "truncated", (_, b) => new Reply.Truncate(b, b.Length - 10), "" },
        { "corrupt", (_, b) => { var c = b.ToArray(); c[AssetBundleFormat.HeaderSize] ^= 0xFF; return new Reply.Serve(c); }, "not a whole bundle" },
        { "not the manifest's version", (s, _) => new Reply.Serve(s.Bundle("intro_scene", "newer")), "hash" },
        { "body longer than its Content-Length", (_, b) => new Reply.WrongLength(b, b.Length - 10), "not a whole bundle" },
        { "body shorter than its Content-Length", (_, b) => new Reply.WrongLength(b, b.Length + 10), "" },
        { "redirect to another host", (_, b) => new Reply.Redirect("http://localhost:1/AssetBundles/Android/intro_scene"), "another host or scheme" },
        { "redirect to another scheme", (_, b) => new Reply.Redirect("https://127.0.0.1/AssetBundles/Android/intro_scene"), "another host or scheme" },
    };

    /// <summary>
    /// Runs each entry of Faults as the first of two requests, so that one test shows both how a
    /// failure is reported and that it does not block the next bundle.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyDownloadFailsOnceInTheLogCachesNothingAndTheQueueGoesOn(string fault, Func<LoaderScene, byte[], Reply> reply, string errorHas)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = fault;
        // The reply is built here because it needs this test's scene and bundle, which do not
        // exist yet when the static case list is made.
        server.Route("intro_scene", reply(scene, intro));
        // Taken before the loader starts, to show at the end that no partial file was left outside
        // the cache.
        var outside = scene.FilesOutsideCache();
        var loader = scene.Start(server);
        scene.Request("intro_scene");
        scene.Request("shared");
        scene.RunUntil(() => scene.completions.Count == 2);

        var failed = scene.completions[0];
        Assert.False(failed.success);
        // A failed download still hands over its request, so the caller can read the error, but
        // the request holds no bundle.
        Assert.NotNull(failed.webRequest);
        Assert.Null(failed.webRequest!.assetBundle);
        Assert.Contains(errorHas, failed.webRequest.error);
        // Progress ends at 1 for a failed bundle too, so a progress bar that adds up bundles can
        // still fill.
        Assert.Equal(1f, scene.progress.Last(p => p.name == "intro_scene").progress);
        Assert.Equal(1, scene.LogLines("ASSET BUNDLE DOWNLOAD FAILED: intro_scene"));
        Assert.Empty(scene.CacheFiles("intro_scene"));
        // Nothing was cached, so the bundle still counts as out of date and can be fetched later.
        Assert.True(loader.IsAssetBundleUpdateAvailable("intro_scene"));
        Assert.True(scene.completions[1].success);
        Assert.Equal(outside, scene.FilesOutsideCache());
    }

    /// <summary>
    /// 1 MiB, the most the downloader accepts when the manifest gives no size.
    /// </summary>
    private const long TestCeiling = 1 << 20;
    /// <summary>
    /// 64 MiB, 64 times the ceiling, so a reply that is not cut short passes the limit by far.
    /// </summary>
    private const long FloodBytes = 64L << 20;

    // A bundle of a few hundred bytes as a hostile server sends it: whether the manifest gives its
    // size (else only the downloader's ceiling holds it), the reply, and where it is refused: as
    // the bytes pass the limit, or at the headers, before any byte is written.
    public static TheoryData<string, bool, Reply, string> Oversized => new()
    {
        { "endless body, manifest with the size", true, new Reply.Flood(null, FloodBytes), "the download goes on" },
        { "endless body, manifest without sizes", false, new Reply.Flood(null, FloodBytes), "the download goes on" },
        { "declares 10 GB", true, new Reply.Flood(10L << 30, FloodBytes), "the server announces 10737418240 bytes" },
        { "declares 10 GB, manifest without sizes", false, new Reply.Flood(10L << 30, FloodBytes), "the server announces 10737418240 bytes" },
        { "gzip bomb", true, new Reply.Gzip(TestContentServer.GzipOfZeros(FloodBytes)), "the download goes on" },
        { "gzip bomb, manifest without sizes", false, new Reply.Gzip(TestContentServer.GzipOfZeros(FloodBytes)), "the download goes on" },
    };

    /// <summary>
    /// Checks the two limits on a download, the size in the manifest and the downloader's own
    /// ceiling. For a compressed reply the bytes count after unpacking, so a small body that
    /// expands to 64 MiB is refused as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Oversized))]
    public void ABundleLargerThanTheManifestSaysOrThanTheCeilingIsRefusedAsItPassesTheLimitCountingDecompressedBytes(
        string fault, bool manifestHasSizes, Reply reply, string refusedWhere)
    {
        _ = fault;
        // Done before Start, so that the loader works with the lowered ceiling from its first
        // request.
        scene.UseDownloader(TestCeiling);
        var bundles = new[] { ("shared", shared), ("intro_scene", intro) };
        server.Route("Android", new Reply.Serve(manifestHasSizes ? scene.Manifest(bundles) : scene.ManifestWithoutSizes(bundles)));
        server.Route("intro_scene", reply);
        scene.Start(server);
        scene.Request("intro_scene");
        scene.Request("shared");
        scene.RunUntil(() => scene.completions.Count == 2);

        var refused = scene.completions[0];
        // The manifest's size is the tighter limit and applies when it is known; otherwise the
        // ceiling of 1,048,576 bytes does.
        long limit = manifestHasSizes ? intro.Length : TestCeiling;
        Assert.False(refused.success);
        Assert.Contains($"{refusedWhere}: more than {limit} bytes", refused.webRequest!.error);
        // The count stops at the limit: the chunk that would pass it is not added.
        Assert.InRange(refused.webRequest.downloadedBytes, 0, limit);
        // When the announced length is already too large, the refusal comes from the headers and
        // no byte of the body is taken. 10L << 30 gives the 10,737,418,240 named in the message.
        if (refusedWhere.Contains("announces", StringComparison.Ordinal)) Assert.Equal(0, refused.webRequest.downloadedBytes);
        Assert.Empty(scene.CacheFiles("intro_scene"));
        Assert.True(scene.completions[1].success, "the queue goes on");
    }

    [Fact]
    public void ADownloadThatGoesSilentIsAbortedFiveGameSecondsAfterItsLastByte()
    {
        // Sends half the body and then nothing while the connection stays open, so only the
        // loader's own timeout can end the request.
        server.Route("intro_scene", new Reply.StallAfter(intro, intro.Length / 2));
        scene.Start(server);
        scene.Request("intro_scene");
        scene.RunUntil(() => scene.completions.Count == 1);

        var aborted = scene.completions[0];
        Assert.False(aborted.success);
        // The abort shows up as a network error, like a lost connection.
        Assert.True(aborted.webRequest!.isNetworkError);
        Assert.Equal(1, scene.LogLines($"ASSET BUNDLE DOWNLOAD FAILED: intro_scene: no bytes for {AssetBundleLoader.downloadTimeoutTime} s"));
        // The half arrives in one go, so the first progress above zero marks the last byte, from
        // which the silence is measured.
        float lastByte = scene.progress.First(p => p.progress > 0).gameTime;
        // Aborted in the frame the silence reaches five seconds; the request ends in the next.
        Assert.InRange(aborted.gameTime - lastByte, 5f, 5f + 2.5f * LoaderScene.Frame);
        Assert.Empty(scene.CacheFiles("intro_scene"));
    }

    /// <summary>
    /// The timeout measures silence and not the whole duration: this download takes 9.6 s, nearly
    /// twice the five seconds, and still succeeds.
    /// </summary>
    [Fact]
    public void ADownloadThatTricklesInFasterThanTheTimeoutRunsToItsEnd()
    {
        // Gaps just inside the five seconds of silence a download is allowed.
        server.Route("intro_scene", new Reply.Trickle(intro, 3, 4.8));
        scene.Start(server);
        scene.Request("intro_scene");
        scene.RunUntil(() => scene.completions.Count == 1);

        var done = scene.completions[0];
        Assert.True(done.success, done.webRequest?.error);
        Assert.Equal("intro note", LoaderScene.Text(done.webRequest!.assetBundle));
        // Leaves out the final report of 1, so only those made while the body was arriving are
        // counted.
        var partial = scene.progress.Where(p => p.progress < 1f).ToList();
        Assert.Equal(2, partial.Count);   // told as each chunk arrives: a third, two thirds
        Assert.Equal(partial.Order(), partial);
        Assert.Equal(4.8f, partial[1].gameTime - partial[0].gameTime, 2 * LoaderScene.Frame);
        // Two gaps of 4.8 s follow the first chunk, 9.6 s in all, with a few frames for finishing
        // the request.
        Assert.InRange(done.gameTime - partial[0].gameTime, 9.6f, 9.6f + 3 * LoaderScene.Frame);
        Assert.Equal([LoaderScene.HashOf(intro) + ".bundle"], scene.CacheFiles("intro_scene"));
    }

    // Each pace: bytes a chunk, game seconds between chunks, and whether the bundle is aborted at the
    // end of its first rate window. A byte every half second never goes silent yet is far below the
    // minimum rate; just under and just over the minimum (4000 and 4200 bytes a second) fall on
    // either side of it; 8 KB a second runs past the window to its end.
    public static TheoryData<string, int, double, bool> Trickles => new()
    {
        { "a byte at a time", 1, 0.5, true },
        { "4000 bytes a game second", 2000, 0.5, true },
        { "4200 bytes a game second", 2100, 0.5, false },
        { "8 KB a game second", 4096, 0.5, false },
    };

    /// <summary>
    /// A slow sender that never falls silent would escape the silence timeout, so the average rate
    /// over a window is checked too. The four paces lie on both sides of that minimum.
    /// </summary>
    [Theory]
    [MemberData(nameof(Trickles))]
    public void ADownloadSlowerThanTheMinimumRateOverItsWindowIsAbortedAndTheNextBundleGoesOn(string pace, int chunkBytes, double everyGameSeconds, bool aborted)
    {
        _ = pace;
        // The bundle must be large enough that even the fastest pace, 8192 bytes a second, is
        // still running when the first window closes.
        var big = scene.Bundle("intro_scene", new string('x', 400_000));
        server.Route("Android", new Reply.Serve(scene.Manifest(("shared", shared), ("intro_scene", big))));
        // Rounds the number of chunks up so that a remainder gets one of its own: 10,001 bytes in
        // chunks of 2000 give (10,001 + 1999) / 2000 = 6.
        server.Route("intro_scene", new Reply.Trickle(big, (big.Length + chunkBytes - 1) / chunkBytes, everyGameSeconds));
        scene.Start(server);
        scene.Request("intro_scene");
        scene.Request("shared");
        // At 4200 bytes a second, 400,000 bytes take about 95 s, so the wait gets a limit well
        // above that.
        scene.RunUntil(() => scene.completions.Count == 2, maxGameSeconds: 200);

        var first = scene.completions[0];
        Assert.Equal(!aborted, first.success);
        if (aborted)
        {
            Assert.InRange(first.gameTime, 30f, 30.5f);   // the end of the first thirty-second window
            Assert.Equal(1, scene.LogLines($"ASSET BUNDLE DOWNLOAD FAILED: intro_scene: slower than {AssetBundleLoader.minimumDownloadRate} bytes a second"));
            Assert.Empty(scene.CacheFiles("intro_scene"));
        }
        else
        {
            // The first chunk goes out at once, so there is one gap fewer than there are chunks:
            // 10,001 bytes in chunks of 2000 are 6 chunks and 5 gaps, 2.5 s at half a second each.
            double seconds = Math.Ceiling((double)big.Length / chunkBytes - 1) * everyGameSeconds;
            Assert.InRange(first.gameTime, seconds, seconds + 0.5);
        }
        Assert.True(scene.completions[1].success, "the next bundle is served after it");
    }

    // Each way the content server fails its manifest, as the server (or the network) is set up; and
    // whether the test can then mend it (nothing listens on the "no server" port to mend).
    public static TheoryData<string, Action<TestContentServer, LoaderScene, SwitchedReachability>, bool> ServerDown => new()
    {
        { "no server", (_, _, _) => { }, false },
        { "no network", (_, _, net) => net.reachable = false, true },
        { "404", (s, _, _) => s.Route("Android", new Reply.Status(404, "Not Found")), true },
        { "500", (s, _, _) => s.Route("Android", new Reply.Status(500, "Internal Server Error")), true },
        { "garbage", (s, _, _) => s.Route("Android", new Reply.Serve(LoaderScene.Ascii("<html>It works!</html>"))), true },
        { "a bundle that is no manifest", (s, scene, _) => s.Route("Android", new Reply.Serve(scene.Bundle("Android", "not a manifest"))), true },
        { "silent", (s, scene, _) => s.Route("Android", new Reply.StallAfter(scene.Manifest(), 0)), true },
        { "endless", (s, _, _) => s.Route("Android", new Reply.Flood(null, 64L << 20)), true },
        { "dropped", (s, scene, _) => { var m = scene.Manifest(); s.Route("Android", new Reply.DropAfter(m, m.Length / 2)); }, true },
    };

    /// <summary>
    /// Goes through an outage in two halves. First the loader has to fall back on the package and
    /// keep trying quietly; then, where the case can be mended, it has to pick up the server on its
    /// own, without being started again.
    /// </summary>
    [Theory]
    [MemberData(nameof(ServerDown))]
    public void WithTheServerDownTheStoryPlaysWithThePackagesBundlesSaysSoOnceAndTakesTheServerWhenItComesBack(
        string fault, Action<TestContentServer, LoaderScene, SwitchedReachability> breakIt, bool canMend)
    {
        var network = new SwitchedReachability { reachable = true };
        // Set before breakIt, which may switch it off, and before Start, so that the loader's
        // first look at the network sees the case's state.
        NetworkReachability.current = network;
        // The text differs from the server's "shared note", so the note read below tells which
        // copy was opened.
        scene.PutInPackage("shared", scene.Bundle("shared", "packaged note"));
        breakIt(server, scene, network);
        var loader = fault == "no server" ? scene.Start(TestContentServer.NoServerUrl()) : scene.Start(server);
        scene.Request("shared");
        scene.RunUntil(() => scene.completions.Count == 1);

        var held = scene.completions[0];
        Assert.True(held.success);
        // No web request, only a createRequest: the bundle was opened from what the game already
        // holds.
        Assert.Null(held.webRequest);
        Assert.Equal("packaged note", LoaderScene.Text(held.createRequest!.assetBundle));
        // The loader keeps the reason while the server is out of reach; it is null again after
        // recovery.
        Assert.NotNull(loader.contentServerProblem);

        // Retried every few seconds, said once.
        scene.RunUntil(() => scene.world.time > held.gameTime + 30f);
        // The line is logged for the outage and not for each attempt, so 30 s of retries leave a
        // single entry.
        Assert.Equal(1, scene.LogLines("CONTENT SERVER CANNOT BE REACHED, PLAYING WITH THE BUNDLES HELD: "));
        if (fault != "no network") Assert.True(scene.LogLines("MANIFEST DOWNLOAD FAILED") <= 1);
        if (!canMend) return;
        // Three requests or more show that the loader keeps trying; the upper bound shows that it
        // pauses between attempts and does not ask in each frame.
        if (fault != "no network") Assert.InRange(server.Hits("Android"), 3, 8);

        // Changes something only in the "no network" case; the other cases are mended by the new
        // route below.
        network.reachable = true;
        server.Route("Android", new Reply.Serve(scene.Manifest(("shared", shared), ("intro_scene", intro))));
        server.Route("intro_scene", new Reply.Serve(intro));
        // The next retry finds the manifest; nothing in the test prompts it.
        scene.RunUntil(() => loader.assetBundleManifest is not null);
        scene.Request("intro_scene");
        scene.RunUntil(() => scene.completions.Count == 2);
        Assert.True(scene.completions[1].success);
        Assert.Equal("intro note", LoaderScene.Text(scene.completions[1].webRequest!.assetBundle));
        Assert.Null(loader.contentServerProblem);
    }

    /// <summary>
    /// Without a manifest the loader cannot know the current version, so it takes a cached file
    /// that matches its own hash first and falls back on the package's copy.
    /// </summary>
    [Fact]
    public void WithTheServerDownAWholeCachedVersionIsPlayedBeforeThePackagesAndADamagedOneIsPassedOver()
    {
        scene.PutInPackage("shared", scene.Bundle("shared", "packaged note"));
        scene.PutInPackage("intro_scene", scene.Bundle("intro_scene", "packaged intro"));
        // The file name carries the hash of the contents, which is what lets the loader test a
        // cached file without a manifest.
        var cachedShared = scene.cache.PathOf("shared", LoaderScene.HashOf(shared));
        Directory.CreateDirectory(Path.GetDirectoryName(cachedShared)!);
        File.WriteAllBytes(cachedShared, shared);
        var damaged = intro.ToArray();
        // Flips the last byte of a copy. The file is stored under the hash of the undamaged bytes,
        // so name and contents no longer agree; the shared intro array stays as it was.
        damaged[^1] ^= 0xFF;
        var cachedIntro = scene.cache.PathOf("intro_scene", LoaderScene.HashOf(intro));
        Directory.CreateDirectory(Path.GetDirectoryName(cachedIntro)!);
        File.WriteAllBytes(cachedIntro, damaged);

        scene.Start(TestContentServer.NoServerUrl());
        scene.Request("shared");
        scene.Request("intro_scene");
        scene.RunUntil(() => scene.completions.Count == 2);

        // Both bundles arrive through a createRequest, so only the note tells the cached copy from
        // the packaged one.
        Assert.Equal("shared note", LoaderScene.Text(scene.completions[0].createRequest!.assetBundle));
        Assert.Equal("packaged intro", LoaderScene.Text(scene.completions[1].createRequest!.assetBundle));
    }

    [Fact]
    public void ACutDownloadResumesFromTheBytesWrittenAndEachRequestNamesTheManifestsVersion()
    {
        // The replies are used in turn: the first request gets half the body and a dropped
        // connection, the second a server that honours ranges. Both carry the same ETag, which
        // makes it valid to continue the first half.
        server.Route("intro_scene", new Reply.DropAfter(intro, intro.Length / 2, "\"v1\""), new Reply.Ranged(intro, "\"v1\""));
        // A redirect within the server's own origin is followed.
        server.Route("shared", new Reply.Redirect("/AssetBundles/Android/shared-moved"));
        server.Route("shared-moved", new Reply.Serve(shared));
        var loader = scene.Start(server);
        scene.Request("intro_scene");
        scene.Request("shared");
        scene.RunUntil(() => scene.completions.Count == 2);

        Assert.True(scene.completions[0].success, scene.completions[0].webRequest?.error);
        Assert.Equal("intro note", LoaderScene.Text(scene.completions[0].webRequest!.assetBundle));
        var requests = server.Requests("intro_scene");
        // Two requests but one completion: the resume happens inside the download and the caller
        // does not see the cut.
        Assert.Equal(2, requests.Count);
        // The hash in the query names the version wanted, on the resumed request as well as on the
        // first.
        Assert.All(requests, r => Assert.Equal("v=" + LoaderScene.HashOf(intro), r.query));
        Assert.False(requests[0].headers.ContainsKey("Range"));
        // Half the bytes, numbered 0 to half minus 1, are already written, so the range starts at
        // the offset equal to their count.
        Assert.Equal($"bytes={intro.Length / 2}-", requests[1].headers["Range"]);
        // If-Range asks for the rest only if the file is still the one with this ETag; otherwise a
        // server sends the whole file and not a part that would not fit.
        Assert.Equal("\"v1\"", requests[1].headers["If-Range"]);
        Assert.Equal([LoaderScene.HashOf(intro) + ".bundle"], scene.CacheFiles("intro_scene"));
        Assert.True(scene.completions[1].success, scene.completions[1].webRequest?.error);
        // Single also shows that the original address was asked once; the redirected request
        // counts under shared-moved.
        Assert.Equal("v=" + LoaderScene.HashOf(shared), server.Requests("shared").Single().query);
        Assert.False(loader.IsAssetBundleUpdateAvailable("shared"));
    }

    [Fact]
    public void AResumedBodyThatDoesNotMatchTheHashIsStillRefused()
    {
        // "intro edit" has as many letters as "intro note", so the spliced file has the size the
        // manifest gives and only its contents can betray it.
        var other = scene.Bundle("intro_scene", "intro edit");
        // The server hands the second half of another file of the same length under the same ETag.
        var spliced = intro.Take(intro.Length / 2).Concat(other.Skip(intro.Length / 2)).ToArray();
        // Guards the test itself: with different lengths the size check could refuse the file
        // before the hash was looked at.
        Assert.Equal(intro.Length, other.Length);
        server.Route("intro_scene", new Reply.DropAfter(intro, intro.Length / 2, "\"v1\""), new Reply.Ranged(spliced, "\"v1\""));
        scene.Start(server);
        scene.Request("intro_scene");
        scene.RunUntil(() => scene.completions.Count == 1);

        Assert.False(scene.completions[0].success);
        // Two requests show that the download did resume, so the refusal concerns the joined file
        // and not the dropped connection.
        Assert.Equal(2, server.Hits("intro_scene"));
        Assert.Empty(scene.CacheFiles("intro_scene"));
        Assert.Equal(1, scene.LogLines("ASSET BUNDLE DOWNLOAD FAILED: intro_scene"));
    }

    /// <summary>
    /// A cache that cannot be written must end in an ordinary failed completion: one for each
    /// request, without an exception reaching the frame loop and without a file put somewhere else.
    /// </summary>
    [Fact]
    public void ACacheFolderThatCannotBeWrittenFailsTheBundleOnceAndWritesNothingElsewhere()
    {
        // A plain file where the bundle's cache folder belongs: no one, root included, can write the folder.
        Directory.CreateDirectory(scene.cache.folder);
        File.WriteAllText(Path.Combine(scene.cache.folder, "shared"), "in the way");
        // Taken once the obstacle is in place, so that any difference later comes from the loader.
        var before = scene.FilesOutsideCache();
        scene.Start(server);
        scene.Request("shared");
        // The second request shows that the first failure leaves the queue working and is not
        // remembered as a final answer.
        scene.Request("shared");
        scene.RunUntil(() => scene.completions.Count == 2);

        Assert.All(scene.completions, c => Assert.False(c.success));
        Assert.Equal(2, scene.LogLines("ASSET BUNDLE DOWNLOAD FAILED: shared"));   // once for each request
        // The folder is tried before the server is asked, so nothing is downloaded that could not
        // be kept.
        Assert.Equal(0, server.Hits("shared"));
        Assert.Equal(before, scene.FilesOutsideCache());
        // The loader must not clear its way by deleting or overwriting the file.
        Assert.Equal("in the way", File.ReadAllText(Path.Combine(scene.cache.folder, "shared")));
    }
}
