using System.Diagnostics;

namespace Hollowmere.App.Tests.Content;

/// <summary>
/// content/build.sh on a tiny content folder of its own: generators that write a text asset and
/// count their runs. The build packs each bundle where the game looks for it, runs nothing when
/// nothing changed, and runs a generator again only when it, a file of its folder it names or
/// the shared helpers changed; a failing generator fails the build and leaves only its own bundle
/// out.
/// </summary>
public sealed class ContentBuildTests : IDisposable
{
    // A space in the path, as a player's checkout may have: make takes none in file names.
    private readonly string folder = Directory.CreateTempSubdirectory("hollowmere-content build-").FullName;
    private string content => Path.Combine(folder, "content");
    private string build => Path.Combine(content, "build");

    public ContentBuildTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "lib"));
        File.WriteAllText(Path.Combine(content, "lib", "helper.sh"), "# shared\n");
        Generator("shared", "note.sh", "note");
        Generator("app", "scene.sh", "glass-crack-1");
        // A generator with data of its own beside it, and one without, in the same bundle.
        Generator("shared", "captions.sh", "captions", copies: "captions.txt");
        File.WriteAllText(Path.Combine(content, "bundles", "shared", "captions.txt"), "knock: [Knocking]\n");
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// A generator that writes NAME.txt into its folder (or copies the data file of its folder it
    /// names) and adds a line to its own run count.
    /// </summary>
    private void Generator(string bundle, string script, string asset, bool fails = false, string? copies = null)
    {
        var dir = Path.Combine(content, "bundles", bundle);
        Directory.CreateDirectory(dir);
        var makes = copies is null ? $"printf 'made by {bundle}' > \"$1/{asset}.txt\"\n" : $"cp {copies} \"$1/{asset}.txt\"\n";
        File.WriteAllText(Path.Combine(dir, script),
            $"#!/usr/bin/env bash\nset -e\necho run >> \"{Path.Combine(folder, bundle + "__" + script + ".runs")}\"\n" +
            (fails ? "echo 'no sound came out' >&2\nexit 3\n" : makes));
    }

    private int Runs(string job)
    {
        var path = Path.Combine(folder, job.Replace("/", "__") + ".runs");
        return File.Exists(path) ? File.ReadAllLines(path).Length : 0;
    }

    private static readonly string[] jobs = ["shared/note.sh", "shared/captions.sh", "app/scene.sh"];
    private int[] AllRuns() => jobs.Select(Runs).ToArray();

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.sh"))) return dir.FullName;
        throw new DirectoryNotFoundException("the tests run outside the repository");
    }

    private (int exit, string output) RunDriver(params string[] options)
    {
        var start = new ProcessStartInfo("bash", [Path.Combine(RepositoryRoot(), "content", "build.sh"), .. options])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["HOLLOWMERE_CONTENT"] = content;
        start.Environment["HOLLOWMERE_CONTENT_OUT"] = build;
        start.Environment["HOLLOWMERE_DLL"] = Path.Combine(AppContext.BaseDirectory, "hollowmere.dll");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000)) { process.Kill(true); throw new TimeoutException("the content build hung"); }
        // The streams end with the process; give them a moment to finish reading.
        Task.WaitAll([stdout, stderr], 10_000);
        return (process.ExitCode, stdout.ResultOr("") + stderr.ResultOr(""));
    }

    /// <summary>
    /// Makes a file look edited after the last build: the sources are moved back in time, the
    /// build less far, and the file is written now.
    /// </summary>
    private void Edit(string path)
    {
        var now = DateTime.UtcNow;
        foreach (var entry in Directory.EnumerateFileSystemEntries(content, "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(entry, entry.StartsWith(build, StringComparison.Ordinal) ? now.AddSeconds(-30) : now.AddSeconds(-60));
        File.SetLastWriteTimeUtc(path, now);
    }

    private string Source(string relative) => Path.Combine(content, relative);

    private string? Asset(string bundleName, string asset)
    {
        var path = bundleName == "app" ? Path.Combine(build, "app") : Path.Combine(build, "StreamingAssets", "Android", bundleName);
        var bundle = AssetBundle.LoadFromFile(path);
        Assert.NotNull(bundle);
        try { return bundle!.LoadAsset<TextAsset>(asset)?.text; }
        finally { bundle!.Unload(true); }
    }

    [Fact]
    public void Builds_each_generator_once_and_again_only_when_what_it_is_made_from_changes()
    {
        var (exit, output) = RunDriver();
        Assert.True(exit == 0, output);
        Assert.Equal("made by shared", Asset("shared", "note"));
        Assert.Equal("knock: [Knocking]\n", Asset("shared", "captions"));
        Assert.Equal("made by app", Asset("app", "glass-crack-1"));
        Assert.True(File.Exists(Path.Combine(build, "contact-sheet.png")), output);
        Assert.True(File.Exists(Path.Combine(build, "listening.txt")), output);
        // The lines the game's first screen reads: the plan, then each generator counted in order.
        Assert.Contains("content: making 2 bundle(s) from 3 generator(s),", output);
        var counted = output.Split('\n').Where(l => l.StartsWith("content: [", StringComparison.Ordinal)).Select(l => l[..15]).ToArray();
        Assert.Equal(["content: [1/3] ", "content: [2/3] ", "content: [3/3] "], counted);
        Assert.Equal([1, 1, 1], AllRuns());

        (exit, output) = RunDriver();
        Assert.True(exit == 0, output);
        Assert.Contains("up to date", output);
        Assert.Equal([1, 1, 1], AllRuns());

        // Each edit, and the generators (note, captions, scene) it runs again.
        foreach (var (edited, runs) in new (string, int[])[]
                 {
                     ("bundles/app/scene.sh", [1, 1, 2]),
                     ("bundles/shared/captions.txt", [1, 2, 2]),   // only the generator that names it
                     ("bundles/shared/note.sh", [2, 2, 2]),
                     ("lib/helper.sh", [3, 3, 3]),
                 })
        {
            Edit(Source(edited));
            (exit, output) = RunDriver();
            Assert.True(exit == 0, output);
            Assert.True(runs.SequenceEqual(AllRuns()), $"after {edited}: runs {string.Join(", ", AllRuns())}\n{output}");
        }

        // A generator taken away takes its asset out of its bundle; nothing is run for it.
        File.Delete(Source("bundles/shared/captions.sh"));
        (exit, output) = RunDriver();
        Assert.True(exit == 0, output);
        Assert.Null(Asset("shared", "captions"));
        Assert.Equal("made by shared", Asset("shared", "note"));
        Assert.Equal(3, Runs("shared/note.sh"));

        // Everything again, asked for.
        var force = RunDriver("--force");
        Assert.True(force.exit == 0, force.output);
        Assert.Equal((4, 4), (Runs("shared/note.sh"), Runs("app/scene.sh")));
    }

    [Fact]
    public void Two_generators_making_one_asset_fail_their_bundle_naming_it()
    {
        Generator("shared", "again.sh", "note");
        var (exit, output) = RunDriver();
        Assert.NotEqual(0, exit);
        Assert.Contains("bundle shared could not be packed", output);
        Assert.Contains("more than one generator of shared makes: note.txt", output);
        Assert.Contains("failed: shared", output);
        Assert.True(File.Exists(Path.Combine(build, "app")), output);
    }

    [Fact]
    public void A_failing_generator_fails_the_build_names_itself_and_leaves_the_other_bundles_built()
    {
        Generator("mirror_fog", "broken.sh", "unused", fails: true);
        var (exit, output) = RunDriver();
        Assert.NotEqual(0, exit);
        Assert.Contains("mirror_fog/broken.sh FAILED", output);
        Assert.Contains("no sound came out", output);
        Assert.False(File.Exists(Path.Combine(build, "StreamingAssets", "Android", "mirror_fog")));
        Assert.True(File.Exists(Path.Combine(build, "StreamingAssets", "Android", "shared")), output);

        Assert.Contains("failed: mirror_fog (after", output);

        // Still broken next time: it is tried again, not taken as built.
        Assert.NotEqual(0, RunDriver().exit);
        Assert.Equal(2, Runs("mirror_fog/broken.sh"));
        Assert.Equal(1, Runs("shared/note.sh"));
    }
}
