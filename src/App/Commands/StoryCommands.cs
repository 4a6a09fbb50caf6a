using System.CommandLine;
using Story;

namespace Hollowmere.App.Commands;

/// <summary>
/// `hollowmere story ...`: tools for story authors. `check` reads a script and says what play would
/// stumble on; `dump` prints the model as the game logs it. A broken script is a message with its
/// place and exit code 1, never a crash.
/// </summary>
public static class StoryCommands
{
    public static Command Build()
    {
        var story = new Command("story", "Check or dump a story script.");

        var checkFile = new Argument<string>("FILE") { Description = "The story script (XML)." };
        var content = CommandValues.Path("--content",
            "A built content folder (StreamingAssets/Android/ and app): warn about every clip, picture and object template the script names that play would not find there.", "DIR");
        var coverage = new Option<bool>("--coverage")
        {
            Description = "Also list which content kinds, special effects, end conditions and torch events the script uses, and which it never does.",
        };
        var check = new Command("check", "Read a story script: OK and a summary, or the error with its line; warnings for what play would stumble on.");
        check.Arguments.Add(checkFile);
        check.Options.Add(content);
        check.Options.Add(coverage);
        check.SetAction(result => Check(result.GetValue(checkFile)!, Console.Out, Console.Error,
            result.GetValue(content), result.GetValue(coverage)));
        story.Subcommands.Add(check);

        var dumpFile = new Argument<string>("FILE") { Description = "The story script (XML)." };
        var seed = CommandValues.WholeNumber("--seed", "Seed of the random draws of the pools (0 when not given).", 0);
        var dump = new Command("dump", "Print the story model's log dump, with the pools made drawable first as play does.");
        dump.Arguments.Add(dumpFile);
        dump.Options.Add(seed);
        dump.SetAction(result => Dump(result.GetValue(dumpFile)!, result.GetValue(seed), Console.Out, Console.Error));
        story.Subcommands.Add(dump);

        return story;
    }

    /// <param name="contentFolder">A built content folder to look the script's assets up in, or null.</param>
    /// <param name="coverage">Whether to list what of the game the script uses and never uses.</param>
    public static int Check(string path, TextWriter output, TextWriter error, string? contentFolder = null, bool coverage = false)
    {
        if (contentFolder != null && !Directory.Exists(contentFolder))
        {
            error.WriteLine($"{contentFolder}: error: no such content folder");
            return ExitCodes.Failed;
        }
        var lines = new StoryScriptLines();
        if (Read(path, lines, error) is not (StoryParser parser, string text)) return ExitCodes.Failed;

        var warnings = StoryScriptChecker.Check(parser, lines, StoryScriptTags.Read(text));
        if (contentFolder != null)
        {
            var (catalogue, unreadable) = StoryContentFolder.Read(contentFolder);
            foreach (var (file, reason) in unreadable)
                output.WriteLine($"{file}: warning: not a readable bundle ({reason}); its assets are not counted");
            warnings = warnings.Concat(StoryScriptAssetChecker.Check(parser, lines, catalogue))
                .OrderBy(w => w.position.lineNumber).ThenBy(w => w.position.linePosition).ToList();
        }
        foreach (var warning in warnings) output.WriteLine(warning.Format(path));
        output.WriteLine("OK");
        foreach (string line in StoryScriptSummary.Describe(parser)) output.WriteLine(line);
        if (coverage)
            foreach (string line in StoryScriptCoverage.Describe(parser)) output.WriteLine(line);
        return ExitCodes.Ok;
    }

    public static int Dump(string path, int seed, TextWriter output, TextWriter error)
    {
        if (Read(path, null, error) is not (StoryParser parser, _)) return ExitCodes.Failed;

        Debug.SetSinks(new WriterLogSink(output));
        try
        {
            GameRandom.InitState(seed);
            parser.ResetRandomStorySequences();
            parser.Log();
        }
        finally
        {
            Debug.SetSinks(new ConsoleLogSink());
        }
        return ExitCodes.Ok;
    }

    /// <summary>The parser of the script and its text (the check looks at the tags again), or null after writing why it could not be read.</summary>
    internal static (StoryParser parser, string text)? Read(string path, StoryScriptLines? lines, TextWriter error)
    {
        try
        {
            string text = LimitedFile.ReadAllText(path, LimitedFile.StoryMaxBytes);
            return (new StoryParser(text, path, lines), text);
        }
        catch (StoryScriptException e)
        {
            error.WriteLine($"{e.scriptName}:{e.lineNumber}:{e.linePosition}: error: {e.reason}");
        }
        catch (FileRefusedException e)
        {
            error.WriteLine($"{path}: error: the story script {e.reason}");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            error.WriteLine($"{path}: error: no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"{path}: error: cannot read the file: {e.Message}");
        }
        return null;
    }

    /// <summary>Sends the game's log lines to the command's output, warnings marked as on the console.</summary>
    private sealed class WriterLogSink(TextWriter writer) : ILogSink
    {
        public void Write(LogLevel level, string text) =>
            writer.WriteLine(level switch { LogLevel.Warning => "warning: " + text, LogLevel.Error => "error: " + text, _ => text });
    }
}
