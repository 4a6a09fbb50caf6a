/*
 * Checks content packs, each a named list of bundles that is fetched and reported as one. The
 * first tests look at the pack list and feed a pack load events by hand; the later ones run the
 * loader over bundles in the package or on a local content server with a manifest. A test asks for
 * a check or a download, steps the scene until the callbacks have come, and compares their order
 * with the packs' availability. The packs are looked up through the current world, so a test that
 * makes another world has to switch back.
 */
using ContentPacks;

namespace Hollowmere.Game.Tests.contentpacks;

/// <summary>The packs over the real loader: from the package, and from a content server against its manifest.</summary>
public class ContentPackTests : IDisposable
{
    private readonly LoaderScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Throws if the name is missing or occurs twice, so a renamed pack fails the test here.
    /// </summary>
    private static ContentPack Pack(string name) => ContentPack.contentPackList.Single(p => p.contentPackName == name);

    /// <summary>Every bundle of both packs, each with a note naming it.</summary>
    private Dictionary<string, byte[]> AllBundles() => ContentPack.contentPackList
        .SelectMany(p => p.assetBundleList).ToDictionary(d => d.assetBundleName, d => scene.Bundle(d.assetBundleName, d.assetBundleName + " note"));

    [Fact]
    public void ThePacksAreIntroThenChapterTwoAndBeforeAnyCheckNeitherIsHeldAndBothHaveAnUpdate()
    {
        Assert.Equal(["Intro", "Chapter 2"], ContentPack.contentPackList.Select(p => p.contentPackName));
        Assert.Equal(["shared", "intro_scene", "hand_maiden_scream", "executioner_butcher_table", "executioner_noose", "emily_call", "amber_alert"],
            Pack("Intro").assetBundleList.Select(d => d.assetBundleName));
        Assert.Equal(["demon_guillotine", "mirror_fog"], Pack("Chapter 2").assetBundleList.Select(d => d.assetBundleName));
        Assert.All(ContentPack.contentPackList, p => Assert.False(p.IsAvailableLocally()));
        // The method answers true for a pack that is not held locally, even before a check. The
        // field of the same name, tested next, stays false until a check has a manifest to compare
        // with.
        Assert.All(ContentPack.contentPackList, p => Assert.True(p.IsUpdateAvailable()));
        Assert.All(ContentPack.contentPackList, p => Assert.False(p.isUpdateAvailable));

        // Another world has packs of its own.
        var first = ContentPack.contentPackList;
        // Making a world also makes it the current one, so the scene's world has to be made
        // current again below.
        var other = new World(new ManualClock());
        other.MakeCurrent();
        Assert.NotSame(first, ContentPack.contentPackList);
        other.Detach();
        scene.world.MakeCurrent();
        Assert.Same(first, ContentPack.contentPackList);
    }

    [Fact]
    public void PackProgressIsTheMeanOfItsBundlesAndItCompletesOnceAfterItsLastBundle()
    {
        var pack = Pack("Chapter 2");
        var progress = new List<float>();
        var completions = new List<bool>();
        pack.DownloadContentPackUpdate((p, v) => progress.Add(v), (p, ok) => completions.Add(ok));   // no loader: nothing is queued

        // A finished bundle counts as full progress even when it failed, so the mean of the two is
        // (1 + 0) / 2 = 0.5.
        pack.OnAssetBundleLoadComplete("demon_guillotine", null, null, false);
        Assert.Empty(completions);   // mirror_fog has not finished
        pack.OnAssetBundleLoadProgress("mirror_fog", 0.5f);
        // One bundle finished and one half done: (1 + 0.5) / 2 = 0.75.
        Assert.Equal(0.75f, progress[^1]);
        pack.OnAssetBundleLoadProgress("not_in_the_pack", 0.9f);
        // The name outside the pack was ignored: there are still the two reports made so far.
        Assert.Equal(2, progress.Count);
        // This bundle succeeds, yet the pack reports failure, because the result of the first one
        // is remembered until the last is done.
        pack.OnAssetBundleLoadComplete("mirror_fog", null, null, true);
        Assert.Equal([0.5f, 0.75f, 1f], progress);
        Assert.Equal([false], completions);   // one failed bundle fails the pack
    }

