namespace Hollowmere.Platform.Tests.Devices;

/// <summary>
/// The first start in a window: the content build runs under the game's first screen, its lines
/// go to the terminal as they come, and play begins once it ends. A stand-in build takes its place.
/// </summary>
public class ContentBuildWindowTests
{
    private const string Variable = "HOLLOWMERE_CONTENT_BUILD";

    // On an X server of its own: a window of the shared test display would take the real-input walk's keys.
    [XvfbFact]
    public void TheWindowShowsTheBuildThenPlayBeginsAndTheTerminalHasEveryLine()
    {
        using var x = new PrivateXServer();
        Assert.True(x.missing is null, x.missing);
        using var run = new GameRun();
        run.environment["DISPLAY"] = x.display;
        run.environment["WAYLAND_DISPLAY"] = null;
        var script = Path.Combine(run.home, "build.sh");
        var marks = Path.Combine(run.home, "marks");
        // The build notes whether the game's window is already open while it runs, and that no
        // variable asks its own runs of the game to build again.
        File.WriteAllText(script, $$"""
            echo "content: making 1 bundle(s) from 2 generator(s), 2 at a time"
            sleep 0.5
            echo "variable=${{{Variable}}:-unset}" > {{marks}}
            if command -v xwininfo >/dev/null; then xwininfo -root -tree | grep -c 'Gloamwake' >> {{marks}} || true; fi
            echo "content: [1/2] shared/one.sh (1 s)"
            echo "a line for the error stream" >&2
            echo "content: [2/2] shared/two.sh (1 s)"
            echo "content: done in 1 s: 1M of content"
            """);
        run.environment[Variable] = script;
        run.environment["ALSOFT_DRIVERS"] = "null";
        var (code, output, error) = run.Run(TimeSpan.FromSeconds(60), "--windowed", "--size", "320x200", "--frames", "10");
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string[] said = ["content: making 1 bundle(s) from 2 generator(s), 2 at a time", "content: [1/2] shared/one.sh (1 s)",
            "content: [2/2] shared/two.sh (1 s)", "content: done in 1 s: 1M of content"];
        Assert.Equal(said, lines.Where(l => l.StartsWith("content:", StringComparison.Ordinal)));
        Assert.Contains("a line for the error stream", error);
        // The build's lines come before the game's own: the scene is built once the content is there.
        int done = Array.IndexOf(lines, said[^1]);
        Assert.True(done >= 0 && done < lines.Length - 1, output);

        var noted = File.ReadAllLines(marks);
        Assert.Equal("variable=unset", noted[0]);
        if (noted.Length > 1) Assert.NotEqual("0", noted[1]);   // xwininfo (x11-utils) saw the window during the build
    }
}
