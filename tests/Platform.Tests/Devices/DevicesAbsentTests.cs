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
        Assert.Contains(expected, DisplayProbe.Problem(display, wayland));
        using var run = new GameRun();
        run.environment["DISPLAY"] = display;
        run.environment["WAYLAND_DISPLAY"] = wayland;
        var (code, _, error) = run.Run(Limit, "--windowed", "--frames", "5");
        Assert.Equal(2, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("hollowmere: no display: ", line);
        Assert.Contains(expected, line);
    }

    [DisplayFact]
    public void AnAnsweringDisplayPassesTheCheck() =>
        Assert.Null(DisplayProbe.Problem(Environment.GetEnvironmentVariable("DISPLAY"), null));
}
