using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Hollowmere.Tests.Common;

namespace Hollowmere.App.Tests.RealInput;

/// <summary>What the running game says is on screen (its --debug-layout file).</summary>
public sealed record Layout(string screen, bool pointerCaptured, string focused, List<LayoutControl> controls, long frame = 0, double time = 0)
{
    public LayoutControl? Control(string name) => controls.Find(c => c.name == name);
}

public sealed record LayoutControl(string name, string kind, string label, float x, float y, float w, float h);

/// <summary>
/// The game in a window of its own process, played through X's own input: pointer moves, button
/// presses and releases, key taps and typed text sent by xdotool (the XTest extension), as a
/// player's mouse and keyboard would send them. The game only tells where its controls are; it
/// is never driven through its own input. The walk has an X server of its own, so windows and
/// keystrokes of other tests running at the same time never reach it. Screenshots of the steps go
/// to a folder that is kept.
/// </summary>
public sealed class GameWindowDriver : IDisposable
{
    private readonly string home, layoutPath, shots;
    private readonly StringBuilder output = new();
    private Process? game;
    private string window = "";
    private (int x, int y) origin;
    private int shotCount;
    private string? lastStep;

    private readonly XvfbServer xServer;
    private string display => xServer.display;

    public GameWindowDriver(string home, string shots)
    {
        this.home = home;
        this.shots = shots;
        layoutPath = Path.Combine(home, "layout.json");
        Directory.CreateDirectory(shots);
        xServer = new XvfbServer();
        if (xServer.missing is { } why) Assert.Fail(why);
    }

    public string logText => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";
    private string LogPath => Path.Combine(home, "state", "hollowmere", "hollowmere.log");
    public string consoleText { get { lock (output) return output.ToString(); } }

