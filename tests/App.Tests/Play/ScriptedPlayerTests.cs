/*
 * Feeds short sensor scripts to a headless playthrough and checks what the game's own controls
 * make of them: activity, yaw and pitch, loudness, touches, typed and spoken words. StartWith
 * writes the script to a temporary file and starts the playthrough; RunUntil then steps frames to
 * a chosen game time, so that each check falls at a known moment of the script. The test that
 * calls StartWith owns both results: it disposes the playthrough and deletes the file.
 */
using ui;
using Controls;
using Hollowmere.App.Play;

namespace Hollowmere.App.Tests.Play;

/// <summary>What a sensor script does to the game through the virtual devices: gait, voice, view, headphones.</summary>
public class ScriptedPlayerTests
{
    /// <summary>A headless playthrough driven by the script given, with the log kept out of the test's output.</summary>
    internal const string NoContent = "/nonexistent";

    /// <summary>
    /// The options take a path and not the text, so the script goes to disk before the start; the
    /// GUID keeps tests that run side by side off each other's file. A start that returns null
    /// fails here, so callers use the playthrough without checking it.
    /// </summary>
    internal static HeadlessPlaythrough StartWith(string script, out string scriptPath, string? storyPath = null, bool fromStart = false)
    {
        scriptPath = Path.Combine(Path.GetTempPath(), $"hollowmere-sensors-{Guid.NewGuid():N}.txt");
        File.WriteAllText(scriptPath, script);
        // No content folder: the tests play the same whether or not this checkout has built its media.
        var playthrough = HeadlessPlaythrough.Start(new PlayOptions { sensorsPath = scriptPath, storyPath = storyPath, contentFolder = NoContent, seed = 3, fromStart = fromStart }, Console.Error);
        Assert.NotNull(playthrough);
        return playthrough;
    }

    /// <summary>
    /// Stops after the first frame at or past the given time, so it can overshoot by part of a
    /// frame; a time already reached steps nothing. The times count from the playthrough's start,
    /// not from the last call.
    /// </summary>
    internal static void RunUntil(HeadlessPlaythrough playthrough, double seconds)
    {
        while (playthrough.world.time < seconds) playthrough.StepFrame();
    }

