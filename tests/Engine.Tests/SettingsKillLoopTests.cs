using System.Diagnostics;
using System.Globalization;

namespace Hollowmere.Engine.Tests;

/// <summary>
/// Kills a process at random moments while it saves the settings (the chapter progress among
/// them), then reads the file back: it holds the values of the last finished save or of the one
/// that was under way, all from the same save, and the next start leaves no temporary file.
/// HOLLOWMERE_KILL_LOOP=N sets the number of kills (30 by default).
/// </summary>
public class SettingsKillLoopTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hollowmere-kill-loop-").FullName;
    private readonly MemoryLogSink log = new();

    public SettingsKillLoopTests() => Debug.SetSinks(log);

    public void Dispose()
    {
        Debug.SetSinks(new ConsoleLogSink());
        Settings.Use(new MemorySettingsStore());
        Directory.Delete(dir, recursive: true);
    }

    private static int Kills =>
        int.TryParse(Environment.GetEnvironmentVariable("HOLLOWMERE_KILL_LOOP"), CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 30;

    [Fact]
    public void KilledSavesLeaveOldOrNewValuesAndNoTemporaryFile()
    {
        string path = Path.Combine(dir, "settings.json");
        var random = new Random(1234);
        int before = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            var (saved, saving) = RunAndKill(path, TimeSpan.FromMilliseconds(random.Next(5, 120)));
            Settings.Use(new JsonFileSettingsStore(path));
            Assert.Empty(log.lines);   // never damaged, never a value that does not read
            int round = Settings.GetInt("Round", 0);
            // The file holds the last save that finished, or the one under way when the kill came.
            Assert.True(round == saved || round == saving || (saved == 0 && round == before),
                $"kill {kill}: the file holds round {round}, the child had saved {saved} and was saving {saving}");
            Assert.Equal("Chapter" + round, Settings.GetString("ChapterProgress", "Chapter0"));
            Assert.Equal(round == 0 ? "" : new string('x', 4096) + round, Settings.GetString("Filler"));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp", new EnumerationOptions { AttributesToSkip = 0 }));
            before = round;
        }
        Assert.True(before > 0, "no save finished in any run");
    }

    /// <summary>Starts the saving child, kills it after the delay, and gives the last round it had saved and the one it was saving.</summary>
    private static (int saved, int saving) RunAndKill(string path, TimeSpan delay)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "hollowmere-save-loop.dll"));
        info.ArgumentList.Add(path);
        using var p = Process.Start(info)!;
        int saved = 0, saving = 0;
        var sw = Stopwatch.StartNew();
        // Wait for the first save to begin, so the kill comes while saving rather than while starting.
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            Track(line, ref saved, ref saving);
            if (saving > 0) break;
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(30), "the saving child did not start");
        }
        // The kill comes at a random moment of the child's real time: this pause is that moment,
        // not a wait for anything the child says.
        Thread.Sleep(delay);
        p.Kill();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the killed child did not end");
        while ((line = p.StandardOutput.ReadLine()) is not null) Track(line, ref saved, ref saving);
        return (saved, saving);
    }

    private static void Track(string line, ref int saved, ref int saving)
    {
        var parts = line.Split(' ');
        if (parts.Length != 2 || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out int n)) return;
        if (parts[0] == "saved") saved = n;
        if (parts[0] == "saving") saving = n;
    }
}
