/*
 * Checks that settings written through the static Settings class come back from a JSON file, and
 * that damage to the file, or to one value in it, costs as little as possible. The tests install a
 * store with Settings.Use, and a second JsonFileSettingsStore on the same path stands for a
 * restart of the game. Messages go to the memory sink that the constructor installs, so the tests
 * can count log lines as well as compare values. Settings and Debug hold static state that
 * outlives a test, which is why Dispose replaces both the sink and the store.
 */
namespace Hollowmere.Engine.Tests;

public class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own
    /// directory and log, and numbered copies left by one case can't disturb another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("hollowmere-settings").FullName;
    private readonly MemoryLogSink log = new();

    public SettingsTests() => Debug.SetSinks(log);

    /// <summary>
    /// The store is swapped before the directory is deleted, so the static Settings no longer
    /// points into it.
    /// </summary>
    public void Dispose()
    {
        Debug.SetSinks(new ConsoleLogSink());
        Settings.Use(new MemorySettingsStore());
        Directory.Delete(dir, true);
    }

    private string SettingsPath => Path.Combine(dir, "settings.json");

    [Fact]
    public void ValuesSurviveARestart()
    {
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Settings.SetString("Name", "Ada");
        Settings.SetInt("count", 3);
        Settings.SetFloat("volume", 0.25f);
        Settings.SetString("gone", "x");
        Settings.DeleteKey("gone");

        // No save call stands between the setters and this new store, so the writes and the
        // deletion must have reached the disk by themselves.
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Assert.Equal("Ada", Settings.GetString("Name"));
        Assert.Equal(3, Settings.GetInt("count"));
        Assert.Equal(0.25f, Settings.GetFloat("volume"));
        Assert.False(Settings.HasKey("gone"));
        // Saving goes through a temporary file that is renamed into place, so none may be left
        // once the saves are done.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        Settings.DeleteAll();
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Assert.False(Settings.HasKey("Name"));
    }

    /// <summary>
    /// Birthday stands last, so a cut or a break near the end costs that value alone and the two
    /// before it must survive.
    /// </summary>
    private const string Saved = """{ "ChapterProgress": "Chapter2", "Name": "Ada", "Birthday": "10/31/2004" }""";

    private static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    // Each case: the file's bytes, and the values that must come back from it.
    public static TheoryData<string, byte[], string[]> Damaged => new()
    {
        { "cut short in a value", Bytes(Saved[..^20]), ["ChapterProgress", "Name"] },
        { "cut short after a name", Bytes(Saved[..(Saved.IndexOf("\"Birthday\"", StringComparison.Ordinal) + 10)]), ["ChapterProgress", "Name"] },
        { "one byte missing at the end", Bytes(Saved[..^1]), ["ChapterProgress", "Name", "Birthday"] },
        { "broken part-way", Bytes(Saved.Replace("\"Birthday\":", "\"Birthday\" ", StringComparison.Ordinal)), ["ChapterProgress", "Name"] },
        { "an invalid UTF-8 byte in a value", [.. Bytes("""{ "ChapterProgress": "Chapter2", "Name": "Ad"""), 0xFF, .. Bytes("""a", "Birthday": "10/31/2004" }""")], ["ChapterProgress", "Birthday"] },
        { "an invalid UTF-8 byte in a name", [.. Bytes("""{ "ChapterProgress": "Chapter2", "Na"""), 0xC3, .. Bytes("""me": "Ada", "Birthday": "10/31/2004" }""")], ["ChapterProgress", "Birthday"] },
        { "garbage after the object", Bytes(Saved + " }}"), ["ChapterProgress", "Name", "Birthday"] },
        { "not json at all", Bytes("not json at all"), [] },
        { "an array", Bytes("[1, 2]"), [] },
        { "null", Bytes("null"), [] },
        { "empty", [], [] },
    };

    /// <summary>
    /// Dropping the last 20 characters leaves text ending in "Birth, and the next case stops right
    /// after the closing quote of "Birthday". A bad byte costs just the entry it sits in, so
    /// Birthday still comes back: 0xFF never occurs in UTF-8, and 0xC3 needs a continuation byte,
    /// which the following m is not. Garbage after the object loses no value but still counts as
    /// damage.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileGivesEveryValueBeforeTheDamageIsSaidOnceAndKeptAsACopy(string damage, byte[] file, string[] kept)
    {
        _ = damage;
        File.WriteAllBytes(SettingsPath, file);
        Settings.Use(new JsonFileSettingsStore(SettingsPath));

        var expected = new Dictionary<string, string> { ["ChapterProgress"] = "Chapter2", ["Name"] = "Ada", ["Birthday"] = "10/31/2004" };
        // A lost value reads as the empty string, the result of GetString when the key is missing
        // and no default is passed.
        foreach (var key in expected.Keys)
            Assert.Equal(kept.Contains(key) ? expected[key] : "", Settings.GetString(key));
        // Counted after the reads above, so asking for lost keys must not add lines of its own.
        Assert.Single(log.lines);
        Assert.Contains("is damaged", log.lines[0]);
        // The copy must match the damaged file byte for byte and takes number 1 in a fresh
        // directory. An empty file is still reported, but no copy is expected of it here.
        if (file.Length > 0) Assert.Equal(file, File.ReadAllBytes(SettingsPath + ".1.corrupt"));

        // The file now holds what was read: the next start reads it without a word.
        log.lines.Clear();
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        // Both sides are sorted because only the set of surviving keys matters. HasKey also tells
        // a lost key from one stored as an empty string, which the GetString check can't.
        Assert.Equal(kept.Order(), expected.Keys.Where(Settings.HasKey).Order());
        Assert.Empty(log.lines);
    }

    [Fact]
    public void AByteOrderMarkCommentsAndTrailingCommasAreRead()
    {
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. Bytes("""
            {
                // the chapter the player reached
                "ChapterProgress": "Chapter2",
                /* typed at the start */ "Name": "Ada",
                "MusicVolume": 0.5,
            }
            """)]);
        // The byte order mark, both comment styles and the trailing comma are tolerated syntax
        // rather than damage, so neither a log line nor a copy may appear.
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Assert.Equal(("Chapter2", "Ada", 0.5f), (Settings.GetString("ChapterProgress"), Settings.GetString("Name"), Settings.GetFloat("MusicVolume")));
        Assert.Empty(log.lines);
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt"));
    }

    [Fact]
    public void EachDamagedFileGetsACopyOfItsOwnAndOnlyTheLastFewAreKept()
    {
        // Two files more than the limit, so the two oldest copies must go. With a limit of 3,
        // files 1 to 5 would be written and copies 3, 4 and 5 would remain.
        int damagedFiles = JsonFileSettingsStore.CorruptCopiesKept + 2;
        for (int i = 1; i <= damagedFiles; i++)
        {
            // The doubled brace is an escaped single one. The text lacks its closing quote and
            // brace, so it is damaged, and the number in it shows later which file a copy came
            // from.
            File.WriteAllText(SettingsPath, $"{{ \"ChapterProgress\": \"Chapter{i}");
            Settings.Use(new JsonFileSettingsStore(SettingsPath));
        }
        // Ordinal order puts 10 before 9, so the expected names below are sorted the same way
        // instead of being left in numeric order.
        var copies = Directory.GetFiles(dir, "*.corrupt").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        var numbers = Enumerable.Range(damagedFiles - JsonFileSettingsStore.CorruptCopiesKept + 1, JsonFileSettingsStore.CorruptCopiesKept);
        Assert.Equal(numbers.Select(n => $"settings.json.{n}.corrupt").Order(StringComparer.Ordinal), copies);
        foreach (int n in numbers)
            Assert.Equal($"{{ \"ChapterProgress\": \"Chapter{n}", File.ReadAllText(Path.Combine(dir, $"settings.json.{n}.corrupt")));
    }

    [Fact]
    public void AnInterruptedSaveLeavesThePreviousFileWholeAndItsTemporaryFileGoesAtTheNextStart()
    {
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Settings.SetString("ChapterProgress", "Chapter2");
        // Saves that died before their rename leave stray temporary files behind; one of a process
        // that still runs (this one stands in) may be a save in progress of another game.
        using var running = System.Diagnostics.Process.Start("sleep", "30");
        // The number in the name is the id of the process that was saving. The test relies on no
        // process having id 4000000, while the sleeping child keeps the second id in use. The
        // third file belongs to another settings file and must be left alone whatever its id.
        string dead = Path.Combine(dir, ".settings.json.4000000.tmp"), live = Path.Combine(dir, $".settings.json.{running.Id}.tmp");
        string other = Path.Combine(dir, ".other.json.4000000.tmp");
        foreach (var f in new[] { dead, live, other }) File.WriteAllText(f, "{\"ChapterProg");
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Assert.Equal("Chapter2", Settings.GetString("ChapterProgress"));
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(other));
        running.Kill();
    }

    /// <summary>
    /// The file is valid JSON, so no corrupt copy is made; null and the nested object are the
    /// entries that can't be used. A number still reads as a float and true reads as the text
    /// "true".
    /// </summary>
    [Fact]
    public void AValueThatDoesNotReadFallsBackAloneWithOneLine()
    {
        File.WriteAllText(SettingsPath, """
            { "Name": "Ada", "InvertY": null, "FieldOfView": 75, "Nested": {"a": 1}, "ChapterProgress": "Chapter2", "Fullscreen": true }
            """);
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Assert.Equal(("Ada", "Chapter2"), (Settings.GetString("Name"), Settings.GetString("ChapterProgress")));
        Assert.Equal(75f, Settings.GetFloat("FieldOfView", 60f, 10f, 170f));
        Assert.Equal("true", Settings.GetString("Fullscreen"));
        Assert.Equal(0, Settings.GetInt("InvertY", 0, 0, 1));
        Assert.False(Settings.HasKey("Nested"));
        Assert.Equal(2, log.lines.Count);
        Assert.Contains(log.lines, l => l.Contains("\"InvertY\"") && l.Contains("default"));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt"));
    }

    /// <summary>
    /// The arguments after the key are the default, the lowest and the highest value. NaN,
    /// Infinity, "wide" and the empty text fail with or without a range, while 500 and -3 fail only
    /// against 10 to 170.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("500")]
    [InlineData("-3")]
    [InlineData("wide")]
    [InlineData("")]
    public void AFloatOutsideItsRangeGivesTheDefaultSaidOnce(string stored)
    {
        Settings.Use(new MemorySettingsStore());
        Settings.SetString("FieldOfView", stored);
        for (int i = 0; i < 3; i++) Assert.Equal(60f, Settings.GetFloat("FieldOfView", 60f, 10f, 170f));
        // Without a range only a number that does not read (or is not finite) falls back.
        Assert.Equal(stored switch { "500" => 500f, "-3" => -3f, _ => 60f }, Settings.GetFloat("FieldOfView", 60f));
        // Four reads have been made by now, and for a text such as "NaN" all four fell back, yet
        // one line in total is allowed for the key.
        Assert.Single(log.lines, l => l.Contains("\"FieldOfView\""));
        // A good value takes effect at once, so an earlier fallback must not stick to the key.
        Settings.SetString("FieldOfView", "90");
        Assert.Equal(90f, Settings.GetFloat("FieldOfView", 60f, 10f, 170f));
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("0", 0)]
    [InlineData("2", 0)]
    [InlineData("yes", 0)]
    [InlineData("1.5", 0)]
    public void AnIntSettingReadsOnlyWithinItsRange(string stored, int expected)
    {
        Settings.Use(new MemorySettingsStore());
        Settings.SetString("InvertY", stored);
        Assert.Equal(expected, Settings.GetInt("InvertY", 0, 0, 1));
        // A stored "0" and a fallback both give 0, so the log count is what tells them apart: no
        // line for a value that was read, one for a value that was refused.
        Assert.Equal(stored is "0" or "1" ? 0 : 1, log.lines.Count);
    }
}
