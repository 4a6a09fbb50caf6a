using System.Globalization;

namespace Hollowmere.App.Play;

public enum SensorActionKind { Walk, Stand, Loud, Tap, Turn, LookUp, LookAhead, Headphones, Type, Click, Say, Hold }

/// <summary>
/// One line of a sensor script: at <see cref="time"/> game seconds the player does something.
/// Only the fields its kind uses are set: <see cref="walk"/> for walk, <see cref="level"/> and
/// <see cref="seconds"/> for loud, <see cref="degrees"/> for turn, <see cref="on"/> for
/// headphones, <see cref="text"/> for type and say, <see cref="seconds"/> for hold.
/// </summary>
public sealed record SensorAction(double time, SensorActionKind kind, int line)
{
    public WalkMode walk { get; init; }
    public float level { get; init; }
    public float seconds { get; init; }
    public float degrees { get; init; }
    public bool on { get; init; }
    public string text { get; init; } = "";
}

public sealed class SensorScriptException(string message) : Exception(message);

/// <summary>
/// Reads a sensor script: plain text, one action a line, <c>GAME_SECONDS ACTION [ARGS]</c>; blank
/// lines and lines starting with <c>#</c> are skipped, and a <c>#</c> after the action starts a comment
/// (except in the text of type and say, which runs to the end of the line). Actions come out in
/// time order (lines of the same time in the order written). Any bad line stops the reading with
/// a <see cref="SensorScriptException"/> "SOURCE:LINE: what is wrong", so nothing half-read plays.
/// </summary>
public static class SensorScript
{
    public static List<SensorAction> ReadFile(string path)
    {
        string text;
        try { text = LimitedFile.ReadAllText(path, LimitedFile.SensorScriptMaxBytes); }
        catch (FileRefusedException e)
        {
            throw new SensorScriptException($"{path}: the sensor script {e.reason}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SensorScriptException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static List<SensorAction> Parse(string text, string source = "sensors")
    {
        var actions = new List<SensorAction>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            string line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            try { actions.Add(ParseLine(line, lineNumber)); }
            catch (FormatException e) { throw new SensorScriptException($"{source}:{lineNumber}: {e.Message}"); }
        }
        // Stable: actions at the same time keep the order they were written in.
        return actions.OrderBy(a => a.time).ToList();
    }

    private static SensorAction ParseLine(string line, int lineNumber)
    {
        var (timeWord, rest) = SplitWord(line);
        if (!double.TryParse(timeWord, NumberStyles.Float, CultureInfo.InvariantCulture, out double time)
            || !double.IsFinite(time) || time < 0)
            throw new FormatException($"\"{timeWord}\" is not a time in game seconds (a number, 0 or more)");
        var (action, argText) = SplitWord(rest);
        if (action.Length == 0) throw new FormatException("an action is missing after the time");

        // Texts run to the end of the line; every other action's arguments end at a comment.
        if (action is "type" or "say")
        {
            if (action == "type" && argText.Length == 0) throw new FormatException("type wants the text to type");
            return new SensorAction(time, action == "type" ? SensorActionKind.Type : SensorActionKind.Say, lineNumber) { text = argText };
        }
        var args = StripComment(argText).Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        switch (action)
        {
            case "walk":
                Expect(args, 1, "walk wants one of quiet, normal, run");
                var mode = args[0] switch
                {
                    "quiet" => WalkMode.Quiet,
                    "normal" => WalkMode.Normal,
                    "run" => WalkMode.Run,
                    _ => throw new FormatException($"walk wants one of quiet, normal, run (not \"{args[0]}\")"),
                };
                return new SensorAction(time, SensorActionKind.Walk, lineNumber) { walk = mode };
            case "stand": Expect(args, 0, "stand takes nothing after it"); return new SensorAction(time, SensorActionKind.Stand, lineNumber);
            case "tap": Expect(args, 0, "tap takes nothing after it"); return new SensorAction(time, SensorActionKind.Tap, lineNumber);
            case "click": Expect(args, 0, "click takes nothing after it"); return new SensorAction(time, SensorActionKind.Click, lineNumber);
            case "look-up": Expect(args, 0, "look-up takes nothing after it"); return new SensorAction(time, SensorActionKind.LookUp, lineNumber);
            case "look-ahead": Expect(args, 0, "look-ahead takes nothing after it"); return new SensorAction(time, SensorActionKind.LookAhead, lineNumber);
            case "loud":
                Expect(args, 2, "loud wants LEVEL SECONDS, like \"loud 0.6 1\"");
                float level = Number(args[0], "the level");
                if (level < 0 || level > 1) throw new FormatException($"the level {args[0]} is outside 0..1");
                float loudSeconds = Number(args[1], "the seconds");
                if (loudSeconds <= 0) throw new FormatException($"loud lasts more than 0 seconds (not {args[1]})");
                return new SensorAction(time, SensorActionKind.Loud, lineNumber) { level = level, seconds = loudSeconds };
            case "turn":
                Expect(args, 1, "turn wants DEGREES (positive to the right)");
                return new SensorAction(time, SensorActionKind.Turn, lineNumber) { degrees = Number(args[0], "the degrees") };
            case "headphones":
                Expect(args, 1, "headphones wants on or off");
                bool on = args[0] switch
                {
                    "on" => true,
                    "off" => false,
                    _ => throw new FormatException($"headphones wants on or off (not \"{args[0]}\")"),
                };
                return new SensorAction(time, SensorActionKind.Headphones, lineNumber) { on = on };
            case "hold":
                Expect(args, 1, "hold wants SECONDS");
                float holdSeconds = Number(args[0], "the seconds");
                if (holdSeconds <= 0) throw new FormatException($"hold lasts more than 0 seconds (not {args[0]})");
                return new SensorAction(time, SensorActionKind.Hold, lineNumber) { seconds = holdSeconds };
            default:
                throw new FormatException($"unknown action \"{action}\" (walk, stand, loud, tap, turn, look-up, look-ahead, headphones, type, click, say, hold)");
        }
    }

    private static (string word, string rest) SplitWord(string text)
    {
        text = text.TrimStart();
        int space = text.IndexOfAny([' ', '\t']);
        return space < 0 ? (text, "") : (text[..space], text[(space + 1)..].Trim());
    }

    private static string StripComment(string text)
    {
        int hash = text.IndexOf('#');
        return hash < 0 ? text : text[..hash];
    }

    private static void Expect(string[] args, int count, string usage)
    {
        if (args.Length != count) throw new FormatException(usage);
    }

    private static float Number(string word, string what)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            throw new FormatException($"{what} \"{word}\" is not a number");
        return value;
    }
}
