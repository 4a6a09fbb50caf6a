/*
 * Puts the static settings over a JSON store in a temporary directory of this test's own, with a
 * memory sink to catch what is logged. The constructor makes the world current, then swaps in the
 * sink and the store; Dispose sets a console sink, detaches the world and deletes the directory.
 * One test plants unreadable values, the other writes good ones and opens a second store on the
 * same file as a restart.
 */
using ui;

namespace Hollowmere.Game.Tests.ui;

/// <summary>The accessibility settings: their defaults, a damaged value, and a restart.</summary>
public class AccessibilitySettingsTests : IDisposable
{
    private readonly World world = new(new ManualClock(0.1f), 1);
    private readonly MemoryLogSink log = new();
    private readonly string file = Path.Combine(Directory.CreateTempSubdirectory("hollowmere-access-").FullName, "settings.json");

    public AccessibilitySettingsTests()
    {
        world.MakeCurrent();
        Debug.SetSinks(log);
        Settings.Use(new JsonFileSettingsStore(file));
    }

    public void Dispose()
    {
        Debug.SetSinks(new ConsoleLogSink());
        world.Detach();
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }

    /// <summary>
    /// "True" is refused as a flag although "true" is the stored form, and the sizes 99 and 250
    /// both read back as 100.
    /// </summary>
    [Theory]
    [InlineData("ReduceFlashing", "yes")]
    [InlineData("ReduceFlashing", "True")]
    [InlineData("Captions", "")]
    [InlineData("Captions", "1")]
    [InlineData("TextSize", "250")]
    [InlineData("TextSize", "99")]
    [InlineData("TextSize", "big")]
    public void ADamagedValueGivesTheDefaultWithOneLogLine(string key, string stored)
    {
        Settings.SetString(key, stored);
        // Repeated reads, since a warning on every read would break the single log line asserted
        // below.
        for (int i = 0; i < 3; i++)
        {
            Assert.False(AccessibilitySettings.reduceFlashing);
            Assert.False(AccessibilitySettings.captions);
            Assert.Equal(100, AccessibilitySettings.textSize);
        }
        Assert.Single(log.entries, e => e.text.Contains($"\"{key}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void EachSettingIsKeptAcrossARestartAndAnsweringIsRemembered()
    {
        Assert.False(AccessibilitySettings.photosensitivityAnswered);
        int heard = 0;
        AccessibilitySettings.changed += () => heard++;
        AccessibilitySettings.reduceFlashing = true;
        AccessibilitySettings.captions = true;
        AccessibilitySettings.textSize = 150;
        Assert.Equal(3, heard);

        Settings.Use(new JsonFileSettingsStore(file));   // the next start of the game
        // No line here assigns this flag; it turned true through the assignments above.
        Assert.True(AccessibilitySettings.photosensitivityAnswered);
        Assert.True(AccessibilitySettings.reduceFlashing);
        Assert.True(AccessibilitySettings.captions);
        Assert.Equal(150, AccessibilitySettings.textSize);
        Assert.Equal(1.5f, AccessibilitySettings.textScale);
        Assert.Equal("true", Settings.GetString("ReduceFlashing"));
        Assert.DoesNotContain(log.entries, e => e.text.Contains("setting", StringComparison.Ordinal));
    }
}
