using Hollowmere.App.Play;
using Hollowmere.App.Play.Soak;
using Story;

namespace Hollowmere.App.Tests.Play;

/// <summary>Playthroughs one after another in one process come back to where the first one left it.</summary>
// It takes the process's census (descriptors, threads, timers, memory) and gives it a temporary folder of its own.
[Collection(ProcessAloneCollection.Name)]
public class PlaythroughSoakTests
{
    [ProgressionFact]
    public void Three_playthroughs_leave_nothing_of_theirs_behind()
    {
        // A temporary folder of this test's own: the other test assemblies run beside it in the shared one.
        var temporary = Directory.CreateTempSubdirectory("soak-").FullName;
        var shared = Environment.GetEnvironmentVariable("TMPDIR");
        Environment.SetEnvironmentVariable("TMPDIR", temporary);
        var log = new MemoryLog();
        try
        {
            using var capture = log.Capture();
            var soak = new PlaythroughSoak(new PlayOptions { contentFolder = "/nonexistent", seed = 3 });
            for (int i = 0; i < 3; i++)
            {
                var round = soak.PlayRound(Console.Error);
                Assert.NotNull(round);
                Assert.Empty(soak.Faults(round));
                log.lines.Clear();
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("TMPDIR", shared);
            Directory.Delete(temporary, recursive: true);
        }
    }

    [Fact]
    public void A_world_kept_reachable_after_play_is_a_fault()
    {
        // What the soak is for: anything process-wide that keeps an ended world keeps all of it.
        // Here a log sink keeps the world each line was written in.
        var keeper = new WorldKeepingLog();
        var soak = new PlaythroughSoak(new PlayOptions { contentFolder = "/nonexistent", untilSeconds = 5 });
        Debug.SetSinks(keeper);
        try { Assert.NotNull(soak.PlayRound(Console.Error)); }
        finally { Debug.SetSinks(new ConsoleLogSink()); }
        var round = soak.rounds[0];
        Assert.True(round.survivingObjects > 100, $"{round.survivingObjects} reachable");
        Assert.Contains(soak.Faults(round), f => f.Contains("engine objects of the ended playthrough are still reachable"));
        GC.KeepAlive(keeper);
    }

    private sealed class WorldKeepingLog : ILogSink
    {
        public readonly HashSet<World> worlds = new();
        public void Write(LogLevel level, string text)
        {
            if (World.Current is { } world) worlds.Add(world);
        }
    }

    [Fact]
    public void Background_beds_belong_to_their_world()
    {
        var first = new World();
        var bed = new GameObject("bed").AddComponent<Audio.AudioInstance>();
        StoryElementPlayer.backgroundAudioInstanceList.Add(bed);
        _ = new World();
        Assert.Empty(StoryElementPlayer.backgroundAudioInstanceList);
        first.MakeCurrent();
        Assert.Same(bed, Assert.Single(StoryElementPlayer.backgroundAudioInstanceList));
        first.DestroyAll();
        first.Detach();
    }
}
