/*
 * Damages story scripts at random and checks how the story reader takes them. Seeds loads the
 * scripts, Mutate applies one to three changes, and ReadOne runs the reader on a worker thread and
 * sorts the outcome into read, refused or escaped. Each case draws from its own Random, made from
 * the seed and the case number, so the two numbers in a failure message are enough to repeat it.
 * Cases and Seed also serve ContentServerFuzzTests.
 */
using System.Globalization;
using System.Text;
using Story;

namespace Hollowmere.Game.Tests.fuzz;

/// <summary>
/// Mutations of the shipped story scripts, read in process under a watchdog: each one reads (and
/// then checks, summarises and dumps) or ends with the reader's own error and its line; nothing
/// else escapes, nothing takes over 2 s, and no entity ever brings in text from another file.
/// HOLLOWMERE_FUZZ_CASES sets the number of cases (300 by default), HOLLOWMERE_FUZZ_SEED the seed.
/// </summary>
public class StoryReaderFuzzTests : IDisposable
{
    private static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Text that occurs in the canary file; finding it in the dump or in an error proves that an
    /// entity pulled the file in.
    /// </summary>
    private const string Canary = "CANARY-FROM-ANOTHER-FILE";
    /// <summary>
    /// The GUID keeps test runs on the same machine from overwriting or deleting each other's file.
    /// </summary>
    private readonly string canaryFile = Path.Combine(Path.GetTempPath(), $"hollowmere-fuzz-canary-{Guid.NewGuid():N}.txt");

    /// <summary>
    /// The file has to exist before a script refers to it. Otherwise a reader that does follow
    /// external entities would merely fail to open it, and the case would pass as a refusal.
    /// </summary>
    public StoryReaderFuzzTests() => File.WriteAllText(canaryFile, Canary);

    public void Dispose() => File.Delete(canaryFile);

    /// <summary>
    /// An unset variable, text that is not a number, zero and negative numbers all give the
    /// fallback, so the loop has at least one case as long as the fallback is positive.
    /// </summary>
    internal static int Cases(int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable("HOLLOWMERE_FUZZ_CASES"), CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;

    /// <summary>
    /// Unlike the number of cases, zero and negative numbers are valid here. The fixed default
    /// makes runs without the variable repeat the same cases.
    /// </summary>
    internal static int Seed =>
        int.TryParse(Environment.GetEnvironmentVariable("HOLLOWMERE_FUZZ_SEED"), CultureInfo.InvariantCulture, out int n) ? n : 20261223;

    /// <summary>
    /// Climbs from the directory of the test binaries until a folder holds the solution file. Above
    /// the file system's root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hollowmere.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the tests run outside the repository");
    }

