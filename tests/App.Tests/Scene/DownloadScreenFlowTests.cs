using Hollowmere.App.Scene;
using ui;

namespace Hollowmere.App.Tests.Scene;

/// <summary>The start panel's Downloads button and the packs screen in the game scene, clicked as a player would.</summary>
public class DownloadScreenFlowTests : IDisposable
{
    private readonly ScreensFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void DownloadsOpensThePacksScreenAboveTheStartPanelWhichTakesThePointerUntilItIsClosed()
    {
        Settings.SetString("Birthday", "10/31/2004");
        Settings.SetString("Name", "Robin");
        f.Build();
        f.Step();   // the logo first
        var start = f.screens.startScreen;
        var downloads = f.scene.downloads;
        f.RunUntil(() => start.startPanel!.activeSelf, 3f, "the start panel after the logo");
        Assert.False(downloads.downloadScreen.gameObject.activeSelf);
        Assert.True(downloads.downloadsButton.gameObject.activeInHierarchy);

        f.Click(downloads.downloadsButton);
        Assert.True(downloads.downloadScreen.isActive);
        Assert.Same(downloads.downloadButton.gameObject, EventSystem.current!.currentSelectedGameObject);   // the keyboard is on the screen
        var rows = downloads.downloadScreen.contentPackList!.contentPackItemDictionary;
        Assert.Equal(["Intro", "Chapter 2"], rows.Keys);
        // The package of this fixture holds no bundles: neither pack is here.
        Assert.All(rows.Values, r => Assert.Equal(("Not Local", "Update Available"), (r.contentPackLocalStatusText!.text, r.contentPackUpdateStatusText!.text)));
        // The rows sit one under the other inside the card, their texts inside their row.
        var intro = rows["Intro"].GetComponent<RectTransform>()!.screenRect;
        var chapter = rows["Chapter 2"].GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(intro.yMin, chapter.yMax, 0.5f);
        Assert.True(rows["Intro"].contentPackNameText!.rectTransform.screenRect.yMin >= intro.yMin - 0.5f);

        // The screen covers the start panel: a click where Start is reaches nothing beneath.
        f.Click(ScreensFixture.CentreOf(f.screens.startButton.gameObject));
        Assert.False(f.controller.isActive);

        f.Click(downloads.closeButton);
        Assert.False(downloads.downloadScreen.gameObject.activeSelf);
        Assert.True(start.startPanel!.activeSelf);
        Assert.Same(downloads.downloadsButton.gameObject, EventSystem.current!.currentSelectedGameObject);   // back where it was
        f.Click(downloads.downloadsButton);   // opened again: the same two rows
        Assert.Equal(2, rows.Count);
        Assert.Equal(3, downloads.downloadScreen.contentPackList.transform.childCount);
    }
}
