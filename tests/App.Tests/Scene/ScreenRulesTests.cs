/*
 * Pins down single rules of the screens, each with its own small set-up. The fixture is made but
 * not built in the constructor, so a test can still change media and settings before it calls
 * Build or AtTheStartPanel. Tests that open a later screen directly clear opensAtStart before the
 * first frame, and LeftOverBundle supplies a loaded bundle for the unloading rules.
 */
using System.Globalization;
using Hollowmere.App.Scene;
using ui;

namespace Hollowmere.App.Tests.Scene;

/// <summary>Single rules of the start, ritual, mirror portal and prison screens that a one-line change would break unseen.</summary>
public class ScreenRulesTests : IDisposable
{
    private readonly ScreensFixture f = new();

    public ScreenRulesTests()
    {
        Settings.SetString("Birthday", "10/31/2004");
        Settings.SetString("Name", "Robin");
    }

    public void Dispose() => f.Dispose();

    private StartScreen start => f.screens.startScreen;

    private void AtTheStartPanel()
    {
        f.Build();
        f.Step();
        f.RunUntil(() => start.startPanel!.activeInHierarchy, 3f, "the start panel after the logo");
    }

    /// <summary>
    /// Looks among the instances that are playing now, so null means that the sound has stopped or
    /// never began.
    /// </summary>
    private Audio.AudioInstance? PlayingInstance(string clip) => f.world.FindObjectsOfType<Audio.AudioInstance>()
        .FirstOrDefault(a => a.isPlaying && a.audioSource?.clip?.name == clip);

    [Fact]
    public void ANewGameLaughsAtHalfVolumeAndTheIntroCardsSoundGoesWithTheCards()
    {
        // A sound that would outlast the cards' video by far if nothing shut it down.
        f.media[ScreenMedia.introCardsSound] = AudioClip.Silent(ScreenMedia.introCardsSound, 30f);
        // Build hands the media table to the screens, so the longer sound had to be put in before
        // this call.
        AtTheStartPanel();
        f.Click(f.screens.startButton);
        Assert.Equal(0.5f, PlayingInstance(ScreenMedia.laugh)!.audioSource!.volume, 3);
        Assert.NotNull(PlayingInstance(ScreenMedia.introCardsSound));
        // The cards' video lasts 3 s, so the 30 s sound would still be playing here if the screen
        // had not stopped it.
        f.RunUntil(() => f.screens.ritualScreen.isActive, 4f, "the ritual after the intro cards");
        Assert.Null(PlayingInstance(ScreenMedia.introCardsSound));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]    // the last day ran out while the start panel was up
    public void APlayerOutOfTimeWithASavedChapterGoesThroughTheIntroAndTheRitualAgain(bool runsOutAtThePanel)
    {
        // The start time is saved as the text of DateTime's binary form; four days back is past
        // the time a player has.
        var outOfTime = LocalClock.now.AddDays(-4).ToBinary().ToString(CultureInfo.InvariantCulture);
        Settings.SetString("ChapterProgress", "chapter-2");
        Settings.SetString("StartDateTime", runsOutAtThePanel ? LocalClock.now.ToBinary().ToString(CultureInfo.InvariantCulture) : outOfTime);
        AtTheStartPanel();
        Assert.Equal(runsOutAtThePanel ? "Continue" : "Start", start.startButtonLabel!.text);
        // The label was settled when the panel showed and still says "Continue", so the click has
        // to check the time again and not rely on it.
        if (runsOutAtThePanel) Settings.SetString("StartDateTime", outOfTime);
        f.Click(f.screens.startButton);
        Assert.False(f.controller.isActive);
        Assert.Same(f.Media<VideoClip>(ScreenMedia.introCards), f.moviePlayer.currentVideoClip);
        f.RunUntil(() => f.screens.ritualScreen.isActive, 4f, "the ritual after the intro cards");
    }

    /// <summary>A bundle left loaded by earlier play (its name not the controller's own).</summary>
    private AssetBundle LeftOverBundle()
    {
        // The tests ask whether the bundle is still loaded and read nothing from it, so its folder
        // is removed at once, also when writing fails.
        var folder = Directory.CreateTempSubdirectory("hollowmere-leftover-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "note.txt"), "left over");
            var path = Path.Combine(folder, "left-over");
            AssetBundleBuilder.Write(path, "left-over", AssetBundleBuilder.Collect(folder, new List<string>()));
            return AssetBundle.LoadFromFile(path)!;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void TheRitualUnloadsEveryBundleBeforePlayStartsAgain()
    {
        f.Build();
        start.opensAtStart = false;
        f.Step();
        var leftOver = LeftOverBundle();
        f.screens.ritualScreen.Activate();
        // Hands over the result directly, which spares the recording and leads to the same end of
        // the ritual.
        f.screens.ritualScreen.OnSpeechResult("i call you hollowmere");
        Assert.True(f.controller.isActive);
        Assert.DoesNotContain(leftOver, AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void TheMirrorPortalUnloadsEveryBundleAsItOpens()
    {
        f.Build();
        start.opensAtStart = false;
        f.Step();
        var leftOver = LeftOverBundle();
        f.screens.mirrorPortalScreen.Activate();
        Assert.DoesNotContain(leftOver, AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void ThePrisonClearsTheLastThreeSixtyPictureBeforeItsOwn()
    {
        // Without its own video (a missing clip), nothing else would paint over what was there.
        f.media.Remove(ScreenMedia.prison);
        f.Build();
        start.opensAtStart = false;
        f.Step();
        // Painted red first, so that the clear colour found afterwards must come from Activate and
        // not from an earlier clear.
        var picture = VideoCanvas.instance!.renderTexture360!;
        picture.Clear(Color.red);   // what the mirror portal left there
        f.screens.prisonScreen.Activate();
        Assert.Equal(Color.clear, picture.lastClearColor);
    }
}
