using System.Numerics;
using ContentPacks;
using Hollowmere.Game.Tests.contentpacks;
using ui;

namespace Hollowmere.Game.Tests.ui;

/// <summary>The packs screen over the real loader: its rows, their texts, and what the buttons do.</summary>
public class DownloadScreenTests : IDisposable
{
    private const float rowHeight = 50f;
    private readonly LoaderScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>The screen as a scene sets it up: a list with a row template of four labels, each hiding itself as it wakes.</summary>
    private static DownloadScreen Screen()
    {
        var root = new GameObject("DownloadScreen");
        root.AddComponent<RectTransform>();
        var listObject = new GameObject("ContentPackList");
        listObject.transform.SetParent(root.transform, false);
        listObject.AddComponent<RectTransform>();
        var rowObject = new GameObject("Row");
        rowObject.transform.SetParent(listObject.transform, false);
        rowObject.AddComponent<RectTransform>().sizeDelta = new Vector2(600, rowHeight);
        var row = rowObject.AddComponent<ContentPackItem>();
        Text Label(string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(rowObject.transform, false);
            go.AddComponent<RectTransform>();
            return go.AddComponent<Text>();
        }
        row.contentPackNameText = Label("Name");
        row.contentPackLocalStatusText = Label("Local");
        row.contentPackUpdateStatusText = Label("Update");
        row.contentPackProgressText = Label("Progress");
        listObject.SetActive(false);   // its template is set before it wakes, as a scene's fields are
        var list = listObject.AddComponent<ContentPackList>();
        list.contentPackItemTemplate = row;
        listObject.SetActive(true);
        var screen = root.AddService<DownloadScreen>();
        screen.contentPackList = list;
        return screen;
    }

    private static string[] Texts(ContentPackItem row) =>
        [row.contentPackNameText!.text, row.contentPackLocalStatusText!.text, row.contentPackUpdateStatusText!.text, row.contentPackProgressText!.text];

    private static ContentPackItem Row(DownloadScreen screen, string pack) => screen.contentPackList!.contentPackItemDictionary[pack];

    [Fact]
    public void FirstOpeningShowsIntroAboveChapterTwoAndAFetchFromThePackageCountsUpInSevenths()
    {
        var screen = Screen();
        Assert.False(screen.gameObject.activeSelf);   // hidden from its creation
        Assert.False(screen.contentPackList!.contentPackItemTemplate!.gameObject.activeSelf);
        scene.Start();
        scene.world.Step(0.1f);
        screen.Activate();

        var rows = screen.contentPackList.contentPackItemDictionary;
        Assert.Equal(["Intro", "Chapter 2"], rows.Keys);
        Assert.Equal([Vector2.Zero, new Vector2(0, -rowHeight)], rows.Values.Select(r => r.GetComponent<RectTransform>()!.anchoredPosition));
        Assert.All(rows.Values, r => Assert.True(r.gameObject.activeSelf));
        Assert.Equal(["Intro", "Not Local", "Update Available", ""], Texts(Row(screen, "Intro")));

        // Opening again builds nothing more and runs no check.
        screen.OnCloseClicked();
        Assert.False(screen.gameObject.activeSelf);
        foreach (var d in ContentPack.contentPackList.SelectMany(p => p.assetBundleList)) scene.PutInPackage(d.assetBundleName, scene.Bundle(d.assetBundleName));
        screen.Activate();
        Assert.Equal(3, screen.contentPackList.transform.childCount);   // the template and two rows
        Assert.Equal("Not Local", Row(screen, "Intro").contentPackLocalStatusText!.text);

        var shown = new List<string>();
        screen.OnDownloadClicked();
        scene.RunUntil(() =>
        {
            string now = Row(screen, "Intro").contentPackProgressText!.text;
            if (shown.LastOrDefault() != now) shown.Add(now);
            return Row(screen, "Chapter 2").contentPackProgressText!.text == "100%" && now == "100%";
        });
        Assert.Equal(["", "14%", "29%", "43%", "57%", "71%", "86%", "100%"], shown);
        Assert.Equal(["Intro", "Local", "Up to date", "100%"], Texts(Row(screen, "Intro")));
        Assert.Equal(["Chapter 2", "Local", "Up to date", "100%"], Texts(Row(screen, "Chapter 2")));
    }

    [Fact]
    public void AFailedPackShowsErrorUntilRetryAndASecondDownloadIsHeardByBothSetsOfHandlers()
    {
        using var server = new TestContentServer();
        var bundles = ContentPack.contentPackList.SelectMany(p => p.assetBundleList)
            .ToDictionary(d => d.assetBundleName, d => scene.Bundle(d.assetBundleName));
        server.Route("Android", new Reply.Serve(scene.Manifest(bundles.Select(b => (b.Key, b.Value)).ToArray())));
        foreach (var (name, bytes) in bundles) server.Route(name, new Reply.Serve(bytes));
        server.Route("mirror_fog", new Reply.Serve(scene.Bundle("mirror_fog", "not the manifest's")));
        var screen = Screen();
        scene.Start(server);
        screen.Activate();
        scene.RunUntil(() => scene.loader.assetBundleManifest is not null);

        screen.OnDownloadClicked();
        screen.OnDownloadClicked();   // every pack fetched twice
        int heard = 0;
        ContentPack.contentPackList[1].DownloadContentPackUpdate((_, _) => { }, (_, _) => heard++);   // a third fetch of Chapter 2
        // Every bundle that finishes after the first round finds all the pack's bundles finished: the pack reports again.
        scene.RunUntil(() => scene.loader.loadingAssetBundleQueue.Count == 0);
        Assert.Equal(5, heard);

        Assert.Equal(["Intro", "Local", "Up to date", "100%"], Texts(Row(screen, "Intro")));
        Assert.Equal(["Chapter 2", "Not Local", "Error", "100%"], Texts(Row(screen, "Chapter 2")));
        Assert.Equal(3, server.Hits("mirror_fog"));
        Assert.Equal(1, server.Hits("shared"));   // later fetches of a current bundle come from the cache
        Assert.Equal(3, scene.LogLines("ASSET BUNDLE DOWNLOAD FAILED: mirror_fog"));   // once for each fetch
        Assert.Empty(scene.CacheFiles("mirror_fog"));
        // Each row subscribed two handlers: both hear every later completion, the third fetch's too.
        Assert.Equal(2, ContentPack.contentPackList[1].onContentPackLoadCompleteAction!.GetInvocationList().Count(d => d.Target is ContentPackItem));

        screen.OnRetryClicked();
        Assert.Equal(["Chapter 2", "Not Local", "Update Available", "100%"], Texts(Row(screen, "Chapter 2")));
    }
}
