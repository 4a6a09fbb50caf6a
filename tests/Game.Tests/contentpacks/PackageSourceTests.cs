/*
 * Drives the asset bundle loader with no server URL, so bundles come from the package's streaming
 * assets folder, and checks order, failures, refused names and manifest queries. Each test puts
 * bundle files in the package, starts the loader, queues requests and steps frames until the
 * expected number of completions has arrived. Callbacks run during those frames, so results can be
 * asserted only after the wait.
 */
using ContentPacks;

namespace Hollowmere.Game.Tests.contentpacks;

/// <summary>Records each read of the package, in order, before handing it to the disk.</summary>
internal sealed class RecordingPackageReader(IPackageReader inner, List<string> events) : IPackageReader
{
    public PackageFileRead Read(string path)
    {
        // Noted before the inner read, so a read that fails is listed too.
        events.Add("read " + Path.GetFileName(path));
        return inner.Read(path);
    }
}

public class PackageSourceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own world and
    /// folders.
    /// </summary>
    private readonly LoaderScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void RequestsAreServedOneAtATimeInArrivalOrderAndADuplicateIsFetchedAgain()
    {
        var events = new List<string>();
        // Reads and completions go into the same list, which makes their interleaving checkable.
        PackageFiles.current = new RecordingPackageReader(PackageFiles.current, events);
        scene.PutInPackage("shared", scene.Bundle("shared", "shared note"));
        scene.PutInPackage("intro_scene", scene.Bundle("intro_scene", "intro note"));
        var loader = scene.Start();
        scene.world.Step(0.1f);

        void Ask(string name) => loader.LoadAssetBundle(name, null, (n, web, create, ok) =>
        {
            events.Add($"complete {n} {ok} {LoaderScene.Text(create?.assetBundle)} web:{web is not null}");
            // The event is added before this count, so the count is 1 at the first intro_scene
            // completion, which throws, and 2 at the second, which does not.
            if (n == "intro_scene" && events.Count(e => e.StartsWith("complete intro_scene", StringComparison.Ordinal)) == 1)
                throw new InvalidOperationException("a caller's fault");   // must not stop the queue
        });
        Ask("intro_scene");
        Ask("shared");
        Ask("intro_scene");
        Assert.Empty(events);   // never answered inside the call

        scene.RunUntil(() => events.Count(e => e.StartsWith("complete", StringComparison.Ordinal)) == 3);
        // Strict alternation shows that a read starts only after the previous caller was answered,
        // and the second intro_scene read shows that its earlier result was not reused.
        Assert.Equal([
            "read intro_scene", "complete intro_scene True intro note web:False",
            "read shared", "complete shared True shared note web:False",
            "read intro_scene", "complete intro_scene True intro note web:False",
        ], events);
        Assert.Empty(loader.loadingAssetBundleQueue);
        // A bundle loaded from the package leaves a copy in the persistent folder under its own
        // name.
        Assert.True(File.Exists(Path.Combine(scene.persistentData, "shared")));
        Assert.Equal(1, scene.LogLines("a caller's fault"));
    }

    [Fact]
    public void AMissingOrDamagedBundleSucceedsWithoutABundleAndPlayGoesOn()
    {
        var good = scene.Bundle("shared");
        var damaged = good.ToArray();
        // Flipping all bits of the first byte after the header guarantees a change while the
        // header stays readable; ToArray made a copy, so the good bundle is untouched.
        damaged[AssetBundleFormat.HeaderSize] ^= 0xFF;   // the first asset's data no longer matches its hash
        scene.PutInPackage("mirror_fog", damaged);
        scene.PutInPackage("shared", good);
        // A stale copy in the persistent folder must not be what the missing bundle loads.
        Directory.CreateDirectory(scene.persistentData);
        File.WriteAllBytes(Path.Combine(scene.persistentData, "emily_call"), scene.Bundle("emily_call", "old copy"));
        scene.Start();
        scene.Request("emily_call");
        scene.Request("mirror_fog");
        scene.Request("shared");
        scene.RunUntil(() => scene.completions.Count == 3);

        var (missing, broken, whole) = (scene.completions[0], scene.completions[1], scene.completions[2]);
        // Success does not promise a bundle: the missing one has no create request, and the
        // damaged one has a create request whose bundle is null.
        Assert.All([missing, broken], c => Assert.True(c.success));
        Assert.All([missing, broken], c => Assert.Null(c.webRequest));
        Assert.Null(missing.createRequest);   // nothing to load, and the stale copy is not loaded instead
        Assert.Null(broken.createRequest!.assetBundle);
        // Nothing is written for the bundle the package lacks: the old copy stays as it was, and no empty file appears.
        Assert.Equal("old copy", LoaderScene.Text(AssetBundle.LoadFromFile(Path.Combine(scene.persistentData, "emily_call"))));
        // The damaged bundle is copied too, although it cannot be loaded. Sorting is needed
        // because GetFiles promises no order.
        Assert.Equal(["emily_call", "mirror_fog", "shared"], Directory.GetFiles(scene.persistentData).Select(Path.GetFileName).Order());
        Assert.Equal("behind you", LoaderScene.Text(whole.createRequest!.assetBundle));
        Assert.Equal(1, scene.LogLines("ASSET BUNDLE NOT READ FROM PACKAGE: emily_call"));
        Assert.Empty(scene.progress);   // the package source reports no progress
    }

    /// <summary>
    /// The last case has no separator by Unix rules, so its refusal there cannot rest on the
    /// platform's own path splitting.
    /// </summary>
    [Theory]
    [InlineData("../shared")]
    [InlineData("Android/shared")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("C:\\shared")]
    public void ANameThatIsNotOnePlainPathComponentIsRefusedAndTheQueueGoesOn(string name)
    {
        scene.PutInPackage("shared", scene.Bundle("shared"));
        // Joined to the persistent folder, "../shared" leads to this real bundle, so following the
        // name would find something to load.
        File.WriteAllBytes(Path.Combine(scene.root, "shared"), scene.Bundle("outside"));
        scene.Start();
        scene.Request(name);
        scene.Request("shared");
        scene.RunUntil(() => scene.completions.Count == 2);

        var refused = scene.completions[0];
        // Unlike a missing bundle, a refused name reports failure.
        Assert.False(refused.success);
        Assert.Null(refused.webRequest);
        Assert.Null(refused.createRequest);
        Assert.Equal(1, scene.LogLines("ASSET BUNDLE NAME REFUSED"));
        Assert.True(scene.completions[1].success);
        Assert.Equal(["shared"], Directory.GetFiles(scene.persistentData).Select(Path.GetFileName));
    }

    [Fact]
    public void ManifestQueriesWithoutAServerAnswerAsNothingWasDownloaded()
    {
        scene.PutInPackage("shared", scene.Bundle("shared"));
        var loader = scene.Start();
        scene.Request("shared");
        scene.RunUntil(() => scene.completions.Count == 1);

        Assert.True(loader.IsAssetBundleAvailableLocally("shared"));     // the package holds it: it is on this machine
        Assert.False(loader.IsAssetBundleAvailableLocally("emily_call"));
        Assert.False(loader.IsAssetBundleUpdateAvailable("shared"));    // no manifest: no update
        int told = 0;
        loader.CheckAssetBundleManifestLoaded(() => told++);
        scene.world.Run(1f);
        // Without a server the callback stays uncalled, even after the world has run on.
        Assert.Equal(0, told);
        Assert.False(loader.isUsingContentServer);
    }
}
