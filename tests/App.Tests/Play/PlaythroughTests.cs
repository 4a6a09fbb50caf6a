using System.Reflection;
using System.Text.Json;
using Hollowmere.App.Play;
using Story;
using Util;

namespace Hollowmere.App.Tests.Play;

/// <summary>Skipped until the chapter controller walks the story (its scene loading is there).</summary>
public sealed class ProgressionFactAttribute : FactAttribute
{
    public ProgressionFactAttribute()
    {
        const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        if (typeof(ChapterController).GetMethod("LoadNextScene", any) is null)
            Skip = "the chapter controller does not walk the story yet";
    }
}

/// <summary>The whole story played headless by the default player.</summary>
public class PlaythroughTests
{
    private static byte[] PlayToTheEnd(string storyPath, int seed, out int exit, out MemoryLog log, bool fromStart = false)
    {
        var reportPath = Path.Combine(Path.GetTempPath(), $"hollowmere-play-{Guid.NewGuid():N}.json");
        try
        {
            log = new MemoryLog();
            using (log.Capture())
                exit = HeadlessPlay.Run(new PlayOptions { storyPath = storyPath, contentFolder = "/nonexistent", reportPath = reportPath, seed = seed, fromStart = fromStart },
                    Console.Error);
            return File.ReadAllBytes(reportPath);
        }
        finally { File.Delete(reportPath); }
    }

    private static string WithoutFrameTimes(byte[] report) => PlayReports.WithoutFrameTimes(System.Text.Encoding.UTF8.GetString(report));

    [ProgressionFact]
    public void The_default_player_plays_the_repositorys_story_to_its_end_the_same_way_for_a_seed()
    {
        // The repo's story without its bundles (they come from the content build): every lookup
        // misses, and play must still walk every chapter to the end.
        var storyPath = Hollowmere.App.Session.ContentFolder.SourceStoryPath()!;
        var story = new StoryParser(File.ReadAllText(storyPath), storyPath, null);
        var first = story.chapterList[0].storySequenceList[0].storyElementList[0].name;
        var last = story.chapterList[^1].storySequenceList[^1].storyElementList[^1].name;

        var bytes = PlayToTheEnd(storyPath, 7, out int exit, out var log);
        using var json = JsonDocument.Parse(bytes);
        var root = json.RootElement;
        Assert.True(root.GetProperty("completed").GetBoolean(), string.Join('\n', log.lines.TakeLast(30)));
        Assert.Equal(0, exit);
        var elements = root.GetProperty("elements").EnumerateArray().ToList();
        Assert.Equal(first, elements[0].GetProperty("name").GetString());
        Assert.Equal(last, elements[^1].GetProperty("name").GetString());
        Assert.All(elements, e => Assert.NotEqual(JsonValueKind.Null, e.GetProperty("end").ValueKind));
        Assert.Equal(story.chapterList.Select(c => c.name), root.GetProperty("saves").EnumerateArray().Select(s => s.GetProperty("chapter").GetString()));
        Assert.Empty(root.GetProperty("cracks").EnumerateArray());   // the default player stays quiet
        Assert.Empty(root.GetProperty("failures").EnumerateArray());
        // Each bundle that is not there is said once, the shared one too.
        foreach (var name in new[] { "shared", story.chapterList[0].storySequenceList[0].name })
            Assert.Single(log.lines, l => l.EndsWith("ASSET BUNDLE DID NOT LOAD: " + name, StringComparison.Ordinal));

        // The main thread's frame times: every frame counted, in order of size, slow ones marked.
        var frames = root.GetProperty("frames");
        Assert.True(frames.GetProperty("count").GetInt32() > 1000);
        double p50 = frames.GetProperty("p50Ms").GetDouble(), p99 = frames.GetProperty("p99Ms").GetDouble(), max = frames.GetProperty("maxMs").GetDouble();
        Assert.True(p50 > 0 && p50 <= p99 && p99 <= max, $"p50 {p50}, p99 {p99}, max {max}");
        Assert.True(frames.GetProperty("maxAllocatedBytes").GetInt64() > 0);
        Assert.All(frames.GetProperty("over8Ms").EnumerateArray(), f => Assert.True(f.GetProperty("ms").GetDouble() > FrameMeter.SlowMs));

        // The manual clock never outruns the loads: the same seed plays the same, to the millisecond
        // (the frame times are the machine's, not the play's).
        var again = PlayToTheEnd(storyPath, 7, out _, out _);
        Assert.Equal(WithoutFrameTimes(bytes), WithoutFrameTimes(again));
    }

