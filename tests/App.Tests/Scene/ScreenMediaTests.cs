/*
 * Checks how missing screen media are reported, by reading the log after a scene is built without
 * a content build or given a table that lacks one name. The constructor sets up a world, a
 * settings store and a log sink, and Dispose puts the console sink back. ScreenLines picks the
 * lines about single names out of that log.
 */
using Hollowmere.App.Scene;
using Hollowmere.App.Session;

namespace Hollowmere.App.Tests.Scene;

/// <summary>What the log says about the screens' media: once when none were built, once a name a built bundle lacks.</summary>
public class ScreenMediaTests : IDisposable
{
    private readonly World world = new(new ManualClock(1f / 30f));
    private readonly MemoryLogSink log = new();

    public ScreenMediaTests()
    {
        world.MakeCurrent();
        Settings.Use(new MemorySettingsStore());
        Debug.SetSinks(log);
    }

    public void Dispose()
    {
        world.DestroyAll();
        Debug.SetSinks(new ConsoleLogSink());
    }

    /// <summary>
    /// Evaluated afresh on each use, so it reflects the log as it stands then, including after a
    /// Clear.
    /// </summary>
    private IEnumerable<string> ScreenLines => log.entries.Select(e => e.text).Where(t => t.StartsWith("SCREEN MEDIA MISSING", StringComparison.Ordinal));

    [Fact]
    public void WithoutTheContentBuildTheMissingMediaAreOneLine()
    {
        var media = AppMedia.Load("/nonexistent/content/build/app");
        HeadlessDevices.AddTo(world.services);   // the devices a headless session gives the scene
        GameScene.Build(world, media);
        var line = Assert.Single(log.entries, e => e.text.StartsWith("the game's own media", StringComparison.Ordinal)).text;
        Assert.Contains("screen videos", line);
        Assert.Empty(ScreenLines);
    }

    [Fact]
    public void ANameABuiltBundleLacksIsOneLineNamingIt()
    {
        HeadlessDevices.AddTo(world.services);   // the devices a headless session gives the scene
        var scene = GameScene.Build(world);
        var table = new Dictionary<string, EngineObject>();
        string[] videos = [ScreenMedia.logo, ScreenMedia.background, ScreenMedia.introCards, ScreenMedia.storyIntro,
            ScreenMedia.ritualStartVideo, ScreenMedia.ritualLoopVideo, ScreenMedia.mirrorPortal];   // no prison
        foreach (var name in ScreenMedia.AllNames(scene.screens.captions.Length))
        {
            if (name == ScreenMedia.prison) continue;
            // Each name needs an asset of the type its screen asks for, since TableSource returns
            // null for a wrong type and that would count as missing too.
            table[name] = videos.Contains(name) ? new VideoClip(name, 64, 36, 30, 60)
                : name == ScreenMedia.fingerprint || name.StartsWith(ScreenMedia.captionPrefix, StringComparison.Ordinal) ? new Sprite(new Texture2D(4, 4), name)
                : AudioClip.Silent(name, 1f);
        }
        // Drops what building the scene logged, so the assertion sees the lines of Apply alone.
        log.entries.Clear();
        ScreenMedia.Apply(scene.screens, new ScreensFixture.TableSource(table));
        Assert.Equal(["SCREEN MEDIA MISSING: screen-prison (VideoClip)"], ScreenLines);
        Assert.Null(scene.screens.prisonScreen.videoClip);
        // One missing name must not stop the others from reaching their screens.
        Assert.Same(table[ScreenMedia.mirrorPortal], scene.screens.mirrorPortalScreen.videoClip);
    }
}
