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

        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Assert.Equal("Ada", Settings.GetString("Name"));
        Assert.Equal(3, Settings.GetInt("count"));
        Assert.Equal(0.25f, Settings.GetFloat("volume"));
        Assert.False(Settings.HasKey("gone"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        Settings.DeleteAll();
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Assert.False(Settings.HasKey("Name"));
    }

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

        Settings.SetString("Name", "Ada");
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Assert.Equal("Ada", Settings.GetString("Name"));
    }

    [Fact]
    public void AnInterruptedSaveLeavesThePreviousFileWhole()
    {
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Settings.SetString("ChapterProgress", "Chapter2");
        // A save that died before its rename leaves only a stray temporary file behind.
        File.WriteAllText(Path.Combine(dir, ".settings.json.999.tmp"), "{\"ChapterProg");
        Settings.Use(new JsonFileSettingsStore(SettingsPath));
        Assert.Equal("Chapter2", Settings.GetString("ChapterProgress"));
    }
}
