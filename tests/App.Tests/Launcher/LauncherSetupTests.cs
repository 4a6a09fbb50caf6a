/*
 * Runs the real set-up script through bash in a throwaway folder and judges it by exit code, error
 * text and a log of tool calls. The constructor copies the script, adds one source file and writes
 * fake tools that append a line to the calls file. Start sources the script and runs one of its
 * functions, End waits for the result, and Calls reads back what the fake tools were asked to do.
 * The set-up keeps its state in the folder, so the order of runs within a test matters.
 */
using System.Diagnostics;

namespace Hollowmere.App.Tests.Launcher;

/// <summary>
/// The launcher's set-up (scripts/setup.sh, shared by ./hollowmere and ./test), run on a copy of
/// itself in a folder of its own, with stand-ins for `dotnet` and `dpkg-query` that note each call.
/// </summary>
public class LauncherSetupTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("hollowmere-launcher-").FullName;
    private readonly string tools, calls;

    public LauncherSetupTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "scripts"));
        File.Copy(Path.Combine(RepositoryRoot(), "scripts", "setup.sh"), Path.Combine(root, "scripts", "setup.sh"));
        Directory.CreateDirectory(Path.Combine(root, "src"));
        File.WriteAllText(Path.Combine(root, "src", "Game.cs"), "class Game {}");
        tools = Path.Combine(root, "tools");
        calls = Path.Combine(root, "calls");
        // A build that takes a moment, so two started together overlap.
        Tool("dotnet", $"echo \"build $$ start\" >> {calls}; sleep 1; echo \"build $$ end\" >> {calls}");
        // Drops the first two arguments, which are options, and reports every remaining one as an
        // installed package.
        Tool("dpkg-query", $"echo query >> {calls}; shift 2; for p in \"$@\"; do echo \"$p:install ok installed\"; done");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hollowmere.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the tests run outside the repository");
    }

    private void Tool(string name, string body)
    {
        Directory.CreateDirectory(tools);
        string path = Path.Combine(tools, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private Process Start(string step)
    {
        var info = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add("-c");
        // The && makes a script that fails to load fail the run, instead of going on to the step.
        info.ArgumentList.Add($"source '{root}/scripts/setup.sh' && {step}");
        info.Environment["PATH"] = tools + ":" + Environment.GetEnvironmentVariable("PATH");
        return Process.Start(info)!;
    }

    private static (int code, string error) End(Process p)
    {
        // Error output is read to its end before waiting, since a child blocked on a full pipe
        // would never exit.
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30000), "the set-up did not end");
        return (p.ExitCode, error);
    }

    private string[] Calls() => File.Exists(calls) ? File.ReadAllLines(calls) : [];

    [Fact]
    public void TwoStartsAtOnceBuildOnceAndBothSucceed()
    {
        using var first = Start("ensure_built app");
        // Started before the first is waited for, so both meet the unbuilt state while the
        // one-second build runs.
        using var second = Start("ensure_built app");
        var (a, errorA) = End(first);
        var (b, errorB) = End(second);
        Assert.True(a == 0 && b == 0, errorA + errorB);
        var builds = Calls().Where(c => c.StartsWith("build", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, builds.Length);   // one build: its start and its end
        // $$ is the shell's process id, so "build 71 start" must be followed by "build 71 end":
        // the same build, with no other in between.
        Assert.Equal(builds[0].Replace("start", "end"), builds[1]);
        Assert.False(Directory.EnumerateFiles(Path.Combine(root, ".build"), "*.pending*").Any());

        // Nothing changed: no build. A changed source: one build again.
        Assert.Equal(0, End(Start("ensure_built app")).code);
        Assert.Equal(2, Calls().Length);
        // Five seconds ahead makes the source newer than the build just finished, even where file
        // times are coarse.
        File.SetLastWriteTimeUtc(Path.Combine(root, "src", "Game.cs"), DateTime.UtcNow.AddSeconds(5));
        Assert.Equal(0, End(Start("ensure_built app")).code);
        // Each build logs two lines, so the second build brings the count from 2 to 4.
        Assert.Equal(4, Calls().Length);
    }

    [Fact]
    public void InstalledPackagesAreAskedAboutOnceForEachList()
    {
        Assert.Equal(0, End(Start("ensure_packages libopenal1 ffmpeg xvfb")).code);
        Assert.Equal(["query"], Calls());
        Assert.Equal(0, End(Start("ensure_packages libopenal1 ffmpeg xvfb")).code);
        Assert.Equal(["query"], Calls());
        // Another list of packages is a question of its own.
        Assert.Equal(0, End(Start("ensure_packages ffmpeg")).code);
        Assert.Equal(["query", "query"], Calls());
    }

    [Fact]
    public void AMissingPackageIsNamedAndAskedAboutAgainNextTime()
    {
        Tool("dpkg-query", $"echo query >> {calls}; echo 'ffmpeg:install ok installed'");
        // With sudo failing and id giving a number other than root's 0, the test cannot install
        // packages on the machine.
        Tool("sudo", "exit 1");
        Tool("id", "echo 1000");
        var (code, error) = End(Start("ensure_packages ffmpeg libopenal1"));
        Assert.Equal(1, code);
        Assert.Contains("missing Debian packages: libopenal1", error);
        End(Start("ensure_packages ffmpeg libopenal1"));
        // Two queries show that a failed check is not remembered, unlike a successful one.
        Assert.Equal(["query", "query"], Calls());
    }
}