    [Fact]
    public void FromThePackageAPackThatIsThereIsLocalAndASecondFetchIsHeardByBothSetsOfCallbacks()
    {
        // Leaving out one bundle of Chapter 2 makes that pack incomplete, while Intro is there in
        // full.
        foreach (var (name, bytes) in AllBundles().Where(b => b.Key != "mirror_fog")) scene.PutInPackage(name, bytes);
        scene.Start();
        scene.world.Step(0.1f);
        int told = 0;
        Pack("Intro").SetContentPackAvailabilityChangedDelegate(_ => told++);
        ContentPack.CheckLocalAvailabilityForAllContentPacks();
        Assert.Equal(1, told);   // the local check tells; with no manifest the update check stays silent
        Assert.True(Pack("Intro").IsAvailableLocally());
        Assert.False(Pack("Intro").IsUpdateAvailable());
        Assert.False(Pack("Chapter 2").IsAvailableLocally());
        Assert.True(Pack("Chapter 2").IsUpdateAvailable());

        var heard = new List<string>();
        var intro = Pack("Intro");
        intro.DownloadContentPackUpdate((_, v) => heard.Add($"first {v:F2}"), (_, ok) => heard.Add($"first done {ok}"));
        Assert.False(intro.IsAvailableLocally());   // false until the fetch's final check
        scene.RunUntil(() => heard.Contains("first done True"));
        Assert.True(intro.IsAvailableLocally());
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());   // fetched, not kept loaded
        // Intro has seven bundles, so each one that finishes adds a seventh: 1/7 = 0.14, 2/7 =
        // 0.29 and so on up to 1.
        Assert.Equal(["first 0.14", "first 0.29", "first 0.43", "first 0.57", "first 0.71", "first 0.86", "first 1.00", "first done True"], heard);

        heard.Clear();
        intro.DownloadContentPackUpdate((_, v) => heard.Add($"second {v:F2}"), (_, ok) => heard.Add($"second done {ok}"));
        scene.RunUntil(() => heard.Contains("second done True"));
        // The first fetch's callbacks stay registered and hear the second fetch too: seven
        // progress reports and one completion for each set, 7 × 2 + 2 = 16.
        Assert.Equal(7 * 2 + 2, heard.Count);
        // Both sets hear the completion in the order in which they were registered.
        Assert.Equal(["first done True", "second done True"], heard.TakeLast(2));
    }

    [Fact]
    public void FromAServerTheManifestTellsUpdatesAndAFailedBundleFailsItsPackWhileTheCacheKeepsTheRest()
    {
        using var server = new TestContentServer();
        var bundles = AllBundles();
        // The manifest is itself a bundle, served under the platform's name. It lists mirror_fog
        // as well, so the 404 routed below is a failed download and not an unknown bundle.
        server.Route("Android", new Reply.Serve(scene.Manifest(bundles.Select(b => (b.Key, b.Value)).ToArray())));
        foreach (var (name, bytes) in bundles) server.Route(name, new Reply.Serve(bytes));
        server.Route("mirror_fog", new Reply.Status(404, "Not Found"));
        scene.Start(server);
        var changes = new List<string>();
        foreach (var p in ContentPack.contentPackList) p.SetContentPackAvailabilityChangedDelegate(c => changes.Add(c.contentPackName));

        ContentPack.CheckLocalAvailabilityForAllContentPacks();
        // The local check tells each pack's delegate once; the update check adds nothing until the
        // manifest is there.
        Assert.Equal(["Intro", "Chapter 2"], changes);
        Assert.All(ContentPack.contentPackList, p => Assert.False(p.isUpdateAvailable));   // no manifest yet
        scene.RunUntil(() => scene.loader.assetBundleManifest is not null);
        Assert.All(ContentPack.contentPackList, p => Assert.True(p.isUpdateAvailable));
        // The manifest tells both packs' handlers at once: each pack was told once more.
        Assert.Equal(["Intro", "Chapter 2", "Intro", "Chapter 2"], changes);

        var outcome = new Dictionary<string, bool>();
        // Both packs are queued before either is done; the outcome is kept by name, so the order
        // in which they finish does not matter.
        foreach (var p in ContentPack.contentPackList) p.DownloadContentPackUpdate((_, _) => { }, (c, ok) => outcome[c.contentPackName] = ok);
        scene.RunUntil(() => outcome.Count == 2);
        Assert.True(outcome["Intro"]);
        Assert.False(outcome["Chapter 2"]);
        Assert.True(Pack("Intro").IsAvailableLocally());
        Assert.False(Pack("Chapter 2").IsAvailableLocally());
        // Chapter 2 failed as a pack, but its good bundle stays cached.
        Assert.Single(scene.CacheFiles("demon_guillotine"));
        Assert.Empty(scene.CacheFiles("mirror_fog"));
        Assert.Equal(["Android"], AssetBundle.GetAllLoadedAssetBundles().Select(b => b.name));   // the manifest's bundle alone stays

        // A fetch that ends works the update flag out again: Intro is current, Chapter 2 still lacks mirror_fog.
        Assert.False(Pack("Intro").isUpdateAvailable);
        Assert.False(Pack("Intro").IsUpdateAvailable());
        Assert.True(Pack("Chapter 2").isUpdateAvailable);
        // A later check subscribes once more: the loader calls every manifest subscriber, both packs' handlers again.
        changes.Clear();
        Pack("Intro").CheckForUpdates();
        Assert.Equal(["Intro", "Chapter 2", "Intro"], changes);
    }
}
