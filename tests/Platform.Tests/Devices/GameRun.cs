using System.Diagnostics;

namespace Hollowmere.Platform.Tests.Devices;

/// <summary>
/// Runs the game's executable as a process of its own, in user folders of the test's own, with
/// some of the machine taken away through its environment.
/// </summary>
public sealed class GameRun : IDisposable
{
    public readonly string home = Directory.CreateTempSubdirectory("hollowmere-game-run-").FullName;
    public readonly Dictionary<string, string?> environment = new();

    public static string executable => Path.Combine(AppContext.BaseDirectory, "hollowmere.dll");

    public GameRun()
    {
        environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        environment["XDG_RUNTIME_DIR"] = null;
        environment["HOLLOWMERE_DEMO_BUNDLE"] = Path.Combine(home, "no-demo-bundle");
    }

    public void Dispose()
    {
        try { Directory.Delete(home, recursive: true); }
        catch (IOException) { }
    }

    public Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(executable);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (key, value) in environment)
            if (value is null) info.Environment.Remove(key); else info.Environment[key] = value;
        return Process.Start(info)!;
    }

    /// <summary>Runs to the end (failing the test after the time-out) and gives the exit code and both outputs.</summary>
    public (int code, string output, string error) Run(TimeSpan timeout, params string[] args)
    {
        using var p = Start(args);
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        // The outputs end when the pipes close: a child that kept them open must not hold the test.
        Assert.True(Task.WaitAll([output, error], timeout), "the game's output did not end");
        return (p.ExitCode, output.ResultOrDefault() ?? "", error.ResultOrDefault() ?? "");
    }

    /// <summary>A display number with no X server behind it.</summary>
    public static string AbsentDisplay()
    {
        for (int n = 400; ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
    }
}
