using System.CommandLine;
using Hollowmere.App.Commands;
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
        var story = CommandValues.Path("--story", "The story script (default: story.xml of the content folder, else content/story/story.xml).", "FILE");
        var content = CommandValues.Path("--content", "The content folder (default: content/build in the source tree).", "DIR");
        var sensors = CommandValues.Path("--sensors", "A sensor script: one action a line, GAME_SECONDS ACTION [ARGS].", "FILE");
        var seed = CommandValues.WholeNumber("--seed", "Seed of the game's random draws and of the default player.", 1);
        var until = CommandValues.OptionalSeconds("--until", "Stop after this many game seconds.");
        var timeline = CommandValues.Path("--timeline", "Write a PNG of the playthrough along game time.", "PATH");
        var report = CommandValues.Path("--report", "Write the playthrough as JSON.", "PATH");
        var fromStart = new Option<bool>("--from-start") { Description = "Begin at the start screen as a new player." };
        var audioOut = CommandValues.Path("--audio-out", "Headless: render the game's own mix into a WAV file (48 kHz stereo, 16-bit).", "FILE.wav");

        var play = new Command("play", "Play the story.");
        foreach (var option in new Option[] { headless, story, content, sensors, seed, until, timeline, report, fromStart, audioOut })
            play.Options.Add(option);
        Commands.GameCommand.AddWindowOptions(play);
        play.SetAction(result =>
        {
            var options = new PlayOptions
            {
                storyPath = result.GetValue(story),
                contentFolder = result.GetValue(content),
                sensorsPath = result.GetValue(sensors),
                seed = result.GetValue(seed),
                untilSeconds = result.GetValue(until),
                timelinePath = result.GetValue(timeline),
                reportPath = result.GetValue(report),
                fromStart = result.GetValue(fromStart),
                audioOutPath = result.GetValue(audioOut),
            };
            if (result.GetValue(headless)) return HeadlessPlay.Run(options, Console.Error);
            if (options.audioOutPath is not null)
            {
                // The window plays through the sound card in real time; the file is rendered on the manual clock.
                Console.Error.WriteLine("hollowmere: --audio-out renders the mix of a headless run: add --headless");
                return ExitCodes.Failed;
            }

            // The window's options (--windowed, --size, --screenshot, --after, --frames, --debug) are the game's own.
            var window = Commands.GameCommand.ReadDesktopOptions(result);
            var storyPath = Session.ContentFolder.ResolveStory(options.storyPath, options.contentFolder);
            if (Commands.StoryCommands.Read(storyPath, null, Console.Error) is null) return ExitCodes.Failed;
            // From the start, the start screen leads into play; else play begins at once, without it.
            return DesktopHost.Run(window with { contentFolder = options.contentFolder, storyPath = storyPath, startScreen = options.fromStart },
                Session.SessionScene.Game, options.fromStart ? null : session => Session.StoryStart.Begin(session));
        });
        return play;
    }
}
