using System.Diagnostics;
using Hollowmere.Platform.Input;
using Raylib_cs;

namespace Hollowmere.Platform.Tests.Input;

/// <summary>
/// X's own input (xdotool, through XTest) sent while the game's frame is busy elsewhere: a click,
/// a quick Shift+Tab and a name typed fast all arrive between two frames, as on a slow frame of a
/// loaded machine, and the next frame must see every one of them.
/// </summary>
// Real X input goes to whatever window is under the pointer: no other test may open one meanwhile.
[Collection(ProcessAloneCollection.Name)]
public class QuickInputTests
{
    private static bool HasXdotool() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    private static void Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(20)), "xdotool " + string.Join(' ', args));
        Assert.Equal(0, p.ExitCode);
    }

    private static void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();   // the window's events are taken here
    }

    [DisplayFact]
    public void EverythingSentBetweenTwoFramesIsSeenInTheNextInOrder()
    {
        if (!HasXdotool()) return;   // ./test installs it; a bare machine has nothing to send with
        TestWindow.Ensure();
        var input = new DesktopInput();
        var state = new InputState();
        for (int i = 0; i < 3; i++) { Frame(); input.Read(state); }
        Assert.True(GlfwInputTap.isInstalled, "the tap is on the window");

        var pos = Raylib.GetWindowPosition();
        int x = (int)pos.X + 100, y = (int)pos.Y + 80;
        Xdotool("mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Xdotool("click", "1");
        Xdotool("key", "shift+Tab", "Tab");
        const string name = "Robin Hollowmere of the drowned house, 1927";
        Xdotool("type", "--delay", "1", name);

        Frame();
        input.Read(state);
        Assert.Equal([true, false], state.pointerEdges.Select(e => e.down));
        Assert.Equal(1, state.touchCount);
        var tabs = state.keyPresses.Where(p => p.key == KeyCode.Tab).Select(p => p.shift).ToArray();
        Assert.Equal([true, false], tabs);
        Assert.Equal(name, state.typed.ToString());
    }
}
