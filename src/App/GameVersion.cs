using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;

namespace Hollowmere.App;

/// <summary>The game's version: the App project's Version, which the release names its downloads by.</summary>
public static class GameVersion
{
    public static string text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Makes the command line's --version print the game's own version, whoever hosts the game's assembly.</summary>
    public static void Use(RootCommand root)
    {
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new Print();
    }

    private sealed class Print : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(text);
            return 0;
        }
    }
}
