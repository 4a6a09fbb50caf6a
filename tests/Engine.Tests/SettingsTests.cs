/*
 * Checks how settings are saved, reloaded and read, using a JSON file store where values must
 * outlive a restart and a memory store for the range rules. Handing Settings.Use a new store on
 * the same path plays the restart, since the file is then read afresh. Settings and Debug hold
 * static state, so the constructor installs a recording log and Dispose puts other sinks and
 * stores back before the folder goes. The recorded lines show that a bad value or file is
 * reported, and how often.
 */
using Hollowmere.Engine;

namespace Hollowmere.Engine.Tests;

public class SettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hollowmere-settings").FullName;
    private readonly MemoryLogSink log = new();

    public SettingsTests() => Debug.SetSinks(log);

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

        // The test makes no explicit save call, so each set and delete has to reach the file by
        // itself.
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Assert.Equal("Ada", Settings.GetString("Name"));
        Assert.Equal(3, Settings.GetInt("count"));
        Assert.Equal(0.25f, Settings.GetFloat("volume"));
        Assert.False(Settings.HasKey("gone"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        // Deleting must reach the file as well, or the old name would come back with the next
        // store.
        Settings.DeleteAll();
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Assert.False(Settings.HasKey("Name"));
    }

    /// <summary>
    /// The first two texts do not parse. The last two are valid JSON but not an object, and count
    /// as damaged all the same.
    /// </summary>
    [Theory]
    [InlineData("{\"Name\": \"Ad")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void ADamagedFileIsKeptAsideReportedOnceAndPlayGoesOn(string damaged)
    {
        File.WriteAllText(SettingsPath, damaged);
        Settings.Use(new JsonFileSettingsStore(SettingsPath));

        Assert.False(Settings.HasKey("Name"));
        Assert.Equal(damaged, File.ReadAllText(SettingsPath + ".corrupt"));
        Assert.Single(log.lines, l => l.Contains("settings.json.corrupt"));

        // After the damage the normal path must take new saves again, which the next store proves
        // by reading one back.
        Settings.SetString("Name", "Ada");
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Assert.Equal("Ada", Settings.GetString("Name"));
    }

    [Fact]
    public void AnInterruptedSaveLeavesThePreviousFileWholeAndItsTemporaryFileGoesAtTheNextStart()
    {
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Settings.SetString("ChapterProgress", "Chapter2");
        // Saves that died before their rename leave stray temporary files behind; one of a process
        // that still runs (this one stands in) may be a save in progress of another game.
        using var running = System.Diagnostics.Process.Start("sleep", "30");
        // The number in the name is the id of the process that was saving. 4000000 is taken to be
        // no running process, so its file may go, while the sleeping child keeps its own id in
        // use.
        string dead = Path.Combine(dir, ".settings.json.4000000.tmp"), live = Path.Combine(dir, $".settings.json.{running.Id}.tmp");
        // Same dead id but another settings file's name, so this store must leave it alone.
        string other = Path.Combine(dir, ".other.json.4000000.tmp");
        foreach (var f in new[] { dead, live, other }) File.WriteAllText(f, "{\"ChapterProg");
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Assert.Equal("Chapter2", Settings.GetString("ChapterProgress"));
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(other));
        // Disposing a Process only releases the handle, so without this the child would sleep on
        // for its 30 seconds.
        running.Kill();
    }

    [Fact]
    public void AValueThatDoesNotReadFallsBackAloneWithOneLine()
    {
        File.WriteAllText(SettingsPath, """
            { "Name": "Ada", "InvertY": null, "FieldOfView": 75, "Nested": {"a": 1}, "ChapterProgress": "Chapter2", "Fullscreen": true }
            """);
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Assert.Equal(("Ada", "Chapter2"), (Settings.GetString("Name"), Settings.GetString("ChapterProgress")));
        // A JSON number reads as a float, and true below reads as the text "true". Only the null
        // and the nested object give no value, which accounts for the two log lines.
        Assert.Equal(75f, Settings.GetFloat("FieldOfView", 60f, 10f, 170f));
        Assert.Equal("true", Settings.GetString("Fullscreen"));
        Assert.Equal(0, Settings.GetInt("InvertY", 0, 0, 1));
        Assert.False(Settings.HasKey("Nested"));
        Assert.Equal(2, log.lines.Count);
        Assert.Contains(log.lines, l => l.Contains("\"InvertY\"") && l.Contains("default"));
        // One unreadable value does not make the whole file damaged, so nothing is set aside.
        Assert.False(File.Exists(SettingsPath + ".corrupt"));
    }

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
        // Four reads have gone by, three with a range and one without, yet the stored value is
        // reported a single time.
        Assert.Single(log.lines, l => l.Contains("\"FieldOfView\""));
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
        // A stored "0" gives the same result as the default, so the log count is what tells an
        // accepted value from a refused one. "2" is outside 0..1 and "1.5" is no whole number;
        // both cost one line.
        Assert.Equal(stored is "0" or "1" ? 0 : 1, log.lines.Count);
    }
}
