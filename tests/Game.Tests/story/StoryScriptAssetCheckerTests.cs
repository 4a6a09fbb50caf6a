using Story;

namespace Hollowmere.Game.Tests.story;

/// <summary>The story check against a content folder: every named asset looked up the way play finds it.</summary>
public class StoryScriptAssetCheckerTests
{
    private static StoryAssetCatalogue Catalogue()
    {
        var catalogue = new StoryAssetCatalogue();
        catalogue.bundles["shared"] = new Dictionary<string, AssetType> { ["shared-sound"] = AssetType.Audio, ["mixed"] = AssetType.Audio };
        catalogue.bundles["scene"] = new Dictionary<string, AssetType>
        {
            ["scene-video"] = AssetType.Video, ["mixed"] = AssetType.Texture, ["table"] = AssetType.Model, ["scene-sound"] = AssetType.Audio,
        };
        catalogue.bundles["pooled-scene"] = new Dictionary<string, AssetType> { ["pooled-sound"] = AssetType.Audio };
        catalogue.bundles["quiet-scare"] = new Dictionary<string, AssetType> { ["own-only"] = AssetType.Audio };
        catalogue.appClips["app-sound"] = AssetType.Audio;
        catalogue.appClips["app-video"] = AssetType.Video;
        return catalogue;
    }

    private static List<string> WarningsOf(string fixture, StoryAssetCatalogue catalogue)
    {
        var lines = new StoryScriptLines();
        var parser = StoryFixtures.Read(fixture, lines);
        return StoryScriptAssetChecker.Check(parser, lines, catalogue).Select(w => w.Format(fixture)).ToList();
    }

    [Fact]
    public void EachMissIsAWarningAtItsContentWithTheBundlesPlayWouldHave()
    {
        Assert.Equal(new[]
        {
            // Its slot does not load the pool sequence's bundle, so only "shared" is there.
            "assets.xml:6:10: warning: story element \"q1\" names sound \"own-only\" (audioClip), which neither the app's own clips nor the bundles it plays with (\"shared\") hold",
            // The fail scene plays with "shared" alone; its sound is one of the app's.
            "assets.xml:20:6: warning: story element \"hollowmere-fail\" names video clip \"scene-video\" (videoClip), which neither the app's own clips nor the bundles it plays with (\"shared\") hold",
            // "shared" is loaded first and holds "mixed" as a sound: the picture in "scene" is never reached.
            "assets.xml:28:10: warning: story element \"e1\" names picture \"mixed\" (sprite), but bundle \"shared\" holds \"mixed\" as a sound: play looks no further and finds nothing",
            "assets.xml:30:10: warning: story element \"e1\" names video clip \"missing-video\" (startVideoClip), which neither the app's own clips nor the bundles it plays with (\"shared\", \"scene\") hold",
            "assets.xml:37:10: warning: story element \"e2\" names sound \"scene-sound\" (audioClip), which neither the app's own clips nor the bundles it plays with (\"shared\") hold",
            "assets.xml:40:6: warning: story sequence \"absent\" loads the bundle \"absent\", which the content folder does not hold",
            // The app's clip lists hold only videos and sounds: a picture there is not found.
            "assets.xml:44:10: warning: story element \"e3\" names picture \"app-picture\" (sprite), which neither the app's own clips nor the bundles it plays with (\"shared\") hold",
        }, WarningsOf("assets.xml", Catalogue()));
    }

    [Fact]
    public void AFolderWithoutSharedSaysSoOnceAndEveryNameMisses()
    {
        var catalogue = new StoryAssetCatalogue();
        var warnings = WarningsOf("assets.xml", catalogue);
        Assert.Equal("assets.xml:1:2: warning: the content folder has no bundle \"shared\"; every sequence plays with it", warnings[0]);
        Assert.Single(warnings, w => w.Contains("no bundle \"shared\""));
        // Every named asset of every playable element misses: 13 names, and the three absent scene bundles.
        Assert.Equal(13, warnings.Count(w => w.Contains(" names ")));
        Assert.Equal(3, warnings.Count(w => w.Contains("which the content folder does not hold")));
    }

    [Fact]
    public void AnAppClipOfAnotherKindDoesNotHideABundleAsset()
    {
        // An app sound named "scene-video" is not a video: a video of that name is looked for in the bundles.
        var catalogue = Catalogue();
        catalogue.appClips["scene-video"] = AssetType.Audio;
        var warnings = WarningsOf("assets.xml", catalogue);
        Assert.DoesNotContain(warnings, w => w.Contains("\"e1\" names video clip \"scene-video\""));
    }
}
