using System.Diagnostics;
using Hollowmere.Platform.Rendering;
using Hollowmere.Platform.Tests.Devices;
using Hollowmere.Platform.Window;

namespace Hollowmere.Platform.Tests.Window;

/// <summary>
/// Where --screenshot is asked to write: a folder, a path under a file, a place nothing may be
/// written, a pipe. The game says so in one line and exits with 2 before its window opens, and a
/// picture that still fails at the end is the same line, never a stack trace or a game that stays.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTargetTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hollowmere-screenshot-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        Assert.True(mkfifo.WaitForExit(TimeSpan.FromSeconds(5)) && mkfifo.ExitCode == 0, "mkfifo");
    }

    // Each target, made under the test's folder ("{dir}"), and what the line says (null: it can be written).
    public static TheoryData<string, string?> Targets => new()
    {
        { "{dir}", "is a directory: name a file in it, like" },
        { "{dir}/", "is a directory" },
        { "{dir}/a-file/shot.png", "a-file is a file, not a folder" },
        { "/sys/shot.png", "cannot be written: /sys does not take new files" },
        { "{dir}/pipe.png", "is a named pipe (FIFO), not a regular file" },
        { "{dir}/new/folders/shot.png", null },
        { "{dir}/shot.png", null },
    };

    private string Make(string target)
    {
        File.WriteAllText(Path.Combine(dir, "a-file"), "not a folder");
        MakeFifo(Path.Combine(dir, "pipe.png"));
        return target.Replace("{dir}", dir, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void EachTargetIsCheckedBeforeTheWindowOpens(string target, string? says)
    {
        string path = Make(target);
        string? problem = Screenshot.Problem(path);
        if (says is null) Assert.Null(problem);
        else Assert.Contains(says, problem);
        Assert.False(Directory.Exists(Path.Combine(dir, "new")), "checking makes no folder");
        Assert.Equal(["a-file", "pipe.png"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("the game")]
    [InlineData("element play")]
    public void AnUnwritableScreenshotIsOneLineAndExitTwo(string command)
    {
        using var run = new GameRun();
        string[] args = command == "the game"
            ? ["--windowed", "--screenshot", dir, "--after", "0.5"]
            : ["element", "play", Path.Combine(run.home, "none.xml"), "x", "--screenshot", dir];
        if (command != "the game")
        {
            File.WriteAllText(args[2], """<Story><Chapter name="c"><StorySequence name="s"><StoryElement name="x"/></StorySequence></Chapter></Story>""");
        }
        var (code, output, error) = run.Run(TimeSpan.FromSeconds(60), args);
        Assert.Equal(2, code);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith("ALSA lib", StringComparison.Ordinal) && !l.StartsWith("AL lib", StringComparison.Ordinal));
        Assert.Equal($"hollowmere: --screenshot: {dir} is a directory: name a file in it, like {Path.Combine(dir, "shot.png")}", line);
        Assert.DoesNotContain("   at ", output + error);
    }

    [DisplayFact]
    public void APictureThatCannotBeWrittenAtTheEndIsReportedNotThrown()
    {
        TestWindow.Ensure();
        var world = new World(new ManualClock());
        using var frame = new FrameRenderer(world);
        string? failed = null, taken = null;
        frame.screenshotFailed += (path, why) => failed = why;
        frame.screenshotTaken += path => taken = path;
        frame.RequestScreenshot(dir);   // a folder: the check was passed by, as a disk that filled up would be
        world.Step(1f / 30f);
        Assert.Null(taken);
        Assert.Contains("could not be written", failed);
        world.DestroyAll();
    }
}