    [Theory]
    [InlineData("walk quiet", GyroControls.GyroActivityState.WalkingQuietly)]
    [InlineData("walk normal", GyroControls.GyroActivityState.WalkingNormally)]
    [InlineData("walk run", GyroControls.GyroActivityState.HeavyMovement)]
    [InlineData("stand", GyroControls.GyroActivityState.StandingStill)]
    public void A_gait_reads_as_its_activity_after_a_few_seconds(string gait, GyroControls.GyroActivityState expected)
    {
        using var log = new MemoryLog().Capture();
        using var playthrough = StartWith($"0.5 {gait}\n", out var path);
        try
        {
            // A set drops repeats: one entry left after the second from 3 to 4 s means that every
            // frame in it read the same state. The gait starts at 0.5 s, which gives the reading
            // 2.5 s to settle.
            var seen = new HashSet<GyroControls.GyroActivityState>();
            RunUntil(playthrough, 3);
            // Held, not a passing frame: the state stays for the whole following second.
            while (playthrough.world.time < 4)
            {
                playthrough.StepFrame();
                seen.Add(GyroControls.instance!.gyroActivityState);
            }
            Assert.Equal([expected], seen);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("0 headphones off\n", false)]
    public void Loud_raises_the_microphone_level_above_the_crack_threshold_only_with_headphones(string headphones, bool fires)
    {
        using var log = new MemoryLog().Capture();
        using var playthrough = StartWith(headphones + "3 loud 0.6 1\n", out var path);
        try
        {
            // Heard through the controller's own loudness watch, which play arms at the crack threshold.
            double? firedAt = null;
            // The assignment happens only while firedAt is null, so a later call cannot overwrite
            // the time of the first.
            playthrough.controller.onVolumeThresholdReachedDelegate.Add(() => firedAt ??= playthrough.world.time);
            // Just short of the burst at 3 s, so a watch set off by anything but the script shows
            // up here.
            RunUntil(playthrough, 2.9);
            Assert.Null(firedAt);   // quiet until the script says otherwise
            RunUntil(playthrough, 5);
            if (fires)
            {
                Assert.NotNull(firedAt);
                // Up to 0.2 s may pass between the start of the burst and the watch hearing it.
                Assert.InRange(firedAt!.Value, 3.0, 3.2);
            }
            else Assert.Null(firedAt);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_quieter_voice_stays_below_the_crack_threshold_and_loudness_ends_on_time()
    {
        using var log = new MemoryLog().Capture();
        using var playthrough = StartWith("1 loud 0.3 1\n", out var path);
        try
        {
            bool cracked = false, spoke = false;
            var microphone = MicrophoneControls.instance!;
            // The burst of 0.3 lies between the two thresholds, 0.4 and 0.17, so only the lower
            // one may fire. This watch is armed before the voice starts at 1 s, the other in the
            // middle of the burst.
            microphone.LookForVolumeThreshold(0.4f, () => cracked = true);
            RunUntil(playthrough, 1.5);
            Assert.Equal(0.3f, playthrough.player.loudness);
            microphone.LookForVolumeThreshold(0.17f, () => spoke = true);
            // The burst runs from 1 s to 2 s; at 2.2 s it is over and the player's loudness must
            // be exactly 0 again.
            RunUntil(playthrough, 2.2);
            Assert.False(cracked);
            Assert.True(spoke);
            Assert.Equal(0f, playthrough.player.loudness);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Turning_and_looking_move_the_view_at_a_human_pace()
    {
        using var log = new MemoryLog().Capture();
        using var playthrough = StartWith("1 turn 90\n1 look-up\n4 turn -135\n4 look-ahead\n", out var path);
        try
        {
            var gyro = GyroControls.instance!;
            RunUntil(playthrough, 1.4);
            // The turn began at 1 s, so this is 0.4 s into it: 20 to 70 degrees means an average
            // pace of 50 to 175 degrees a second.
            Assert.InRange(gyro.GetYaw(), 20f, 70f);   // on the way, not there at once
            RunUntil(playthrough, 3);
            Assert.Equal(90f, gyro.GetYaw(), 0.5f);
            Assert.Equal(ScriptedPlayer.LookUpPitch, gyro.GetPitch(), 0.5f);
            RunUntil(playthrough, 6);
            // Turns add up and the yaw is read within a full circle: 90 - 135 = -45, which reads
            // as 315.
            Assert.Equal(315f, gyro.GetYaw(), 0.5f);
            Assert.Equal(0f, gyro.GetPitch(), 0.5f);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Tap_is_one_touch_for_one_frame_and_hold_keeps_the_button_down()
    {
        using var log = new MemoryLog().Capture();
        using var playthrough = StartWith("1 tap\n2 hold 1\n", out var path);
        try
        {
            var touchedAt = new List<double>();
            while (playthrough.world.time < 4)
            {
                // One sample a frame, taken after the step, so the number of entries is the number
                // of frames with a touch.
                playthrough.StepFrame();
                if (Input.touchCount > 0) touchedAt.Add(playthrough.world.time);
            }
            // The tap comes at 1 s and the hold at 2 s, so splitting the list at 2 s tells their
            // touches apart.
            Assert.Single(touchedAt, t => t < 2);
            var held = touchedAt.Where(t => t >= 2).ToList();
            Assert.InRange(held.First(), 2.0, 2.05);
            // The span from the first held frame to the last leaves out the frame of the release,
            // so a hold of 1 s measures slightly under 1.
            Assert.InRange(held.Last() - held.First(), 0.9, 1.0);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Type_click_hold_and_say_take_a_new_player_through_the_start_screen_and_the_ritual_into_play()
    {
        // The first click answers the photosensitivity notice (its focused "Reduce flashing").
        // Click confirms a typed field with its panel's button, and presses Start, which has the
        // focus when the start panel shows; the ritual hears the held finger's recording as said.
        var log = new MemoryLog();
        using var capture = log.Capture();
        // Say, hold and loud share 14 s and run in the order written. The voice lasts 1.5 s,
        // inside the 2 s of the hold, so the finger is still down when it ends.
        using var playthrough = StartWith(
            "0.2 click\n0.5 type 10/31/2004\n1 click\n1.5 type Robin\n2 click\n2.5 click\n14 say i call you hollowmere\n14 hold 2\n14 loud 0.25 1.5\n",
            out var path, fromStart: true);
        try
        {
            // Just before the words at 14 s: the start screen's answers are stored and the ritual
            // is open, but play must not have begun.
            RunUntil(playthrough, 13.9);
            Assert.Equal("true", Settings.GetString(AccessibilitySettings.ReduceFlashingKey));
            Assert.Equal("10/31/2004", Settings.GetString("Birthday"));
            Assert.Equal("Robin", Settings.GetString("Name"));
            Assert.True(PerformRitualScreen.instance!.isActive);
            Assert.False(playthrough.controller.isActive);

            RunUntil(playthrough, 17);
            Assert.Contains("SPEECH RESULT: i call you hollowmere", log.lines);
            Assert.True(playthrough.controller.isActive);
            Assert.Equal(["StartScreen", "PerformRitualScreen"], playthrough.recorder.report.screens.Select(s => s.name));
            // The last click, at 2.5 s, presses Start, so the ritual has to open within half a
            // second of it.
            Assert.InRange(playthrough.recorder.report.screens[1].t, 2.5, 3);
        }
        finally { File.Delete(path); }
    }
}
