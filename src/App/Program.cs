/*
 * Turns the command line into the run of one command: Main builds the whole command tree, parses
 * the arguments against it and returns the invoked command's result as the exit code. Each call of
 * AllCommands makes a new tree.
 */
using System.CommandLine;
using Hollowmere.App.Commands;

namespace Hollowmere.App;

public static class Program
{
    public static int Main(string[] args) => AllCommands().Parse(args).Invoke();

    /// <summary>Every command of the game, the window's own options on the commands that open it.</summary>
    public static RootCommand AllCommands()
    {
        var root = new RootCommand("Hollowmere: a horror story played in a desktop window.");
        root.Subcommands.Add(StoryCommands.Build());
        root.Subcommands.Add(BundleCommands.Build());
        root.Subcommands.Add(ElementCommands.Build());
        root.Subcommands.Add(Play.PlayCommand.Build());
        root.Subcommands.Add(Content.ContentCommands.Build());
        root.Subcommands.Add(SpeechCommands.Build());
        root.Subcommands.Add(Flashes.FlashCommands.Build());
        root.Subcommands.Add(Mix.MixCommands.Build());
        root.Subcommands.Add(Commands.Packs.PacksCommands.Build());
        // These two get the root itself, already holding the subcommands, instead of returning one
        // to add.
        GameCommand.AddTo(root);
        GameVersion.Use(root);
        return root;
    }
}
