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
