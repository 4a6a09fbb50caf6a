using Hollowmere.Platform.Window;

namespace Hollowmere.Platform.Tests.Devices;

/// <summary>
/// The game with a part of the machine taken away: each absence is one clear line, and the game
/// either goes on without it or ends cleanly. None is a crash or a hang.
/// </summary>
public class DevicesAbsentTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static TheoryData<string?, string?, string> Displays => new()
    {
        { null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set" },
        { GameRun.AbsentDisplay(), null, "does not answer" },
        { null, "wayland-77", "only WAYLAND_DISPLAY (\"wayland-77\") is set" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void WithoutADisplayTheGameSaysSoAndExitsWithTwo(string? display, string? wayland, string expected)
    {
        Assert.Contains(expected, DisplayProbe.Problem(display, wayland, out var hold));
        Assert.Null(hold);
        using var run = new GameRun();
        run.environment["DISPLAY"] = display;
        run.environment["WAYLAND_DISPLAY"] = wayland;
        var (code, _, error) = run.Run(Limit, "--windowed", "--frames", "5");
        Assert.Equal(2, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("hollowmere: no display: ", line);
        Assert.Contains(expected, line);
    }

    public static TheoryData<string, string> BrokenOpenGl => new()
    {
        // The window library went on with a null window (no context) or null GL functions: a crash.
        { "MESA_GL_VERSION_OVERRIDE", "2.1" },
        { "LIBGL_DRIVERS_PATH", "/nonexistent/dri" },
    };

    [DisplayTheory]
    [MemberData(nameof(BrokenOpenGl))]
    public void WithoutOpenGlThreeThreeTheGameSaysSoInOneLineAndExitsWithTwo(string variable, string value)
    {
        using var run = new GameRun();
        run.environment[variable] = value;
        run.environment["ALSOFT_DRIVERS"] = "null";
        var (code, output, error) = run.Run(Limit, "--windowed", "--frames", "5");
        Assert.True(code == 2, $"{variable}={value}: exit {code}\n{output}\n{error}");
        // Mesa may name the driver it missed in a line of its own ("libGL error: failed to load driver").
        var line = Assert.Single(Lines(output + error), l => !l.StartsWith("libGL error:", StringComparison.Ordinal));
        Assert.Contains("no display: the window could not be opened on", line);
    }

    private static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal) && !l.StartsWith("AL lib", StringComparison.Ordinal)).ToArray();

    public static TheoryData<string, string[], string[]> Absences => new()
    {
        // No sound server and no sound card: silent play on the clock.
        { "no sound server", ["PULSE_SERVER=unix:/nonexistent/pulse", "ALSOFT_DRIVERS=pulse"], ["no sound device ("] },
        // No ffmpeg, ffprobe, pactl or parec, and no capture device: no microphone, and play goes on.
        { "no programs", ["PATH=", "ALSOFT_DRIVERS=null"], ["no microphone: the game goes on without listening"] },
    };

    [DisplayTheory]
    [MemberData(nameof(Absences))]
    public void WithoutADeviceTheGameSaysSoOnceAndPlaysOn(string absence, string[] environment, string[] said)
    {
        using var run = new GameRun();
        foreach (var pair in environment)
        {
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            run.environment[key] = key == "PATH" ? Directory.CreateDirectory(Path.Combine(run.home, "empty-path")).FullName : value;
        }
        var (code, output, error) = run.Run(Limit, "--windowed", "--frames", "30");
        Assert.True(code == 0, $"{absence}: exit {code}\n{output}\n{error}");
        var lines = Lines(output + error);
        foreach (var line in said) Assert.Single(lines, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void AnAnsweringDisplayPassesTheCheck()
    {
        Assert.Null(DisplayProbe.Problem(Environment.GetEnvironmentVariable("DISPLAY"), null, out var hold));
        Assert.NotNull(hold);
        hold.Dispose();
    }
}
