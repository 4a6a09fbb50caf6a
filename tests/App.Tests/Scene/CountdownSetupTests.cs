/*
 * Builds the whole game scene over in-memory settings, then checks where the countdown panel sits,
 * that it starts inactive, and the text it shows after StartGame, Activate and one more frame.
 */
using Hollowmere.App.Scene;
using ui;

namespace Hollowmere.App.Tests.Scene;

public class CountdownSetupTests : IDisposable
{
    private readonly World world = new(new ManualClock(0.1f), seed: 1);

    public CountdownSetupTests() => Settings.Use(new MemorySettingsStore());

    public void Dispose()
    {
        world.DestroyAll();
        RenderSettings.skybox = null;
    }

    [Fact]
    public void TheGameSceneHasACountdownAtTheTopCentreOfTheOverlayHiddenUntilAsked()
    {
        HeadlessDevices.AddTo(world.services);   // the devices a headless session gives the scene
        var scene = GameScene.Build(world);
        world.RunFrame();

        var panel = TimeCodePanel.instance.Alive()!;
        Assert.NotNull(panel);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Same(scene.effects.overlayCanvas.transform, panel.transform.parent);
        var rect = panel.GetComponent<RectTransform>()!;
        Assert.Equal((0.5f, 1f), (rect.anchorMin.X, rect.anchorMin.Y));
        // Equal anchors pin the panel to a single point, halfway along its parent's top edge, so
        // it does not stretch when the parent changes size.
        Assert.Equal(rect.anchorMin, rect.anchorMax);

        panel.StartGame();
        panel.Activate();
        world.RunFrame();
        Assert.Equal("3 Days Remaining", panel.timeCodeText!.text);
        Assert.True(panel.timeCodeText.fontSize >= 24);
    }
}
