/*
 * Checks the playthrough report at three stages: gathering it, writing it as JSON and drawing it.
 * The recorder test runs a playthrough over a small story, stops the controller, then sets its
 * fields by hand between stretches of game time and reads what Finish returns. The other tests
 * play nothing: they start from the report SampleReport builds in memory, and the frame-time test
 * adds a real measurement to it. Their assertions rely on that sample's values and gaps, so a
 * change there can move the expected results of several tests.
 */
using System.Text.Json;
using Hollowmere.App.Commands;
using Hollowmere.App.Play;
using Story;

namespace Hollowmere.App.Tests.Play;

/// <summary>
/// The playthrough report: what the recorder reads off the controller's fields and the saved
/// progress each frame, the JSON it writes, and the timeline picture drawn from it.
/// </summary>
public class PlayReportTests
{
    // A tap-to-end message and an element that waits for a turn, as a story would have them.
    private const string Script = """
        <StoryScript>
          <Chapter name="night-1">
            <StorySequence name="night1-settling-in">
              <StoryElement name="n1-message" triggerCondition="Immediate" endCondition="TapScreen">
                <CameraSpacePose/>
                <TextMessageContent message="are you home?" holdTime="6"/>
              </StoryElement>
              <StoryElement name="n1-the-chair" triggerCondition="Movement" secondsToWait="10" endCondition="TurnLeft90" endConditionTime="3">
                <WorldSpacePose distanceFromCamera="3" yawAroundCamera="-90"/>
                <AudioContent audioClip="chair-creak" delay="1"/>
              </StoryElement>
            </StorySequence>
          </Chapter>
        </StoryScript>
        """;

    /// <summary>
    /// Parses the fixture afresh on each call, so the element returned is a separate object from
    /// the one the controller loaded out of the story file. A name missing from Script shows up
    /// only later, as a null passed to the player manager.
    /// </summary>
    private static StoryElement GameElement(string name) =>
        ElementCommands.FindStoryElement(new StoryParser(Script, "report-fixture.xml", null), name)!;

    [Fact]
    public void The_recorder_follows_the_current_element_its_end_reason_cracks_failures_and_saves()
    {
        // Declared before the playthrough, so it is disposed after it: what the playthrough logs
        // while shutting down still goes to memory, and only then does the console sink return.
        using var log = new MemoryLog().Capture();
        var storyPath = Path.Combine(Path.GetTempPath(), $"hollowmere-report-story-{Guid.NewGuid():N}.xml");
        File.WriteAllText(storyPath, Script);
        // The script's single tap comes at 3 seconds of game time. It is what ends the message
        // below, hence the expected end between 3.0 and 3.1.
        using var playthrough = ScriptedPlayerTests.StartWith("3 tap\n", out var path, storyPath);
        try
        {
            // The controller has activated on the fixture (saving "night-1", taking its chapter and
            // sequence) and is then held, so that the test alone says which element is current
            // and the recorder reads the fields as the controller would set them.
            var controller = playthrough.controller;
            controller.isActive = false;
            var manager = playthrough.scene.storyElementPlayerManager;

            // The tap-to-end message, started as the controller starts an element.
            ScriptedPlayerTests.RunUntil(playthrough, 1);
            var message = GameElement("n1-message");
            controller.currentStoryElement = message;
            // When the tap ends the message the callback clears only the player. The current
            // element still names the message until the chair replaces it at 4 seconds, so the end
            // has to be noticed without a change of element.
            controller.currentStoryElementPlayer = manager.PlayStoryElement(message, _ => controller.currentStoryElementPlayer = null);
            // Stores the value that activation already saved. The report is expected to list
            // night-1 once, so writing the same progress again must not count as another save.
            Settings.SetString(PlayRecorder.ProgressKey, "night-1");
            ScriptedPlayerTests.RunUntil(playthrough, 4);

            // A turn element that is still waiting for its turn when the controller cancels it.
            var chair = GameElement("n1-the-chair");
            controller.currentStoryElement = chair;
            // The callback does nothing here, so after Cancel the controller's field still holds
            // the cancelled player. This covers an end that is not announced by the field turning
            // null.
            var chairPlayer = manager.PlayStoryElement(chair, _ => { });
            controller.currentStoryElementPlayer = chairPlayer;
            ScriptedPlayerTests.RunUntil(playthrough, 5);
            controller.screenCrackCount = 1;
            ScriptedPlayerTests.RunUntil(playthrough, 5.5);
            // A jump from 1 to 3 between two frames stands for two new cracks, so the report
            // should hold three times in all: one just after 5 seconds and two just after 5.5.
            controller.screenCrackCount = 3;
            // The flag stays set for the rest of the run, yet just one failure may fall between
            // 5.5 and 5.6: the change is recorded, not each frame that sees it.
            controller.hasPlayerFailed = true;
            ScriptedPlayerTests.RunUntil(playthrough, 6);
            // Cancelled between frames, after the clock has reached 6, so the next frame is the
            // first that can see it.
            chairPlayer!.Cancel();
            Settings.SetString(PlayRecorder.ProgressKey, "night-2");
            ScriptedPlayerTests.RunUntil(playthrough, 7);

            var report = playthrough.Finish();
            Assert.Collection(report.elements,
                e =>
                {
                    Assert.Equal(("n1-message", "night-1", "night1-settling-in", "TapScreen"), (e.name, e.chapter, e.sequence, e.endedBy));
                    Assert.InRange(e.start, 0.99, 1.1);
                    Assert.InRange(e.end!.Value, 3.0, 3.1);
                },
                e =>
                {
                    Assert.Equal(("n1-the-chair", "Cancelled"), (e.name, e.endedBy));
                    Assert.InRange(e.end!.Value, 6.0, 6.1);
                });
            Assert.Equal(3, report.cracks.Count);
            Assert.InRange(report.cracks[0], 5.0, 5.1);
            Assert.All(report.cracks.Skip(1), t => Assert.InRange(t, 5.5, 5.6));
            Assert.Single(report.failures, t => t is >= 5.5 and < 5.6);
            Assert.Equal(["night-1", "night-2"], report.saves.Select(s => s.chapter));
            Assert.False(report.completed);   // play never cleared the progress
            // Saving night-2 as progress starts no chapter: the held controller never left
            // night-1.
            Assert.Equal("night-1", Assert.Single(report.chapters).name);
            Assert.NotEmpty(report.activity);
        }
        finally
        {
            File.Delete(path);
            File.Delete(storyPath);
        }
    }

