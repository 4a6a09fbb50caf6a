/*
 * Checks the two steps that lead to the list of microphones, with no sound hardware or server
 * involved. The first parses the sound server's text listing into sources marked as monitor or
 * not. The second weighs those sources against the names OpenAL lists and the name the player
 * chose, if any, and returns the choices with an optional message. Both tests share the same two
 * sample sources, so what the parser must produce is also what the chooser is fed.
 */
using Hollowmere.Platform.Audio;

namespace Hollowmere.Platform.Tests.Audio;

/// <summary>Which microphones the game offers: real capture sources only, a sink's monitor only when named.</summary>
public class MicrophoneChoiceTests
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes but keeps the tabs before each
    /// property. Source #0 names a sink and so is a monitor; "n/a" in source #1 marks a real input.
    /// </summary>
    private const string Listing = """
        Source #0
        	State: SUSPENDED
        	Name: game.monitor
        	Description: Monitor of Null Output
        	Monitor of Sink: game
        Source #1
        	State: RUNNING
        	Name: alsa_input.usb-headset.mono-fallback
        	Description: USB Headset Mono
        	Monitor of Sink: n/a
        """;

    private static readonly SoundSource Monitor = new("game.monitor", "Monitor of Null Output", true);
    private static readonly SoundSource Headset = new("alsa_input.usb-headset.mono-fallback", "USB Headset Mono", false);

    [Fact]
    public void TheSoundServersListingTellsMonitorsFromMicrophones()
    {
        // Sources must come back in listing order.
        Assert.Equal([Monitor, Headset], SoundServerSources.Parse(Listing));
        // An older server without the "Monitor of Sink" line: the name tells.
        Assert.Equal([new SoundSource("x.monitor", "x.monitor", true), new SoundSource("mic", "mic", false)],
            SoundServerSources.Parse("Source #0\n\tName: x.monitor\nSource #1\n\tName: mic\n"));
    }

    /// <summary>
    /// Each row holds a label, OpenAL's names, the server's sources (null when there is no server),
    /// the chosen name, the expected choices and the expected message. A choice carries its name,
    /// whether OpenAL opens it, and the source parec records from, or null. OpenAL's "USB Headset
    /// Mono" matches the server's description, which is how that choice gains its parec source.
    /// </summary>
    public static TheoryData<string, string[], SoundSource[]?, string?, MicrophoneChoice[], string?> Cases => new()
    {
        {
            "only a monitor: none offered", ["Monitor of Null Output"], [Monitor], null, [],
            "no microphone (only sinks' monitors, which are taken only when --microphone names one): the game goes on without listening"
        },
        {
            "a monitor and a headset: the headset, parec on it as OpenAL's fallback", ["Monitor of Null Output", "USB Headset Mono"], [Monitor, Headset], null,
            [new MicrophoneChoice("USB Headset Mono", true, Headset.name)], null
        },
        {
            "OpenAL lists nothing: parec on the real source", [], [Monitor, Headset], null,
            [new MicrophoneChoice(Headset.name, false, Headset.name)], null
        },
        {
            "no sound server: OpenAL's monitors are known by their names", ["Monitor of Built-in Audio", "Built-in Audio Analog Stereo"], null, null,
            [new MicrophoneChoice("Built-in Audio Analog Stereo", true, null)], null
        },
        {
            "nothing at all", [], null, null, [], "no microphone: the game goes on without listening"
        },
        {
            "the monitor named: taken, through parec", ["Monitor of Null Output"], [Monitor, Headset], "game.monitor",
            [new MicrophoneChoice("game.monitor", false, "game.monitor")],
            "microphone: game.monitor, as chosen (a sink's monitor: it hears what the machine plays)"
        },
        {
            "named by its description", [], [Monitor, Headset], "USB Headset Mono",
            [new MicrophoneChoice(Headset.name, false, Headset.name)], $"microphone: {Headset.name}, as chosen"
        },
        {
            "a name that is not there: none, rather than another", ["USB Headset Mono"], [Headset], "studio.monitor", [],
            "no microphone \"studio.monitor\" among the sound sources: the game goes on without listening"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RealSourcesAreOfferedAndAMonitorOnlyWhenNamed(string situation, string[] openAl, SoundSource[]? sources, string? chosen,
        MicrophoneChoice[] expected, string? note)
    {
        // With parec on hand in every row, a null parec source comes only from having no server
        // listing.
        var found = DesktopMicrophoneDevice.Choose(openAl, sources, parec: true, chosen, out var said);
        // Compares count and order too; the label tells which row failed.
        Assert.True(expected.SequenceEqual(found), $"{situation}: {string.Join(", ", found)}");
        // The message is compared whole, and null means an automatic pick is made without a word.
        Assert.Equal(note, said);
    }
}
