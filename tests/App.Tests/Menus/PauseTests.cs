/*
 * Checks from two sides that a pause leaves play untouched. Play runs a whole seeded headless
 * playthrough, with or without a pause, and returns its report as text, so two runs can be
 * compared as strings. The other test builds a small world by hand and counts updates and sound
 * positions before, during and after a pause. The two counting components differ only in
 * IRunsWhilePaused, which sets the menu apart from the game.
 */
using Hollowmere.App.Play;
using Hollowmere.App.Tests.Play;

namespace Hollowmere.App.Tests.Menus;

/// <summary>A pause stops the game clock and changes nothing of play: the same seed plays the same story around it.</summary>
public class PauseTests
{
    /// <summary>
    /// Pauses once, at the first frame where world time has reached pauseAt, steps pausedFrames
    /// frames, resumes and plays to the end. With double.MaxValue the time is never reached, which
    /// gives the run without a pause.
    /// </summary>
    private static string Play(double pauseAt, int pausedFrames)
    {
        using var log = new MemoryLog().Capture();
        // The default player: walks, turns, looks up and taps, so elements start and end through the pause.
        using var playthrough = HeadlessPlaythrough.Start(new PlayOptions { contentFolder = ScriptedPlayerTestsAccess.NoContent, seed = 5, untilSeconds = 150 }, Console.Error);
        Assert.NotNull(playthrough);
        bool paused = false;
        while (playthrough.StepFrame())
        {
            // The flag is needed because world time stays past pauseAt after resuming; without it
            // the loop would pause again on each later frame.
            if (paused || playthrough.world.time < pauseAt) continue;
            paused = true;
            playthrough.world.SetPaused(true);
            double frozen = playthrough.world.timeAsDouble;
            for (int i = 0; i < pausedFrames; i++) playthrough.StepFrame();
            // Exact equality, with no tolerance: the paused frames may not add even a rounding
            // error to the clock.
            Assert.Equal(frozen, playthrough.world.timeAsDouble);
            playthrough.world.SetPaused(false);
        }
        using var json = new MemoryStream();
        playthrough.Finish().WriteJson(json);
        return Hollowmere.App.Tests.Play.PlayReports.WithoutFrameTimes(System.Text.Encoding.UTF8.GetString(json.ToArray()));
    }

    [Fact]
    public void Play_with_a_pause_in_it_reports_the_same_as_play_without()
    {
        string without = Play(double.MaxValue, 0);
        // Makes sure the report has elements in it, so that the comparison below is not between
        // two empty stories.
        Assert.Contains("\"elements\"", without, StringComparison.Ordinal);
        // Paused in the middle of play (an element waiting or playing) for a long minute of frames.
        Assert.Equal(without, Play(47.3, 1800));
    }

    [Fact]
    public void A_paused_world_holds_its_sounds_and_timers_and_updates_only_its_menus()
    {
        var world = new World(new ManualClock(1f / 30f));
        try
        {
            var game = new GameObject("Game").AddComponent<CountingComponent>();
            var menu = new GameObject("Menu").AddComponent<CountingMenu>();
            var source = new GameObject("Sound").AddComponent<AudioSource>();
            // 48000 * 4 samples at 48000 a second last 4 s, longer than the 1.5 s played here, so
            // the clip cannot run out and pass for a paused one.
            source.clip = AudioClip.Create("tone", 48000 * 4, 1, 48000);
            var preview = new GameObject("Preview").AddComponent<AudioSource>();
            preview.clip = AudioClip.Create("preview", 48000 * 4, 1, 48000);
            preview.ignoreListenerPause = true;
            world.RunFrame();
            source.Play();
            world.Run(1f);
            float heardBefore = source.time;
            int gameUpdates = game.updates, menuUpdates = menu.updates;

            world.SetPaused(true);
            preview.Play();
            // Thirty steps of 1/30 s make one second of pause: the menu gains 30 updates, the game
            // none.
            for (int i = 0; i < 30; i++) world.Step(1f / 30f);
            Assert.False(source.isPlaying);
            Assert.Equal(heardBefore, source.time);
            Assert.True(preview.isPlaying);
            Assert.Equal(gameUpdates, game.updates);
            Assert.Equal(menuUpdates + 30, menu.updates);

            world.SetPaused(false);
            Assert.True(source.isPlaying);
            world.Run(0.5f);
            // Half a second after resuming, the sound is about 0.5 s past where it was held; the
            // second spent paused is not skipped over.
            Assert.InRange(source.time, heardBefore + 0.45f, heardBefore + 0.55f);
            // 0.5 s at 1/30 s a frame is 15 updates, counted from before the pause, so no missed
            // updates are made up.
            Assert.Equal(gameUpdates + 15, game.updates);
        }
        finally { world.DestroyAll(); }
    }

    private sealed class CountingComponent : Component
    {
        public int updates;
        public override void Update() => updates++;
    }

    private sealed class CountingMenu : Component, IRunsWhilePaused
    {
        public int updates;
        public override void Update() => updates++;
    }
}

internal static class ScriptedPlayerTestsAccess
{
    public const string NoContent = "/nonexistent";
}
