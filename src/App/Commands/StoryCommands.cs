using System.CommandLine;

namespace Hollowmere.App.Commands;

/// <summary>`hollowmere story ...`: tools for story authors.</summary>
public static class StoryCommands
{
    public static Command Build()
    {
        var story = new Command("story", "Check or dump a story script.");
        return story;
    }
}
