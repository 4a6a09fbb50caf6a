using System.Diagnostics;

namespace Hollowmere.Engine.Tests.Bundles;

/// <summary>
/// What a build refuses before it writes a bundle its own reader would not load, or before it
/// reads something that never ends: sources that are not regular files, more assets, longer texts
/// or a longer index than the reader takes. Every refusal names its cause, leaves no output and
/// no temporary file; a build killed half-way leaves one that the next build removes.
/// </summary>
public sealed class BundleBuildLimitsTests : IDisposable
{
    // Catches a build that never ends; a refused build of a long text takes seconds on a loaded machine.
    private static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(60);
    private readonly BundleFixture fx = new();

    public void Dispose() => fx.Dispose();

    private string OutDir => Path.Combine(fx.root, "out");
    private string OutFile => Path.Combine(OutDir, "shared");

    /// <summary>Builds on a thread of its own under a watchdog; the exception it ended with, or null.</summary>
    private static Exception? Build(Func<AssetBundleBuildResult> build)
    {
        Exception? thrown = null;
        var worker = new Thread(() =>
        {
            try { build(); }
            catch (Exception e) { thrown = e; }
        }) { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(Watchdog), $"the build ran past {Watchdog.TotalSeconds} s");
        return thrown;
    }

    private void AssertRefusedLeavingNothing(Exception? thrown, string says)
    {
        var refused = Assert.IsType<InvalidDataException>(thrown);
        Assert.Contains(says, refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
        Assert.Empty(Directory.Exists(OutDir) ? Directory.GetFiles(OutDir) : []);
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        Assert.True(mkfifo.WaitForExit(TimeSpan.FromSeconds(5)) && mkfifo.ExitCode == 0, "mkfifo");
    }

    // A source of an asset kind (by its extension) that is not a regular file.
    public static TheoryData<string, string> OddSources => new()
    {
        { "a link to /dev/zero", "is a device, not a regular file" },
        { "a named pipe", "is a named pipe (FIFO), not a regular file" },
        { "a link to a named pipe", "is a named pipe (FIFO), not a regular file" },
        { "a link to nothing", "no such file" },
    };

    [Theory]
    [MemberData(nameof(OddSources))]
    public void ASourceThatIsNotARegularFileIsRefusedNamingIt(string kind, string says)
    {
        string src = fx.Folder("src");
        File.WriteAllText(Path.Combine(src, "notes.txt"), "turn around");
        string odd = Path.Combine(src, "odd.txt");
        switch (kind)
        {
            case "a link to /dev/zero": File.CreateSymbolicLink(odd, "/dev/zero"); break;
            case "a named pipe": MakeFifo(odd); break;
            case "a link to a named pipe":
                MakeFifo(Path.Combine(fx.root, "pipe"));
                File.CreateSymbolicLink(odd, Path.Combine(fx.root, "pipe"));
                break;
            default: File.CreateSymbolicLink(odd, Path.Combine(fx.root, "gone")); break;
        }
        AssertRefusedLeavingNothing(Build(() => AssetBundleBuilder.Build(src, OutFile)), $"{odd}: {says}");
    }

    [Fact]
    public void ALinkToAFolderIsNotFollowedSoALoopEnds()
    {
        string src = fx.Folder("src");
        File.WriteAllText(Path.Combine(src, "notes.txt"), "turn around");
        Directory.CreateSymbolicLink(Path.Combine(src, "again"), src);
        AssetBundleBuildResult? result = null;
        Assert.Null(Build(() => result = AssetBundleBuilder.Build(src, OutFile)));
        Assert.Equal(["notes"], result!.entries.Select(e => e.name));
        Assert.Contains("again (a link to a folder)", result.skipped);
    }

    [Fact]
    public void MoreAssetsThanTheReaderTakesAreRefusedBeforeAnythingIsWritten()
    {
        string file = Path.Combine(fx.Folder("src"), "note.txt");
        File.WriteAllText(file, "x");
        var sources = Enumerable.Range(0, AssetBundleFormat.MaxEntries + 1).Select(i => new AssetSource($"note{i}", AssetType.Text, file)).ToList();
        AssertRefusedLeavingNothing(Build(() => AssetBundleBuilder.Write(OutFile, "shared", sources)),
            $"{AssetBundleFormat.MaxEntries + 1} assets: a bundle holds at most {AssetBundleFormat.MaxEntries}");

        // As many as it takes is a bundle that loads.
        var most = sources.Take(AssetBundleFormat.MaxEntries).ToList();
        Assert.Null(Build(() => AssetBundleBuilder.Write(OutFile, "shared", most)));
        var bundle = AssetBundle.LoadFromFile(OutFile);
        Assert.Equal(AssetBundleFormat.MaxEntries, bundle!.entries.Count);
        bundle.Unload(true);
    }

    [Fact]
    public void AnIndexOrATextLongerThanTheReaderTakesIsRefused()
    {
        string file = Path.Combine(fx.Folder("src"), "note.txt");
        File.WriteAllText(file, "x");
        var longText = new Dictionary<string, string> { ["ext"] = "txt", ["comment"] = new string('x', AssetBundleFormat.MaxTextBytes) };
        AssertRefusedLeavingNothing(Build(() => AssetBundleBuilder.Write(OutFile, "shared", [new AssetSource("note", AssetType.Text, file, longText)])),
            $"more than the {AssetBundleFormat.MaxTextBytes} a bundle's index holds");

        // Each text within its limit, but together more index than a reader takes.
        var meta = new Dictionary<string, string> { ["ext"] = "txt", ["comment"] = new string('x', 60_000) };
        int count = (int)(AssetBundleFormat.MaxIndexLength / 60_000) + 1;
        var sources = Enumerable.Range(0, count).Select(i => new AssetSource($"note{i}", AssetType.Text, file, meta)).ToList();
        AssertRefusedLeavingNothing(Build(() => AssetBundleBuilder.Write(OutFile, "shared", sources)),
            $"more than the {AssetBundleFormat.MaxIndexLength} a reader takes");
    }

    [Fact]
    public void ATemporaryFileOfAKilledBuildIsRemovedByTheNextAndOneOfARunningBuildStays()
    {
        string src = fx.Folder("src");
        File.WriteAllText(Path.Combine(src, "notes.txt"), "turn around");
        Directory.CreateDirectory(OutDir);
        using var running = Process.Start("sleep", "30");
        string killed = OutFile + ".4000000.tmp", live = $"{OutFile}.{running.Id}.tmp";
        File.WriteAllText(killed, "half a bundle");
        File.WriteAllText(live, "a build under way");
        Assert.Null(Build(() => AssetBundleBuilder.Build(src, OutFile)));
        Assert.Equal(["shared", Path.GetFileName(live)], Directory.GetFiles(OutDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        running.Kill();
    }
}