    private static PlayReport SampleReport()
    {
        var report = new PlayReport { completed = true, gameSeconds = 312.5 };
        report.elements.Add(new PlayReport.Element("n1-message", "night-1", "night1-settling-in", 0.1) { end = 3.0333333, endedBy = "TapScreen" });
        report.elements.Add(new PlayReport.Element("n2-all-around", "night-2", "night2-the-mirror", 200) { end = 230, endedBy = "Turn180" });
        report.elements.Add(new PlayReport.Element("n3-morning", "night-3", null, 300));
        report.cracks.Add(120.25);
        report.failures.Add(140);
        report.saves.Add(new PlayReport.Save(0, "night-1"));
        report.saves.Add(new PlayReport.Save(150, "night-2"));
        report.screens.Add(new PlayReport.ShownScreen("PrisonScreen", 146.5));
        report.chapters.Add(new PlayReport.ChapterStart(0, "night-1"));
        report.chapters.Add(new PlayReport.ChapterStart(150, "night-2"));
        // 3000 samples 0.1 s apart cover 0 to 299.9 s. The level steps up every 300 samples (30 s)
        // and wraps after 4; the last value is 0.6 only from 120.1 to 120.9 s, around the crack at
        // 120.25.
        for (int i = 0; i < 3000; i++) report.activity.Add(new PlayReport.ActivitySample(i * 0.1, i / 300 % 5, i is > 1200 and < 1210 ? 0.6f : 0f));
        return report;
    }

    [Fact]
    public void The_json_has_the_reports_shape_with_times_in_game_seconds()
    {
        var stream = new MemoryStream();
        SampleReport().WriteJson(stream);
        using var json = JsonDocument.Parse(stream.ToArray());
        var root = json.RootElement;
        // The comparison is ordered, so moving a property fails too. Chapters and activity are in
        // the sample but not in the JSON, and frames is absent because the sample has no frame
        // summary.
        Assert.Equal(["completed", "gameSeconds", "elements", "cracks", "failures", "saves", "screens"], root.EnumerateObject().Select(p => p.Name));
        Assert.True(root.GetProperty("completed").GetBoolean());
        Assert.Equal(312.5, root.GetProperty("gameSeconds").GetDouble());

        var elements = root.GetProperty("elements").EnumerateArray().ToList();
        Assert.Equal(["name", "chapter", "sequence", "start", "end", "endedBy", "inViewSeconds", "visibleSeconds", "peakScreenHeight"], elements[0].EnumerateObject().Select(p => p.Name));
        // Nothing measured (no frame watched it): nothing seen.
        Assert.Equal((0.0, 0.0, 0.0), (elements[0].GetProperty("inViewSeconds").GetDouble(), elements[0].GetProperty("visibleSeconds").GetDouble(), elements[0].GetProperty("peakScreenHeight").GetDouble()));
        // The sample's 3.0333333 comes out rounded to three decimals.
        Assert.Equal(3.033, elements[0].GetProperty("end").GetDouble());
        Assert.Equal("Turn180", elements[1].GetProperty("endedBy").GetString());
        // An element still playing when play stopped, and one outside any sequence.
        Assert.Equal(JsonValueKind.Null, elements[2].GetProperty("end").ValueKind);
        Assert.Equal(JsonValueKind.Null, elements[2].GetProperty("endedBy").ValueKind);
        Assert.Equal(JsonValueKind.Null, elements[2].GetProperty("sequence").ValueKind);

        Assert.Equal([120.25], root.GetProperty("cracks").EnumerateArray().Select(t => t.GetDouble()));
        Assert.Equal([140.0], root.GetProperty("failures").EnumerateArray().Select(t => t.GetDouble()));
        var save = root.GetProperty("saves")[1];
        Assert.Equal((150.0, "night-2"), (save.GetProperty("t").GetDouble(), save.GetProperty("chapter").GetString()));
        var screen = root.GetProperty("screens")[0];
        Assert.Equal(("PrisonScreen", 146.5), (screen.GetProperty("name").GetString(), screen.GetProperty("t").GetDouble()));
    }

