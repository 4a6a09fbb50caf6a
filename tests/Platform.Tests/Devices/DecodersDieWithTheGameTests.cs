using System.Diagnostics;
using Hollowmere.App.Commands;
using Hollowmere.Platform.Tests.Audio;

namespace Hollowmere.Platform.Tests.Devices;

/// <summary>
/// The game killed outright while a clip decodes: its decoder goes with it. The decoder is stopped
/// first, as a shell's job control or a debugger might leave it: a running one would end anyway
/// when its output pipe broke, a stopped one only when the kernel kills it for its parent.
/// </summary>
public class DecodersDieWithTheGameTests
{
    [DisplayFact]
    public void AKilledGameLeavesNoDecoderRunning()
    {
        using var run = new GameRun();
        var src = Path.Combine(run.home, "src");
        Directory.CreateDirectory(src);
        MediaFiles.Run("ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc2=s=160x120:r=30:d=20",
            "-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8", Path.Combine(src, "hallway.webm"));
        string bundle = Path.Combine(run.home, "preview");
        Assert.Equal(0, BundleCommands.RunBuild(src, bundle, new StringWriter(), new StringWriter()));
        string script = Path.Combine(run.home, "story.xml");
        File.WriteAllText(script, """<Story><StoryElement name="hallway"><CameraSpacePose/><VideoContent videoClip="hallway"/></StoryElement></Story>""");

        using var game = run.Start("element", "play", script, "hallway", "--bundle", bundle);
        int decoder = 0;
        var sw = Stopwatch.StartNew();
        while (decoder == 0 && sw.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited)
        {
            // A process appearing in another's tree says so nowhere: the table is looked at again.
            Thread.Sleep(50);
            decoder = ProcessTable.ChildrenNamed(game.Id, "ffmpeg").FirstOrDefault();
        }
        Assert.True(decoder != 0, "the game started no decoder");
        using (var stop = Process.Start("kill", ["-STOP", decoder.ToString(System.Globalization.CultureInfo.InvariantCulture)])) stop.WaitForExit(TimeSpan.FromSeconds(10));
        game.Kill();   // SIGKILL: no exit path of the game's own runs
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the killed game did not end");
        bool outlived = !ProcessTable.WaitUntilDead(decoder, TimeSpan.FromSeconds(5));
        if (outlived) { using var end = Process.Start("kill", ["-KILL", decoder.ToString(System.Globalization.CultureInfo.InvariantCulture)]); end.WaitForExit(TimeSpan.FromSeconds(10)); }
        Assert.False(outlived, $"decoder {decoder} outlived the game");
    }
}
