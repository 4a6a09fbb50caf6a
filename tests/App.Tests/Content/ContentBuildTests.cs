using System.Diagnostics;
using Hollowmere.Engine;

namespace Hollowmere.App.Tests.Content;

/// <summary>
/// content/build.sh on a tiny content folder of its own: generators that write a text asset and
/// count their runs. The driver packs each bundle where the game looks for it, runs nothing when
/// nothing changed, and runs a bundle's generators again only when its folder or the shared
/// helpers changed; a failing generator fails the build and leaves only its own bundle out.
/// </summary>
public sealed class ContentBuildTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hollowmere-content-build-").FullName;
    private string content => Path.Combine(folder, "content");
    private string build => Path.Combine(content, "build");

    public ContentBuildTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "lib"));
        File.WriteAllText(Path.Combine(content, "lib", "helper.sh"), "# shared\n");
        Generator("shared", "note.sh", "note");
        Generator("app", "scene.sh", "glass-crack-1");
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A generator that writes NAME.txt into its folder and adds a line to its run count.</summary>
    private void Generator(string bundle, string script, string asset, bool fails = false)
    {
        var dir = Path.Combine(content, "bundles", bundle);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, script),
            $"#!/usr/bin/env bash\nset -e\necho run >> \"{Path.Combine(folder, bundle + ".runs")}\"\n" +
            (fails ? "echo 'no sound came out' >&2\nexit 3\n" : $"printf 'made by {bundle}' > \"$1/{asset}.txt\"\n"));
    }

    private int Runs(string bundle)
    {
        var path = Path.Combine(folder, bundle + ".runs");
        return File.Exists(path) ? File.ReadAllLines(path).Length : 0;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.sh"))) return dir.FullName;
        throw new DirectoryNotFoundException("the tests run outside the repository");
    }

    private (int exit, string output) RunDriver()
    {
        var start = new ProcessStartInfo("bash", [Path.Combine(RepositoryRoot(), "content", "build.sh")])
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

    /// <summary>Makes a file look edited after the last build.</summary>
    private static void Touch(string path) => File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));

    [Fact]
    public void Builds_each_bundle_once_and_again_only_when_its_sources_change()
    {
        var (exit, output) = RunDriver();
        Assert.True(exit == 0, output);
        var shared = Path.Combine(build, "StreamingAssets", "Android", "shared");
        var app = Path.Combine(build, "app");
        var bundle = AssetBundle.LoadFromFile(shared);
        Assert.NotNull(bundle);
        Assert.Equal("made by shared", bundle!.LoadAsset<TextAsset>("note")?.text);
        bundle.Unload(true);
        Assert.True(File.Exists(app), output);
        Assert.True(File.Exists(Path.Combine(build, "contact-sheet.png")), output);
        Assert.True(File.Exists(Path.Combine(build, "listening.txt")), output);
        Assert.Equal((1, 1), (Runs("shared"), Runs("app")));

        // Nothing changed: nothing runs.
        (exit, output) = RunDriver();
        Assert.True(exit == 0, output);
        Assert.Contains("up to date", output);
        Assert.Equal((1, 1), (Runs("shared"), Runs("app")));

        // A generator changed: only its bundle is made again.
        Touch(Path.Combine(content, "bundles", "app", "scene.sh"));
        Assert.Equal(0, RunDriver().exit);
        Assert.Equal((1, 2), (Runs("shared"), Runs("app")));

        // A shared helper changed: every bundle is made again.
        Touch(Path.Combine(content, "lib", "helper.sh"));
        Assert.Equal(0, RunDriver().exit);
        Assert.Equal((2, 3), (Runs("shared"), Runs("app")));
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

        // Still broken next time: it is tried again, not taken as built.
        Assert.NotEqual(0, RunDriver().exit);
        Assert.Equal(2, Runs("mirror_fog"));
        Assert.Equal(1, Runs("shared"));
    }
}