    [Fact]
    public void Frame_times_are_summed_up_by_nearest_rank_and_the_slow_frames_are_kept_with_their_game_time()
    {
        // 100 frames of 1..100 ms: p50 is the 50th, p99 the 99th; the slow ones are those over 8 ms.
        var sorted = Enumerable.Range(1, 100).Select(i => (double)i).ToArray();
        // With 100 values, 0.5 gives rank 50 and 0.99 rank 99. The ends are the edge cases: 0 must
        // give the first value rather than a rank before it, and 1 the last.
        Assert.Equal((50.0, 99.0, 1.0, 100.0), (FrameMeter.Quantile(sorted, 0.5), FrameMeter.Quantile(sorted, 0.99), FrameMeter.Quantile(sorted, 0), FrameMeter.Quantile(sorted, 1)));
        Assert.Equal(0, FrameMeter.Quantile([], 0.5));

        var meter = new FrameMeter();
        meter.Begin();
        meter.End(1.5);   // a frame with nothing in it
        meter.Begin();
        // Allocated between Begin and End so that it counts towards this frame; the KeepAlive
        // further down stops the unused array from being optimised away.
        var busy = new byte[100_000];
        // Frequency is ticks per second, so a fiftieth of it is 20 ms, well over the 8 ms limit.
        // Spinning holds the frame open at least that long.
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 50;   // 20 ms
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until) { }
        meter.End(2.0);
        GC.KeepAlive(busy);

        var report = SampleReport();
        report.frames = meter.Summary();
        var stream = new MemoryStream();
        report.WriteJson(stream);
        using var json = JsonDocument.Parse(stream.ToArray());
        var frames = json.RootElement.GetProperty("frames");
        Assert.Equal(["count", "p50Ms", "p99Ms", "maxMs", "maxAllocatedBytes", "over8Ms"], frames.EnumerateObject().Select(p => p.Name));
        Assert.Equal(2, frames.GetProperty("count").GetInt32());
        Assert.True(frames.GetProperty("maxMs").GetDouble() >= 20);
        // The upper bound leaves room for the array's header and small allocations, but would
        // catch bytes from outside the frame being added in.
        Assert.InRange(frames.GetProperty("maxAllocatedBytes").GetInt64(), 100_000, 200_000);
        var slow = Assert.Single(frames.GetProperty("over8Ms").EnumerateArray());
        // The time kept is the game time handed to End, not a clock reading.
        Assert.Equal(2.0, slow.GetProperty("t").GetDouble());
        Assert.True(slow.GetProperty("allocatedBytes").GetInt64() >= 100_000);
    }

    [Fact]
    public void The_timeline_is_a_png_as_wide_as_asked_with_a_row_a_sequence()
    {
        // HOLLOWMERE_TEST_OUT keeps the picture there for a look.
        var keep = Environment.GetEnvironmentVariable("HOLLOWMERE_TEST_OUT");
        // The kept picture has a fixed name, so each run overwrites the last; the temporary one
        // has a unique name and is deleted at the end.
        var path = Path.Combine(keep ?? Path.GetTempPath(), keep is null ? $"hollowmere-timeline-{Guid.NewGuid():N}.png" : "timeline.png");
        try
        {
            PlayTimeline.Write(SampleReport(), path);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
            // A PNG opens with an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte
            // type, which puts the big-endian width at offset 16 and the height at 20.
            int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
            int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
            Assert.Equal(PlayTimeline.Width, width);
            Assert.InRange(height, 420, 2400);
            Assert.True(bytes.Length > 20_000, "a drawn timeline, not a blank picture");

            using var empty = PlayTimeline.Build(new PlayReport(), out _);   // nothing played: still a picture
        }
        finally { if (keep is null) File.Delete(path); }
    }
}
