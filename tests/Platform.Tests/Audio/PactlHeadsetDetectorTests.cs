using Hollowmere.Platform.Audio;

namespace Hollowmere.Platform.Tests.Audio;

public class PactlHeadsetDetectorTests
{
    private const string Info = "Server String: /run/pulse/native\nDefault Sink: alsa_output.pci.analog-stereo\nDefault Source: alsa_input.pci\n";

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

public class PactlHeadsetDetectorDescriptorTests
{
    [Fact]
    public void AskingAgainAndAgainLeavesNoPipesOpen()
    {
        // The game asks every two seconds for as long as it runs; without a collection in between
        // each question must still close what it opened (with or without a sound server answering).
        var detector = new PactlHeadsetDetector();
        detector.QueryNow();
        int before = Directory.GetFiles("/proc/self/fd").Length;
        for (int i = 0; i < 20; i++) detector.QueryNow();
        int after = Directory.GetFiles("/proc/self/fd").Length;
        Assert.InRange(after - before, -4, 4);
    }
}