    [ProgressionFact]
    public void From_the_start_the_default_player_answers_the_questions_says_the_name_in_the_ritual_and_plays_to_the_end()
    {
        var storyPath = Hollowmere.App.Session.ContentFolder.SourceStoryPath()!;
        var bytes = PlayToTheEnd(storyPath, 7, out int exit, out var log, fromStart: true);
        using var json = JsonDocument.Parse(bytes);
        var root = json.RootElement;
        Assert.True(root.GetProperty("completed").GetBoolean(), string.Join('\n', log.lines.TakeLast(30)));
        Assert.Equal(0, exit);
        var screens = root.GetProperty("screens").EnumerateArray().Select(s => (name: s.GetProperty("name").GetString(), t: s.GetProperty("t").GetDouble())).ToList();
        Assert.Equal(["StartScreen", "PerformRitualScreen", "StartScreen"], screens.Select(s => s.name));
        Assert.DoesNotContain(log.lines, l => l.Contains("NOT ACCEPTED", StringComparison.Ordinal));   // both answers taken at once
        Assert.Single(log.lines, l => l == "SPEECH RESULT: " + DefaultPlayerDriver.RitualWords);
        // Play began when the ritual heard the name, some seconds after its voice asked.
        var elements = root.GetProperty("elements").EnumerateArray().ToList();
        double ritualOpened = screens[1].t, firstElement = elements[0].GetProperty("start").GetDouble();
        Assert.InRange(firstElement - ritualOpened, DefaultPlayerDriver.RitualSpeakAfter, DefaultPlayerDriver.RitualSpeakAfter + 5);
        // The story's end brings back the start screen, with the hit: the logo is played once a run.
        Assert.Equal(root.GetProperty("gameSeconds").GetDouble(), screens[2].t, 0.1);
        Assert.Single(log.lines, l => l == "SCREEN VIDEO MISSING: logo");
        // Opened once at the start and once at the end: its background loop is asked for twice.
        Assert.Equal(2, log.lines.Count(l => l == "SCREEN VIDEO MISSING: background"));
    }

    [ProgressionFact]
    public void A_loud_player_cracks_the_screen_three_times_fails_and_plays_on_from_the_saved_chapter()
    {
        // Headphones are on unless the script says otherwise. One burst while the story's first
        // element waits for a tap that never comes: without the crack videos (the content build
        // makes them) a crack completes at once and the re-armed watch still hears the burst in its
        // two-second clip, so the three cracks come together.
        var log = new MemoryLog();
        using var capture = log.Capture();
        using var playthrough = ScriptedPlayerTests.StartWith("0 walk normal\n10 loud 0.6 0.3\n", out var path);
        try
        {
            var controller = playthrough.controller;
            ScriptedPlayerTests.RunUntil(playthrough, 45);
            var report = playthrough.recorder.report;
            Assert.Equal(3, report.cracks.Count);
            Assert.InRange(report.cracks[0], 10, 10.2);
            Assert.All(report.cracks, t => Assert.InRange(t, 10, 11));
            double failedAt = Assert.Single(report.failures);
            Assert.Equal(report.cracks[2], failedAt, 0.1);
            var fail = Assert.Single(report.elements, e => e.name == "hollowmere-fail");
            Assert.Null(fail.sequence);
            Assert.Equal(failedAt, fail.start, 0.1);

            // The fail scene hands over to the prison, whose end (its video is not built either)
            // activates play again at the saved chapter; its amber alert comes 18 s in.
            Assert.Single(log.lines, l => l.Contains("************** PRISON SCENE", StringComparison.Ordinal));
            var prison = Assert.Single(report.screens, s => s.name == "PrisonScreen");
            Assert.Equal(failedAt + 6.4583335, prison.t, 0.1);
            Assert.True(controller.isActive);
            Assert.Equal(0, controller.screenCrackCount);
            Assert.Equal("the-household", Settings.GetString(PlayRecorder.ProgressKey));   // three cracks keep the chapter
            var again = report.elements.First(e => e.start > prison.t && e.sequence is not null);
            Assert.Equal(report.elements[0].name, again.name);   // the chapter starts over
            // The alert is played beside the story, not as its element: the log has it.
            Assert.Single(log.lines, l => l == "PLAYER: PLAY STORY ELEMENT 1 player-amber-alert");
        }
        finally { File.Delete(path); }
    }
}

