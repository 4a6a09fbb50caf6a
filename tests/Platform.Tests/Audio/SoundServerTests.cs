using System.Diagnostics;
using Hollowmere.Platform.Audio;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Tests.Audio;

/// <summary>
/// Runs where a sound server answers (the test script starts one with a null sink); elsewhere
/// there is nothing to record from and the tests pass without checking.
/// </summary>
public class SoundServerTests : IDisposable
{
    // The device search below starts OpenAL, which reads its driver choice once a process: the
    // null output, as the playback tests in this process expect it.
    public SoundServerTests() => OpenAlDrivers.UseNullOutput();

    /// <summary>
    /// True only when pactl starts, exits and returns code 0; a missing executable raises
    /// Win32Exception, which counts as no server.
    /// </summary>
    private static bool SoundServerRuns()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("pactl", "info") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.StandardOutput.ReadToEnd();
            p.WaitForExit(3000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        Microphone.Use(new NoMicrophoneDevice());
        Debug.SetSinks(new ConsoleLogSink());
    }

    /// <summary>
    /// The test server has a null sink and no microphone: its monitor is not taken by itself (the
    /// ritual then offers the typed field), and named, it records.
    /// </summary>
    [Fact]
    public void ASinksMonitorIsNotAMicrophoneUntilNamedAndThenItRecords()
    {
        if (!SoundServerRuns()) return;
        var sources = SoundServerSources.Query();
        Assert.NotNull(sources);
        var monitor = sources!.FirstOrDefault(s => s.isMonitor);
        if (monitor is null || sources.Any(s => !s.isMonitor)) return;   // a machine with a real microphone
        var world = new World(new RealClock());
        // The server's sources as asked once: the choice is the device's, not a second query's.
        Microphone.Use(DesktopMicrophoneDevice.Find(null, sources));
        Assert.Empty(Microphone.devices);

        Microphone.Use(DesktopMicrophoneDevice.Find(monitor.name, sources));
        Assert.Equal([monitor.name], Microphone.devices);
        var clip = Microphone.Start(null, true, 2, 16000);
        Assert.NotNull(clip);
        var watch = Stopwatch.StartNew();
        while (Microphone.GetPosition(null) == 0 && watch.Elapsed.TotalSeconds < 5)
        {
            world.RunFrame();
            Thread.Sleep(20);   // real frames on a real sound server: it records in real time
        }
        Assert.True(Microphone.GetPosition(null) > 0, "no samples recorded in 5 s");
        Microphone.End(null);
        Assert.False(Microphone.IsRecording(null));
    }

    [Fact]
    public void TheTestServersNullSinkIsNotHeadphones()
    {
        // Should the shared server go away meanwhile, the answer is no headphones all the same.
        if (!SoundServerRuns()) return;
        Assert.False(new PactlHeadsetDetector().QueryNow());
    }

    [Fact]
    public void AMissingServerIsSaidOnceAndMeansNoHeadphones()
    {
        // The real pactl, sent to a server that is not there, whether or not one runs here.
        string folder = Directory.CreateTempSubdirectory("hollowmere-no-server-").FullName;
        try
        {
            var pactl = Devices.FakeTool.Write(folder, "pactl", "PULSE_SERVER=unix:/nonexistent/pulse exec pactl \"$@\"");
            var detector = new PactlHeadsetDetector(pactl);
            var said = Assert.Throws<HeadsetDetectionException>(() => detector.IsHeadsetConnected());
            Assert.Contains("pactl ended with code 1: Connection failure", said.Message);
            Assert.False(detector.QueryNow());
            Assert.False(detector.IsHeadsetConnected());   // not said a second time
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
