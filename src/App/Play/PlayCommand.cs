using System.CommandLine;
using Hollowmere.App.Desktop;

namespace Hollowmere.App.Play;

/// <summary>
/// `hollowmere play [--headless ...]`: the story, chapter after chapter. In the window it plays
/// from saved progress; headless it plays on the manual clock with a scripted player and can
/// write a report and a timeline.
/// </summary>
public static class PlayCommand
{
    public static Command Build()
    {
        var headless = new Option<bool>("--headless") { Description = "No window: play on the manual clock with virtual devices, as fast as possible." };
        var story = new Option<string?>("--story") { Description = "The story script (default: story.xml of the content folder, else content/story/story.xml)." };
        var content = new Option<string?>("--content") { Description = "The content folder (default: content/build in the source tree)." };
        var sensors = new Option<string?>("--sensors") { Description = "A sensor script: one action a line, GAME_SECONDS ACTION [ARGS]." };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random draws and of the default player.", DefaultValueFactory = _ => 1 };
        var until = new Option<double?>("--until") { Description = "Stop after this many game seconds." };
        var timeline = new Option<string?>("--timeline") { Description = "Write a PNG of the playthrough along game time." };
        var report = new Option<string?>("--report") { Description = "Write the playthrough as JSON." };
        var fromStart = new Option<bool>("--from-start") { Description = "Begin at the start screen as a new player." };

        var play = new Command("play", "Play the story.");
        foreach (var option in new Option[] { headless, story, content, sensors, seed, until, timeline, report, fromStart })
            play.Options.Add(option);
        play.SetAction(result =>
        {
            double? untilSeconds = result.GetValue(until);
            if (untilSeconds is double u && (u <= 0 || !double.IsFinite(u)))
            {
                Console.Error.WriteLine("hollowmere: --until wants a number of game seconds above 0");
                return 1;
            }
            var options = new PlayOptions
            {
                storyPath = result.GetValue(story),
                contentFolder = result.GetValue(content),
                sensorsPath = result.GetValue(sensors),
                seed = result.GetValue(seed),
                untilSeconds = untilSeconds,
                timelinePath = result.GetValue(timeline),
                reportPath = result.GetValue(report),
                fromStart = result.GetValue(fromStart),
            };
            if (result.GetValue(headless)) return HeadlessPlay.Run(options, Console.Error);

            // The window's options (--windowed, --size, --screenshot, --after, --frames, --debug) are the game's own.
            var window = Commands.GameCommand.ReadDesktopOptions(result, Console.Error);
            if (window is null) return 1;
            var storyPath = Session.ContentFolder.ResolveStory(options.storyPath, options.contentFolder);
            if (Commands.StoryCommands.Read(storyPath, null, Console.Error) is null) return 1;
            // From the start, the start screen leads into play; else play begins at once, without it.
            return DesktopHost.Run(window with { contentFolder = options.contentFolder, storyPath = storyPath, startScreen = options.fromStart },
                Session.SessionScene.Game, options.fromStart ? null : session => Session.StoryStart.Begin(session));
        });
        return play;
    }
}
