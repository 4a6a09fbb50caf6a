/*
 * Checks the sensor script parser from text to actions, and then what a bad script does to a whole
 * run. The good and bad tables each feed one theory: a good line must give one action of the right
 * kind and arguments, a bad one an exception whose message starts with the source name and line
 * number. The last test goes through HeadlessPlay, where the same error becomes an exit code and a
 * line of error output.
 */
using Hollowmere.App.Play;

namespace Hollowmere.App.Tests.Play;

/// <summary>Reading sensor scripts: every action's form, comments, order, and bad lines named by their number.</summary>
public class SensorScriptTests
{
    /// <summary>
    /// The third value is the arguments as the test below writes them out, empty for an action that
    /// has none. A # starts a comment after "walk run" but belongs to the text after "type", and a
    /// tab parts time from action as well as a space does.
    /// </summary>
    public static TheoryData<string, SensorActionKind, string> GoodLines => new()
    {
        { "0 walk quiet", SensorActionKind.Walk, "Quiet" },
        { "1.5 walk run   # hurry", SensorActionKind.Walk, "Run" },
        { "2 stand", SensorActionKind.Stand, "" },
        { "3 loud 0.6 1", SensorActionKind.Loud, "0.6/1" },
        { "4 tap", SensorActionKind.Tap, "" },
        { "5 turn -90", SensorActionKind.Turn, "-90" },
        { "6 look-up", SensorActionKind.LookUp, "" },
        { "7 look-ahead", SensorActionKind.LookAhead, "" },
        { "8 headphones off", SensorActionKind.Headphones, "False" },
        { "9 type 10/31/2004", SensorActionKind.Type, "10/31/2004" },
        { "10 type Robin #1 fan", SensorActionKind.Type, "Robin #1 fan" },
        { "11 click", SensorActionKind.Click, "" },
        { "12 say Azrath", SensorActionKind.Say, "Azrath" },
        { "13 say", SensorActionKind.Say, "" },
        { "14\thold 2.5", SensorActionKind.Hold, "2.5" },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Reads_each_action_with_its_arguments(string line, SensorActionKind kind, string args)
    {
        var action = Assert.Single(SensorScript.Parse(line));
        Assert.Equal(kind, action.kind);
        // Each kind fills its own fields, so only those are read. The invariant format keeps 0.6
        // from becoming 0,6 under another culture.
        string read = kind switch
        {
            SensorActionKind.Walk => action.walk.ToString(),
            SensorActionKind.Loud => FormattableString.Invariant($"{action.level}/{action.seconds}"),
            SensorActionKind.Turn => FormattableString.Invariant($"{action.degrees}"),
            SensorActionKind.Headphones => action.on.ToString(),
            SensorActionKind.Type or SensorActionKind.Say => action.text,
            SensorActionKind.Hold => FormattableString.Invariant($"{action.seconds}"),
            _ => "",
        };
        Assert.Equal(args, read);
    }

    public static TheoryData<string, int, string> BadScripts => new()
    {
        { "0 walk quiet\nsoon tap", 2, "\"soon\" is not a time" },
        { "-1 tap", 1, "is not a time" },
        { "# start\n\n3 walk sideways", 3, "walk wants one of quiet, normal, run (not \"sideways\")" },
        { "1 walk", 1, "walk wants one of" },
        { "1 loud 0.6", 1, "loud wants LEVEL SECONDS" },
        { "1 loud 1.5 1", 1, "outside 0..1" },
        { "1 loud 0.5 0", 1, "more than 0 seconds" },
        { "1 turn left", 1, "the degrees \"left\" is not a number" },
        { "1 headphones maybe", 1, "headphones wants on or off" },
        { "1 tap twice", 1, "tap takes nothing" },
        { "1 type", 1, "type wants the text" },
        { "1 hold", 1, "hold wants SECONDS" },
        { "1 jump", 1, "unknown action \"jump\"" },
        { "5", 1, "an action is missing" },
        { "1 turn NaN", 1, "is not a number" },
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void A_bad_line_is_an_error_naming_its_line_and_the_fault(string script, int line, string fault)
    {
        var e = Assert.Throws<SensorScriptException>(() => SensorScript.Parse(script, "walk.txt"));
        Assert.StartsWith($"walk.txt:{line}: ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void Actions_come_in_time_order_keeping_the_written_order_at_one_time()
    {
        var actions = SensorScript.Parse("10 tap\r\n  # a comment\n2 walk normal\n2 turn 90\n0 headphones on\n");
        Assert.Equal([0.0, 2, 2, 10], actions.Select(a => a.time));
        Assert.Equal([SensorActionKind.Headphones, SensorActionKind.Walk, SensorActionKind.Turn, SensorActionKind.Tap], actions.Select(a => a.kind));
        // Sorting by time keeps each action's own line number, and walk (3) stays ahead of turn
        // (4) although both are at 2 s.
        Assert.Equal([5, 3, 4, 1], actions.Select(a => a.line));
    }

    [Fact]
    public void A_missing_file_is_an_error_naming_it()
    {
        var e = Assert.Throws<SensorScriptException>(() => SensorScript.ReadFile("/nonexistent/sensors.txt"));
        Assert.StartsWith("/nonexistent/sensors.txt: cannot be read", e.Message);
    }

    [Fact]
    public void A_bad_sensor_script_plays_nothing()
    {
        var path = Path.Combine(Path.GetTempPath(), $"hollowmere-bad-sensors-{Environment.ProcessId}.txt");
        // The first line is valid and the fault is in the second, so this also shows that good
        // lines ahead of a bad one are not played.
        File.WriteAllText(path, "0 walk normal\n4 wave\n");
        try
        {
            var error = new StringWriter();
            var log = new MemoryLog();
            int exit;
            using (log.Capture()) exit = HeadlessPlay.Run(new PlayOptions { sensorsPath = path, contentFolder = ScriptedPlayerTests.NoContent }, error);
            Assert.Equal(1, exit);
            Assert.Contains($"{path}:2: unknown action \"wave\"", error.ToString());
            // The exit code alone would not show that play never began; the absence of any "PLAY:"
            // line in the log does.
            Assert.DoesNotContain(log.lines, l => l.StartsWith("PLAY:", StringComparison.Ordinal));
        }
        finally { File.Delete(path); }
    }
}
