using System.Diagnostics;
using Hollowmere.App.Commands;
using Hollowmere.App.Play;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.App.Tests.Fuzz;

/// <summary>
/// The files a player or author hands the game, given as every kind of thing a path can be: a
/// named pipe, a link to /dev/zero, a device, a directory, a file over the reader's limit (sparse,
/// so it costs no disk) and a link to nothing. Each reader (the settings store, the story script,
/// a sensor script) answers under a 2 s watchdog with one line that says what the path is, and
/// nothing is read from it. Every reader meets every kind on every run.
/// </summary>
public sealed class FileKindFuzzTests : IDisposable
{
    private static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(2);
    private readonly string dir = Directory.CreateTempSubdirectory("hollowmere-file-kinds-").FullName;
    private readonly MemoryLogSink log = new();

    public FileKindFuzzTests() => Debug.SetSinks(log);

    public void Dispose()
    {
        Debug.SetSinks(new ConsoleLogSink());
        Settings.Use(new MemorySettingsStore());
        Directory.Delete(dir, recursive: true);
    }

    // Each kind: how to make it at a path (given the reader's limit), and what the one line says.
    public static TheoryData<string, string> Kinds => new()
    {
        { "named pipe", "is a named pipe (FIFO), not a regular file" },
        { "link to /dev/zero", "is a device, not a regular file" },
        { "/dev/zero", "is a device, not a regular file" },
        { "link to a named pipe", "is a named pipe (FIFO), not a regular file" },
        { "directory", "is a directory, not a file" },
        { "one byte over the limit", "larger than the" },
        { "1 GB", "is 1 GB, larger than the" },
        { "link to nothing", "no such file" },
    };

    private string Make(string kind, long limit)
    {
        string path = Path.Combine(dir, "the-file");
        switch (kind)
        {
            case "named pipe": MakeFifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "/dev/zero": return "/dev/zero";
            case "link to a named pipe":
                MakeFifo(path + ".fifo");
                File.CreateSymbolicLink(path, path + ".fifo");
                break;
            case "directory": Directory.CreateDirectory(path); break;
            case "one byte over the limit": Sparse(path, limit + 1); break;
            case "1 GB": Sparse(path, 1L << 30); break;
            case "link to nothing": File.CreateSymbolicLink(path, Path.Combine(dir, "gone")); break;
        }
        return path;
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        Assert.True(mkfifo.WaitForExit(TimeSpan.FromSeconds(5)) && mkfifo.ExitCode == 0, "mkfifo");
    }

    private static void Sparse(string path, long length)
    {
        using var f = new FileStream(path, FileMode.CreateNew);
        f.SetLength(length);
    }

    /// <summary>Runs a read on its own thread under the watchdog; what it threw, if anything.</summary>
    private static void Watched(string what, Action read)
    {
        Exception? escaped = null;
        var worker = new Thread(() =>
        {
            try { read(); }
            catch (Exception e) { escaped = e; }
        }) { IsBackground = true, Name = "file kind case" };
        worker.Start();
        Assert.True(worker.Join(Watchdog), $"{what} ran past {Watchdog.TotalSeconds} s");
        Assert.True(escaped is null, $"{what}: {escaped}");
    }

    /// <summary>What a file over the limit is told, with the reader's own limit in it.</summary>
    private static string Limited(string kind, string says, string limit) =>
        kind is "one byte over the limit" or "1 GB" ? $"{says} {limit} allowed" : says;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheSettingsFileAsAnyKindOfPathIsOneLineAndEmptySettings(string kind, string says)
    {
        string path = Make(kind, LimitedFile.SettingsMaxBytes);
        IReadOnlyDictionary<string, string>? values = null;
        Watched(kind, () => values = new JsonFileSettingsStore(path).Load());
        Assert.Empty(values!);
        if (kind == "link to nothing") return;   // no settings yet, as on a first start
        Assert.Contains(Limited(kind, says, "1 MB"), Assert.Single(log.lines));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheStoryScriptAsAnyKindOfPathIsOneLineAndExitOne(string kind, string says)
    {
        string path = Make(kind, LimitedFile.StoryMaxBytes);
        int exit = 0;
        var output = new StringWriter();
        var error = new StringWriter();
        Watched(kind, () => exit = StoryCommands.Check(path, output, error));
        Assert.Equal(1, exit);
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"{path}: error: ", line);
        Assert.Contains(Limited(kind, says, "64 MB"), line);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ASensorScriptAsAnyKindOfPathIsOneLineAndNothingPlays(string kind, string says)
    {
        string path = Make(kind, LimitedFile.SensorScriptMaxBytes);
        string? message = null;
        Watched(kind, () =>
        {
            try { SensorScript.ReadFile(path); }
            catch (SensorScriptException e) { message = e.Message; }
        });
        Assert.NotNull(message);
        Assert.DoesNotContain('\n', message);
        Assert.StartsWith(path + ": ", message);
        Assert.Contains(Limited(kind, says, "1 MB"), message);
    }
}
