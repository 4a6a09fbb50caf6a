namespace Hollowmere.Engine.Tests;

/// <summary>What belongs to a world stays in it, and its time keeps up over a long session.</summary>
public class WorldOwnershipTests
{
    [Fact]
    public void TwoWorldsKeepTheirOwnDevicesSettingsAndBundles()
    {
        var first = new World();
        Settings.Use(new MemorySettingsStore());
        Settings.SetString("Name", "Ada");
        var firstVideo = new VirtualVideoBackend();
        VideoBackends.current = firstVideo;
        Input.state.Press(KeyCode.W);

        var second = new World();
        Assert.False(Settings.HasKey("Name"));
        Assert.Null(second.services.Find<IVideoBackend>());   // a new world starts with no devices
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());

        first.MakeCurrent();
        Assert.Equal("Ada", Settings.GetString("Name"));
        Assert.Same(firstVideo, VideoBackends.current);
        Assert.True(Input.GetKey(KeyCode.W));
        second.MakeCurrent();
        Assert.False(Settings.HasKey("Name"));
    }

    [Fact]
    public void ThreeHoursOfFramesAtSixtyAFrameSecondKeepTheClock()
    {
        const int fps = 60;
        const int frames = 3 * 3600 * fps;
        var world = new World(new ManualClock(1f / fps));
        for (int i = 0; i < frames; i++) world.RunFrame();
        // A float sum of 1/60 s steps falls about half a minute behind by now.
        Assert.Equal(3 * 3600.0, world.timeAsDouble, 0.01);
        Assert.Equal(3 * 3600f, world.time, 0.01f);
        Assert.Equal(world.time, Time.time);
    }
}
