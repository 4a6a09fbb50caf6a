using Hollowmere.Game.Tests.contentpacks;
using Util;

namespace Hollowmere.Game.Tests.progression;

/// <summary>The bundles play holds: answers for a play that has started again are dropped and unloaded; the shared bundle outlives scene unloads.</summary>
public class PlayBundlesTests : IDisposable
{
    private readonly LoaderScene scene = new();
    private readonly PlayBundles bundles = new();
    private readonly List<string> answered = new();

    public PlayBundlesTests()
    {
        foreach (var name in new[] { "shared", "early", "late" }) scene.PutInPackage(name, scene.Bundle(name));
        scene.Start();
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        scene.Dispose();
    }

    private static string[] Loaded => AssetBundle.GetAllLoadedAssetBundles().Select(b => b.name).Order(StringComparer.Ordinal).ToArray();

    private void Request(string name) =>
        bundles.Request(name, (n, web, create, ok) => answered.Add(n + (ok && PlayBundles.BundleOf(web, create) is { } b && b ? " loaded" : " missing")));

    [Fact]
    public void AnAnswerForAPlayThatStartedAgainIsDroppedAndItsBundleUnloaded()
    {
        Request("early");
        bundles.DropPendingAnswers();
        Request("late");   // the loader serves in order: when this answers, the early one has
        scene.RunUntil(() => answered.Count == 1);
        Assert.Equal(["late loaded"], answered);
        Assert.Equal(["late"], Loaded);
    }

    [Fact]
    public void TheSharedBundleStandingInForASceneIsUnloadedOnlyWithTheShared()
    {
        Request("shared");
        scene.RunUntil(() => answered.Count == 1);
        var shared = AssetBundle.GetAllLoadedAssetBundles().Single();
        Assert.False(bundles.hasSharedAnswered);
        bundles.KeepShared(shared);
        Assert.True(bundles.hasSharedAnswered);
        bundles.currentAssetBundle = shared;   // a sequence without a bundle of its own

        bundles.UnloadScene();
        Assert.Null(bundles.currentAssetBundle);
        Assert.Equal(["shared"], Loaded);

        bundles.currentAssetBundle = shared;
        bundles.UnloadShared();
        Assert.Null(bundles.currentAssetBundle);
        Assert.Empty(Loaded);
        Assert.False(bundles.hasSharedAnswered);
    }

    [Fact]
    public void ASharedBundleThatDidNotLoadStillCountsAsAnsweredUntilItIsUnloaded()
    {
        bundles.KeepShared(null);
        Assert.True(bundles.hasSharedAnswered);   // asked for once a play, not again at every sequence
        bundles.UnloadShared();
        Assert.False(bundles.hasSharedAnswered);
    }
}
