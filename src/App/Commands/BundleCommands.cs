/*
 * Defines the bundle subcommands for building, listing, writing a manifest and publishing, and
 * carries them out. Build only wires arguments to the Run methods, which take their writers as
 * parameters and return an exit code, so they can be called without a console. Results go to the
 * output writer, warnings and errors to the error writer. Building and manifests are delegated to
 * AssetBundleBuilder, while listing and publishing load bundles through AssetBundle and unload
 * them again. Publishing checks the whole folder first, then copies the bundles, and writes the
 * manifest last.
 */
using System.CommandLine;
using System.Globalization;
using Hollowmere.Platform.Video;

namespace Hollowmere.App.Commands;

/// <summary>`hollowmere bundle ...`: builds and lists asset bundles.</summary>
public static class BundleCommands
{
    public static Command Build()
    {
        var bundle = new Command("bundle", "Build or list asset bundles.");

        var source = new Argument<string>("SOURCE_DIR") { Description = "Folder of asset files (names from file names, types from extensions)." };
        var output = new Argument<string>("OUT_FILE") { Description = "The bundle file to write." };
        var build = new Command("build", "Build a bundle from a folder of asset files.") { source, output };
        // The progress bar is used only when standard output is not redirected; a pipe or log gets
        // plain lines.
        build.SetAction(r => RunBuild(r.GetValue(source)!, r.GetValue(output)!, Console.Out, Console.Error, onTerminal: !Console.IsOutputRedirected));
        bundle.Subcommands.Add(build);

        var file = new Argument<string>("FILE") { Description = "A bundle file." };
        var list = new Command("list", "List the assets of a bundle.") { file };
        list.SetAction(r => RunList(r.GetValue(file)!, Console.Out, Console.Error));
        bundle.Subcommands.Add(list);

        var manifestOut = new Argument<string>("OUT_FILE") { Description = "The manifest bundle to write." };
        var bundles = new Argument<string[]>("BUNDLES") { Description = "The bundle files it lists.", Arity = ArgumentArity.OneOrMore };
        var manifest = new Command("manifest", "Write a manifest bundle listing each bundle's name and content hash.") { manifestOut, bundles };
        manifest.SetAction(r => RunManifest(r.GetValue(manifestOut)!, r.GetValue(bundles)!, Console.Out, Console.Error));
        bundle.Subcommands.Add(manifest);

        var bundlesDir = new Argument<string>("BUNDLES_DIR") { Description = "Folder of built bundle files (each file's name is its bundle name)." };
        var serverDir = new Argument<string>("OUT_DIR") { Description = "The folder a static web server serves; AssetBundles/Android/ is written in it." };
        var publish = new Command("publish", "Lay out bundles and their manifest for a content server.") { bundlesDir, serverDir };
        publish.SetAction(r => RunPublish(r.GetValue(bundlesDir)!, r.GetValue(serverDir)!, Console.Out, Console.Error));
        bundle.Subcommands.Add(publish);
        return bundle;
    }

    /// <param name="onTerminal">Show a progress bar rather than a line for each asset.</param>
    public static int RunBuild(string sourceDir, string outFile, TextWriter output, TextWriter error, bool onTerminal = false)
    {
        try
        {
            // A missing FFmpeg is only a warning: the build goes on with a null probe and can
            // still return Ok.
            IVideoBackend? probe = FfmpegTools.available ? new FfmpegVideoBackend() : null;
            if (probe is null) error.WriteLine("warning: FFmpeg was not found: video clips are stored without their metadata");
            var result = BuildProgress.Run(Path.GetFileName(outFile), output, onTerminal,
                progress => AssetBundleBuilder.Build(sourceDir, outFile, probe, progress));
            // Skipped files are reported but do not change the exit code.
            foreach (var s in result.skipped) error.WriteLine($"warning: skipped {s} (not a bundle asset type)");
            output.WriteLine($"{result.path}: {result.entries.Count} assets, hash {result.contentHash}");
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // File, data and permission errors become one error line and a failed exit code; other
            // exceptions pass through to the caller.
            error.WriteLine("error: " + e.Message);
            return ExitCodes.Failed;
        }
    }

    /// <summary>
    /// Lists the whole bundle even when an asset has a problem, then returns Failed if at least one
    /// had, so a script can use the exit code as a check.
    /// </summary>
    public static int RunList(string file, TextWriter output, TextWriter error)
    {
        // A bundle that does not load has said why in the log.
        var bundle = AssetBundle.LoadFromFile(file);
        if (bundle is null) return ExitCodes.Failed;
        try
        {
            int broken = 0;
            output.WriteLine($"bundle {bundle.name}  hash {bundle.contentHash}  {bundle.entries.Count} assets");
            foreach (var e in bundle.entries)
            {
                // Describe runs while this string is being formatted and sets problem, which the
                // next statement reads; the row is therefore printed before its error.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{e.type,-8} {e.length,12} {e.hash}  {e.name}{Describe(e, out string? problem)}"));
                if (problem is null) continue;
                error.WriteLine($"error: {file}: asset \"{e.name}\": {problem}");
                broken++;
            }
            return broken == 0 ? ExitCodes.Ok : ExitCodes.Failed;
        }
        finally { bundle.Unload(true); }
    }