/// <summary>The default player during a scare: it looks where the scare is and does what the scare asks.</summary>
public class DefaultPlayerAnswersTests
{
    // A turn asked for with a cue 2 s in, a look up, and a turn with no sound at all.
    private const string Script = """
        <StoryScript>
          <Chapter name="night-1">
            <StorySequence name="asks">
              <StoryElement name="turn-left" triggerCondition="Immediate" endCondition="TurnLeft40" endConditionTime="1">
                <WorldSpacePose distanceFromCamera="1.5" yawAroundCamera="-60"/>
                <AudioContent audioClip="creak" delay="2"/>
              </StoryElement>
              <StoryElement name="look-up" triggerCondition="Immediate" endCondition="LookUp">
                <WorldSpacePose distanceFromCamera="1.5" pitchAroundCamera="30"/>
                <AudioContent audioClip="rope"/>
              </StoryElement>
              <StoryElement name="turn-round" triggerCondition="Immediate" endCondition="Turn180">
                <WorldSpacePose distanceFromCamera="1" yawAroundCamera="180"/>
                <SpriteContent sprite="hand" secondsToWait="10"/>
              </StoryElement>
            </StorySequence>
          </Chapter>
        </StoryScript>
        """;

    [ProgressionFact]
    public void It_turns_the_asked_way_a_second_after_the_cue_and_looks_up_when_asked()
    {
        var storyPath = Path.Combine(Path.GetTempPath(), $"hollowmere-asks-{Guid.NewGuid():N}.xml");
        var reportPath = Path.Combine(Path.GetTempPath(), $"hollowmere-asks-{Guid.NewGuid():N}.json");
        try
        {
            File.WriteAllText(storyPath, Script);
            var log = new MemoryLog();
            using (log.Capture())
                HeadlessPlay.Run(new PlayOptions { storyPath = storyPath, contentFolder = "/nonexistent", reportPath = reportPath, seed = 3, untilSeconds = 60 }, Console.Error);
            using var json = JsonDocument.Parse(File.ReadAllBytes(reportPath));
            var elements = json.RootElement.GetProperty("elements").EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!);
            double Took(string name) => elements[name].GetProperty("end").GetDouble() - elements[name].GetProperty("start").GetDouble();

            // The cue at 2 s, the turn a second later at 120 degrees a second: past 30 degrees by about 3.3 s.
            Assert.Equal("TurnLeft40", elements["turn-left"].GetProperty("endedBy").GetString());
            Assert.InRange(Took("turn-left"), 2 + DefaultPlayerDriver.ReactionSeconds + 0.2, 2 + DefaultPlayerDriver.ReactionSeconds + 0.6);
            // The cue at once, then looking up at 90 degrees a second: past 5 degrees a little after the reaction.
            Assert.Equal("LookUp", elements["look-up"].GetProperty("endedBy").GetString());
            Assert.InRange(Took("look-up"), DefaultPlayerDriver.ReactionSeconds, DefaultPlayerDriver.ReactionSeconds + 0.3);
            // No sound: the start is the cue; round past 150 degrees at 120 a second.
            Assert.Equal("Turn180", elements["turn-round"].GetProperty("endedBy").GetString());
            Assert.InRange(Took("turn-round"), DefaultPlayerDriver.ReactionSeconds + 1.2, DefaultPlayerDriver.ReactionSeconds + 1.5);
        }
        finally
        {
            File.Delete(storyPath);
            File.Delete(reportPath);
        }
    }
}
