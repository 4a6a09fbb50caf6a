using System.Text.RegularExpressions;

namespace Hollowmere.App.Tests.Commands;

/// <summary>`hollowmere --version` prints the App project's version, the one the release names its downloads by.</summary>
public class VersionTests
{
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hollowmere.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the tests run outside the repository");
    }

    [Fact]
    public void VersionPrintsTheProjectsVersionAndNothingElse()
    {
        string project = File.ReadAllText(Path.Combine(RepositoryRoot(), "src", "App", "Hollowmere.App.csproj"));
        string version = Regex.Match(project, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);

        var output = new StringWriter();
        int exit;
        using (ConsoleCapture.Begin(output, new StringWriter()))
        {
            try { exit = Program.Main(["--version"]); }
            finally { Debug.SetSinks(new ConsoleLogSink()); }
        }

        Assert.Equal(0, exit);
        Assert.Equal(version, output.ToString().Trim());   // no commit suffix: the downloads' names carry the same text
    }
}