    /// <summary>Starts the game with fresh or kept settings (they live under the driver's home) and waits for its window.</summary>
    public void Start()
    {
        File.Delete(layoutPath);
        var dll = Path.Combine(AppContext.BaseDirectory, "hollowmere.dll");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--windowed", "--size", "1280x720", "--debug-layout", layoutPath }) info.ArgumentList.Add(a);
        foreach (var (name, folder) in new[] { ("XDG_CONFIG_HOME", "config"), ("XDG_STATE_HOME", "state"), ("XDG_DATA_HOME", "data"), ("XDG_CACHE_HOME", "cache") })
            info.Environment[name] = Path.Combine(home, folder);
        // No microphone and no recogniser to hear: the ritual offers its typed field, as on a machine without them.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        info.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(home, "no-sound-server");
        info.Environment["DISPLAY"] = display;
        game = Process.Start(info)!;
        game.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        WaitFor(_ => true, 90, "the game's first layout");
        // The window that shows (the window library keeps a hidden helper window of its own too).
        window = Until(() => Xdotool("search", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(), 20, "the game's window");
        var geometry = Xdotool("getwindowgeometry", "--shell", window);
        int X(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        origin = (X("X"), X("Y"));
        // Keys go where X's focus is; without a window manager that may follow the pointer, so both go to the game.
        MoveTo(X("WIDTH") / 2f, X("HEIGHT") / 2f);
        Xdotool("windowfocus", "--sync", window);
    }

    public Layout? Current()
    {
        try { return JsonSerializer.Deserialize<Layout>(File.ReadAllText(layoutPath)); }
        catch (Exception e) when (e is IOException or JsonException) { return null; }
    }

    /// <summary>Waits for the game to show what <paramref name="condition"/> asks; fails with what it showed instead.</summary>
    public Layout WaitFor(Func<Layout, bool> condition, double seconds, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        Layout? last = null;
        while (DateTime.UtcNow < until)
        {
            if (game is { HasExited: true }) Assert.Fail($"the game ended (exit {game.ExitCode}) while waiting for {what}\n{consoleText}");
            last = Current();
            if (last is not null && condition(last)) return last;
            Thread.Sleep(50);
        }
        Assert.Fail($"no {what} within {seconds} s; the game showed {JsonSerializer.Serialize(last)}\n{consoleText}");
        return null!;
    }

    /// <summary>
    /// Waits until the frame that showed <paramref name="seen"/>, or the one <paramref name="laterSeconds"/>
    /// of game time after it, is on the screen: the layout is written as a frame's logic ends, before
    /// it is drawn, so once a later frame has run its logic that one was drawn (for screenshots of
    /// what the layout said).
    /// </summary>
    public Layout WaitUntilDrawn(Layout seen, double laterSeconds = 0) =>
        WaitFor(l => l.frame > seen.frame + 1 && l.time >= seen.time + laterSeconds, 10 + laterSeconds * 4, $"a frame drawn {laterSeconds} s after frame {seen.frame}");

    public Layout WaitForScreen(string screen, double seconds = 60) => WaitFor(l => l.screen == screen && l.controls.Count > 0 || l.screen == screen && screen == "play", seconds, "the screen " + screen);

    /// <summary>Moves the pointer onto the control and clicks it: a press and a release, as quick as xdotool sends them.</summary>
    public void Click(string control)
    {
        var c = WaitFor(l => l.Control(control) is not null, 10, "the control " + control).Control(control)!;
        MoveTo(c.x, c.y);
        Xdotool("click", "1");
    }

    public void MoveTo(float x, float y) => Xdotool("mousemove", ((int)x + origin.x).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)y + origin.y).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Holds the left button down for a while at a point of the window, then lets it go.</summary>
    public void Hold(float x, float y, double seconds)
    {
        MoveTo(x, y);
        Xdotool("mousedown", "1");
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Xdotool("mouseup", "1");
    }

    // Keys go to the window with the focus: another test's window on the same display may have taken it.
    public void Key(params string[] keys)
    {
        Xdotool("windowfocus", "--sync", window);
        Xdotool(["key", "--delay", "40", .. keys]);
    }

    public void Type(string text)
    {
        Xdotool("windowfocus", "--sync", window);
        Xdotool("type", "--delay", "40", text);
    }

    /// <summary>The whole screen as the X server has it, saved as the step's numbered picture; its brightest grey (0..1): near 0 for a black frame, high wherever a word or a lit wall shows.</summary>
    public double Screenshot(string step)
    {
        // A step shot again (waiting for its picture) keeps its number.
        if (lastStep != step) shotCount++;
        lastStep = step;
        var path = Path.Combine(shots, $"{shotCount:00}-{step}.png");
        Run("import", ["-window", "root", path]);
        var mean = Run("convert", [path, "-colorspace", "Gray", "-format", "%[fx:maxima]", "info:"]);
        return double.Parse(mean.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Waits for the game to end by itself; its exit code.</summary>
    public int WaitForExit(double seconds)
    {
        if (game is null) return -1;
        if (!game.WaitForExit(TimeSpan.FromSeconds(seconds))) Assert.Fail($"the game did not quit within {seconds} s\n{consoleText}");
        int code = game.ExitCode;
        game.Dispose();
        game = null;
        return code;
    }

    public void Dispose()
    {
        if (game is not null)
        {
            try { if (!game.HasExited) game.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            game.WaitForExit(TimeSpan.FromSeconds(10));
            game.Dispose();
            game = null;
        }
        xServer.Dispose();
    }

    private static T Until<T>(Func<T?> attempt, double seconds, string what) where T : class
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (attempt() is { } value) return value;
            Thread.Sleep(100);
        }
        Assert.Fail("no " + what + " within " + seconds + " s");
        return null!;
    }

    private string Xdotool(params string[] args) => Run("xdotool", args, allowFailure: args[0] == "search");

    private string Run(string program, string[] args, bool allowFailure = false)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = display;
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) { p.Kill(); Assert.Fail($"{program} {string.Join(' ', args)} did not finish"); }
        if (p.ExitCode != 0 && !allowFailure) Assert.Fail($"{program} {string.Join(' ', args)} failed: {stderr.GetAwaiter().GetResult()}");
        return stdout.GetAwaiter().GetResult();
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.sh"))) return dir.FullName;
        throw new DirectoryNotFoundException("the tests run outside the repository");
    }
}
