using System.Reflection;
using System.Text.Json;
using Hollowmere.App.Play;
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
    [ProgressionFact]
    public void The_default_player_plays_the_repositorys_story_to_its_end()
    {
        var reportPath = Path.Combine(Path.GetTempPath(), $"hollowmere-play-{Guid.NewGuid():N}.json");
        try
        {
            var log = new MemoryLog();
            int exit;
            using (log.Capture())
                exit = HeadlessPlay.Run(new PlayOptions { storyPath = Hollowmere.App.Session.ContentFolder.ResolveStory(null, "/nonexistent"), reportPath = reportPath, seed = 7 }, Console.Error);
            using var json = JsonDocument.Parse(File.ReadAllBytes(reportPath));
            var root = json.RootElement;
            Assert.True(root.GetProperty("completed").GetBoolean(), string.Join('\n', log.lines.TakeLast(30)));
            Assert.Equal(0, exit);
            var elements = root.GetProperty("elements").EnumerateArray().ToList();
            Assert.Equal("n1-message", elements[0].GetProperty("name").GetString());
            Assert.Equal("n3-morning", elements[^1].GetProperty("name").GetString());
            Assert.All(elements, e => Assert.NotEqual(JsonValueKind.Null, e.GetProperty("end").ValueKind));
            Assert.Equal(["night-1", "night-2", "night-3"], root.GetProperty("saves").EnumerateArray().Select(s => s.GetProperty("chapter").GetString()));
            Assert.Empty(root.GetProperty("cracks").EnumerateArray());   // the default player stays quiet
        }
        finally { File.Delete(reportPath); }
    }
}