    public static int RunManifest(string outFile, string[] bundles, TextWriter output, TextWriter error)
    {
        try
        {
            var result = AssetBundleBuilder.WriteManifest(outFile, bundles);
            output.WriteLine($"{result.path}: manifest of {bundles.Length} bundles");
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error.WriteLine("error: " + e.Message);
            return ExitCodes.Failed;
        }
    }

    /// <summary>
    /// Copies every bundle of <paramref name="bundlesDir"/> to OUT_DIR/AssetBundles/Android/ and
    /// writes the manifest bundle "Android" there, which lists each with its content hash. Files
    /// that are not bundles are skipped; a damaged bundle stops the publish before anything is written.
    /// </summary>
    public static int RunPublish(string bundlesDir, string outDir, TextWriter output, TextWriter error)
    {
        // This one name is both the folder under AssetBundles and the manifest's file name, which
        // is why a bundle called "Android" is refused below: the manifest would be written over
        // it.
        const string platform = "Android";
        try
        {
            if (!Directory.Exists(bundlesDir)) { error.WriteLine($"error: {bundlesDir}: no such folder"); return ExitCodes.Failed; }
            var bundles = new List<string>();
            // Ordinal order makes the sequence of checks, copies and manifest inputs independent
            // of the file system and the culture.
            foreach (var file in Directory.GetFiles(bundlesDir).Order(StringComparer.Ordinal))
            {
                string name = Path.GetFileName(file);
                // The leading bytes separate stray files from damaged bundles: a text file is
                // skipped with a warning, but a file that starts as a bundle and then does not
                // load fails the publish.
                if (!IsBundleFile(file)) { error.WriteLine($"warning: skipped {name} (not a bundle)"); continue; }
                if (!AssetNames.IsValid(name, out var why)) { error.WriteLine($"error: {file}: {why}"); return ExitCodes.Failed; }
                if (name == platform) { error.WriteLine($"error: {file}: \"{platform}\" is the manifest's name"); return ExitCodes.Failed; }
                var loaded = AssetBundle.LoadFromFile(file);   // a damaged bundle says why in the log
                if (loaded is null) { error.WriteLine($"error: {file}: not a whole bundle"); return ExitCodes.Failed; }
                // The bundle was loaded only to prove that it can be; the copy below works from
                // the file.
                loaded.Unload(true);
                bundles.Add(file);
            }
            // Without this check an empty folder, or one holding only stray files, would publish a
            // manifest that lists nothing.
            if (bundles.Count == 0) { error.WriteLine($"error: {bundlesDir}: no bundle files"); return ExitCodes.Failed; }

            string target = Path.Combine(outDir, "AssetBundles", platform);
            Directory.CreateDirectory(target);
            var published = new List<string>();
            foreach (var file in bundles)
            {
                string to = Path.Combine(target, Path.GetFileName(file));
                // Copying to a temporary name in the same folder and then renaming keeps a
                // half-copied file from appearing under the served name. For example, "maps" is
                // first written as "maps.publishing".
                string temp = to + ".publishing";
                File.Copy(file, temp, overwrite: true);
                File.Move(temp, to, overwrite: true);
                published.Add(to);
            }
            // Written after the copies, so that a client reading the new manifest finds the listed
            // bundles already in place. It is built from the published paths, not the source ones.
            AssetBundleBuilder.WriteManifest(Path.Combine(target, platform), published);
            output.WriteLine($"{Path.GetFullPath(target)}: {published.Count} bundles and the manifest \"{platform}\"");
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error.WriteLine("error: " + e.Message);
            return ExitCodes.Failed;
        }
    }

    /// <summary>
    /// True when the file starts with the eight-byte bundle signature. An empty or shorter file
    /// yields fewer bytes and gives false. This says nothing about the rest of the content, so
    /// RunPublish also loads the file.
    /// </summary>
    private static bool IsBundleFile(string file)
    {
        using var s = File.OpenRead(file);
        Span<byte> magic = stackalloc byte[8];
        return s.Read(magic) == magic.Length && magic.SequenceEqual(AssetBundleFormat.Magic);
    }

    /// <summary>
    /// Returns the text that follows the asset's name in the listing, starting with its extension.
    /// The problem stays null unless video metadata is present but unusable.
    /// </summary>
    private static string Describe(AssetBundleEntry e, out string? problem)
    {
        problem = null;
        // A video with no width counts as stored without metadata, as happens when FFmpeg is
        // absent at build time, and is not an error.
        if (e.type != AssetType.Video || !e.meta.ContainsKey("width")) return "." + e.extension;
        // Here width exists but the set as a whole does not parse, for instance when the frame
        // count is missing, so the asset is reported as broken.
        if (AssetBundleBuilder.VideoInfoOf(e.meta) is not VideoClipInfo v)
        {
            problem = "its video metadata is incomplete or out of range (width, height, frame rate and frame count are needed)";
            return "." + e.extension + "  (damaged video metadata)";
        }
        // The frame rate is printed as stored in the metadata, while the size and frame count come
        // from the parsed values: ".webm  1280x720 30 fps 300 frames".
        return string.Create(CultureInfo.InvariantCulture,
            $".{e.extension}  {v.width}x{v.height} {e.meta["frameRate"]} fps {v.frameCount} frames{(v.hasAlpha ? " alpha" : "")}");
    }
}