    private static string[] Seeds()
    {
        string root = RepositoryRoot();
        // Cases pick a script by its position in this list, so adding or removing a file changes
        // what a given seed produces. The fixtures come from the test output, the others from the
        // repository.
        var files = new List<string> { Path.Combine(root, "content", "story", "story.xml") };
        files.AddRange(Directory.GetFiles(Path.Combine(root, "content", "demo"), "*.xml"));
        files.AddRange(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "story", "Fixtures"), "*.xml"));
        return files.Select(File.ReadAllText).ToArray();
    }

    [Fact]
    public void MutatedScriptsReadOrFailWithTheirLineAndNothingElse()
    {
        var seeds = Seeds();
        int seed = Seed, cases = Cases(300), read = 0, refused = 0;
        for (int i = 0; i < cases; i++)
        {
            // The default seed times 7919 is about 160 billion, far beyond an int. Unchecked lets
            // it wrap around instead of throwing, even in a build that checks overflow.
            var random = new Random(unchecked(seed * 7919 + i));   // the same cases on every run of a seed
            string script = Mutate(seeds[random.Next(seeds.Length)], random);
            var outcome = default((bool read, string? escaped));
            // A thread stuck in the reader cannot be stopped, but as a background thread it does
            // not keep the process alive. The outcome is read only after Join has returned true,
            // when the worker has finished writing it.
            var worker = new Thread(() => outcome = ReadOne(script)) { IsBackground = true, Name = "fuzz case" };
            worker.Start();
            Assert.True(worker.Join(Watchdog), $"case {i} (seed {seed}) ran past {Watchdog.TotalSeconds} s");
            Assert.True(outcome.escaped is null, $"case {i} (seed {seed}): {outcome.escaped}\n--- script ---\n{Head(script)}");
            if (outcome.read) read++; else refused++;
        }
        // Both outcomes were met, so the mutations neither all break nor all miss the reader.
        Assert.True(read > 0 && refused > 0, $"{read} read, {refused} refused");
    }

    /// <summary>
    /// Returns whether the script was read and, if a rule was broken, a text saying how; a null
    /// text means the case passed. No exception may leave this method, because on a worker thread
    /// it would end the whole test process.
    /// </summary>
    private (bool read, string? escaped) ReadOne(string script)
    {
        var sink = new MemoryLogSink();
        try
        {
            var lines = new StoryScriptLines();
            var parser = new StoryParser(script, "fuzz.xml", lines);
            StoryScriptChecker.Check(parser, lines, StoryScriptTags.Read(script));
            StoryScriptSummary.Describe(parser);
            // From here on log lines are kept in memory, so the dump written by parser.Log can be
            // searched for the canary. The sinks are static, which is why the finally block puts a
            // console sink back on each way out.
            Debug.SetSinks(sink);
            parser.ResetRandomStorySequences();
            parser.Log();
            if (sink.lines.Any(l => l.Contains(Canary, StringComparison.Ordinal))) return (true, "text of another file reached the model");
            return (true, null);
        }
        catch (StoryScriptException e)
        {
            // A refusal counts as proper only with a line number of at least 1, the script's name
            // and a reason. Lacking one of them, it is reported as a failure.
            if (e.lineNumber < 1 || e.scriptName != "fuzz.xml" || e.reason.Length == 0) return (false, "an error without its place: " + e.Message);
            if (e.Message.Contains(Canary, StringComparison.Ordinal)) return (false, "text of another file reached an error");
            return (false, null);
        }
        catch (Exception e)
        {
            // Other exceptions are failures of the reader, reported with their stack trace.
            return (false, e.ToString());
        }
        finally
        {
            Debug.SetSinks(new ConsoleLogSink());
        }
    }

    private static string Head(string s) => s.Length <= 2000 ? s : s[..2000] + "...";

    /// <summary>
    /// Sits on and beyond the limits of number parsing: -2147483649 and 2147483648 are one past
    /// either end of an int, 1e400 is too large for a double, and the last entry is a digit of
    /// another script, which char.IsDigit accepts.
    /// </summary>
    private static readonly string[] Numbers =
        ["99999999999999999999999", "-1", "-2147483649", "2147483648", "NaN", "-Infinity", "1e400", "-0", "", " 3", "0x10", "1.5.5", "\u0663"];

    private static readonly string[] PathLikeNames =
        ["../../../../etc/passwd", "/etc/shadow", "..\\..\\boot.ini", "C:\\Windows\\win.ini", "a/b", "\u0000", "~/.ssh/id_rsa", "file:///etc/passwd", "%2e%2e%2f"];

    private string Mutate(string script, Random random)
    {
        // The upper bound is exclusive, so there are one to three rounds. Each works on the result
        // of the one before, so kinds of damage combine.
        int rounds = random.Next(1, 4);
        for (int r = 0; r < rounds; r++) script = MutateOnce(script, random);
        return script;
    }

    private string MutateOnce(string script, Random random)
    {
        var lines = script.Split('\n').ToList();
        // A single line, for example after a truncation, leaves nothing to move or delete, so the
        // script is doubled instead.
        if (lines.Count < 2) return script + "\n" + script;
        int line = random.Next(lines.Count);
        // Draws 0 to 10, and default stands for 10 alone. A new numbered case needs a higher bound
        // here.
        switch (random.Next(11))
        {
            case 0:   // flip one character into XML's own
            {
                if (script.Length == 0) return script;
                var chars = script.ToCharArray();
                const string xmlChars = "<>\"'&/=!?[]-x\u00e9\u0001";
                chars[random.Next(chars.Length)] = xmlChars[random.Next(xmlChars.Length)];
                return new string(chars);
            }
            // The added 1 makes the whole script a possible result, just as 0 gives an empty one.
            case 1: return script[..random.Next(script.Length + 1)];                     // truncated
            case 2: lines.Insert(line, lines[line]); break;                               // a duplicated line
            case 3: lines.RemoveAt(line); break;                                          // a deleted line
            case 4: return ReplaceValue(script, random, "secondsToWait|time|delay|startTime|triggerTime|yPos|scale|holdTime|lockScreen|x|y|z", Numbers);
            case 5: return ReplaceValue(script, random, "glitchAtEnd|loadAssetBundle|holdForever|skipAudio|disableFailure", ["TRUE", "yes", "1", "", "true ", "fal se"]);
            case 6: return ReplaceValue(script, random, "videoClip|audioClip|sprite|meshTemplate|name|scarePool|byName", PathLikeNames);
            case 7:   // deep nesting around a line
            {
                // From 1 to 299 levels. The tags balance each other, but around a line that holds
                // just a start tag the result is no longer well formed.
                int depth = random.Next(1, 300);
                lines[line] = string.Concat(Enumerable.Repeat("<Nest>", depth)) + lines[line] + string.Concat(Enumerable.Repeat("</Nest>", depth));
                break;
            }
            case 8:   // entity tricks: external entities, expansion bombs, bad character references
            {
                // The first pulls in the canary file as an entity, the second grows &c; to 10 * 10
                // * 10 = 1000 characters, and the third names the canary file as an external DTD.
                // The reference is drawn separately, so it often names an entity that the chosen
                // trick does not declare.
                string[] tricks =
                [
                    $"<!DOCTYPE S [<!ENTITY x SYSTEM \"file://{canaryFile}\">]>",
                    "<!DOCTYPE S [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]>",
                    $"<!DOCTYPE S SYSTEM \"{canaryFile}\">",
                ];
                string body = string.Join('\n', lines);
                // A DOCTYPE has to follow the XML declaration, so it goes right behind the first
                // "?>", or to the very start if there is none.
                int at = body.IndexOf("?>", StringComparison.Ordinal) is int d and >= 0 ? d + 2 : 0;
                body = body.Insert(at, tricks[random.Next(tricks.Length)]);
                return InsertInText(body, random, ["&x;", "&c;", "&#0;", "&#xD800;", "&#1114112;", "&unknown;", "&amp;&lt;", "&#x41;"]);
            }
            case 9: return InsertInText(script, random, ["<![CDATA[<StoryElement name=\"inside\"/>]]>", "<!-- </Chapter> -->", "<?pi <Chapter>?>", "&#x3C;Chapter&#x3E;"]);
            default:   // a record moved somewhere it does not belong
                // The line is copied to a random place, then a separately drawn line is removed.
                // The number of lines stays the same, but the copied line may remain in both
                // places.
                lines.Insert(random.Next(lines.Count + 1), lines[line]);
                lines.RemoveAt(random.Next(lines.Count));
                break;
        }
        return string.Join('\n', lines);
    }

    private static string ReplaceValue(string script, Random random, string names, string[] values)
    {
        // The names form a regex alternation, and the word boundary keeps a short one such as x
        // from matching the end of index. A script without such an attribute comes back unchanged.
        var matches = System.Text.RegularExpressions.Regex.Matches(script, $"\\b({names})=\"[^\"]*\"");
        if (matches.Count == 0) return script;
        var m = matches[random.Next(matches.Count)];
        // Escaping keeps quotes, angle brackets and ampersands from ending the attribute, so the
        // damage stays inside the value.
        string value = System.Security.SecurityElement.Escape(values[random.Next(values.Length)]);
        return script[..m.Index] + m.Groups[1].Value + "=\"" + value + "\"" + script[(m.Index + m.Length)..];
    }

    private static string InsertInText(string script, Random random, string[] pieces)
    {
        // Just after a start tag's end, where text may stand.
        var ends = new List<int>();
        // Any '>' counts, those of end tags, comments and the DOCTYPE included, up to the first
        // 4000. When '>' is the last character, i + 1 equals the length, which IndexOf accepts and
        // answers with -1.
        for (int i = script.IndexOf('>'); i >= 0 && ends.Count < 4000; i = script.IndexOf('>', i + 1)) ends.Add(i + 1);
        if (ends.Count == 0) return script;
        return script.Insert(ends[random.Next(ends.Count)], pieces[random.Next(pieces.Length)]);
    }
}
