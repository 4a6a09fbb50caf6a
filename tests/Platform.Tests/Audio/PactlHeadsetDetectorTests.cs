using System.Diagnostics;
using Hollowmere.Platform.Audio;

namespace Hollowmere.Platform.Tests.Audio;

public class PactlHeadsetDetectorTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hollowmere-pactl-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FakePactl(string body) => Devices.FakeTool.Write(folder, "pactl", body);

    [Fact]
    public void TheFirstAnswerWaitsForPactlsReply()
    {
        string sinks = Sink(1, "alsa_output.pci.analog-stereo", "analog-output-headphones").Replace("\"", "\\\"");
        var pactl = FakePactl($"sleep 0.3; if [ \"$1\" = info ]; then printf '%s' \"{Info}\"; else printf '%s' \"{sinks}\"; fi");
        // Time enough for the two answers on a loaded machine: what is held is that the first question waits for them.
        Assert.True(new PactlHeadsetDetector(pactl, TimeSpan.FromSeconds(20)).IsHeadsetConnected());
    }

    [Fact]
    public void AHangingPactlIsStoppedAtItsTimeoutAndReportedOnce()
    {
        var detector = new PactlHeadsetDetector(FakePactl("sleep 30"), TimeSpan.FromSeconds(1));
        var sw = Stopwatch.StartNew();
        var e = Assert.Throws<HeadsetDetectionException>(() => detector.IsHeadsetConnected());
        // Stopped at its second, never waited for to its end (starting it on a loaded machine takes a while).
        Assert.InRange(sw.Elapsed.TotalSeconds, 0.9, 20);
        Assert.Contains("did not answer within 1 s", e.Message);
        // The next questions answer at once, no headphones, with no second report of the same failure.
        sw.Restart();
        for (int i = 0; i < 100; i++) Assert.False(detector.IsHeadsetConnected());
        Assert.InRange(sw.Elapsed.TotalSeconds, 0, 0.5);
        Assert.False(detector.QueryNow());
        Assert.False(detector.IsHeadsetConnected());
    }

    [Theory]
    [InlineData("exit 1", "ended with code 1")]
    [InlineData(null, "was not found")]
    public void AFailedQueryIsOneReport(string? body, string expected)
    {
        // With a null body the path lies in a folder that does not exist, so no process can start;
        // otherwise the script runs and exits with code 1.
        var pactl = body is null ? Path.Combine(folder, "absent", "pactl") : FakePactl("echo 'Connection failure' >&2; " + body);
        var detector = new PactlHeadsetDetector(pactl);
        Assert.Contains(expected, Assert.Throws<HeadsetDetectionException>(() => detector.IsHeadsetConnected()).Message);
        Assert.False(detector.QueryNow());
        Assert.False(detector.IsHeadsetConnected());
    }

    private const string Info = "Server String: /run/pulse/native\nDefault Sink: alsa_output.pci.analog-stereo\nDefault Source: alsa_input.pci\n";

    /// <summary>
    /// Both ports are listed whatever the arguments, with the headphones available, so only the
    /// active port and the form factor can change the answer.
    /// </summary>
    private static string Sink(int index, string name, string activePort, string formFactor = "internal") => $@"Sink #{index}
	State: RUNNING
	Name: {name}
	Description: Built-in Audio
	Ports:
		analog-output-speaker: Speakers (type: Speaker, priority: 10000, availability unknown)
		analog-output-headphones: Headphones (type: Headphones, priority: 9900, available)
	Active Port: {activePort}
	Properties:
		device.form_factor = ""{formFactor}""
";

    [Theory]
    [InlineData("analog-output-headphones", "internal", true)]
    [InlineData("analog-output-speaker", "internal", false)]
    [InlineData("analog-output-speaker", "headset", true)]     // a Bluetooth headset says so in its form factor
    [InlineData("[Out] Headset", "internal", true)]
    public void TheDefaultSinksActivePortDecides(string port, string formFactor, bool expected)
    {
        // The "game" sink has headphones active in every row, so the row expecting false fails if
        // the detector reads a sink other than the default one.
        string sinks = Sink(0, "game", "analog-output-headphones") + Sink(1, "alsa_output.pci.analog-stereo", port, formFactor);
        Assert.Equal(expected, PactlHeadsetDetector.IsHeadset(Info, sinks));
    }

    [Fact]
    public void NullSinkAndNoSinksAreNotHeadphones()
    {
        Assert.False(PactlHeadsetDetector.IsHeadset("Default Sink: game\n", "Sink #0\n\tName: game\n\tDescription: Null Output\n"));
        Assert.False(PactlHeadsetDetector.IsHeadset(Info, ""));
    }
}

public class PactlHeadsetDetectorDescriptorTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hollowmere-pactl-pipes-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The game asks every two seconds for as long as it runs; without a collection in between each
    // question must close what it opened. Each stand-in notes the pipes it answers into: once the
    // questions are over none of them may be open in the game any more. (Counting the process's
    // descriptors instead would count whatever other threads open and close meanwhile.)
    [Theory]
    [InlineData("answers", "printf 'Default Sink: game\\n'")]
    [InlineData("fails", "echo 'Connection failure' >&2; exit 1")]
    public void AskingAgainAndAgainLeavesNoPipesOpen(string pactl, string answer)
    {
        _ = pactl;
        string noted = Path.Combine(folder, "pipes");
        var detector = new PactlHeadsetDetector(Devices.FakeTool.Write(folder, "pactl", $"readlink /proc/$$/fd/1 /proc/$$/fd/2 >> '{noted}'; {answer}"));
        for (int i = 0; i < 20; i++) detector.QueryNow();

        var theirs = File.ReadAllLines(noted).Where(l => l.StartsWith("pipe:", StringComparison.Ordinal)).ToHashSet();
        Assert.NotEmpty(theirs);
        var stillOpen = Directory.GetFiles("/proc/self/fd").Select(LinkTarget).Where(t => t is not null && theirs.Contains(t)).ToList();
        Assert.Empty(stillOpen);
    }

    private static string? LinkTarget(string descriptor)
    {
        try { return new FileInfo(descriptor).LinkTarget; }
        catch (IOException) { return null; }   // closed since it was listed
    }
}
