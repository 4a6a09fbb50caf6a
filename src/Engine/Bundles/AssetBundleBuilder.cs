using System.Globalization;
using System.IO.Hashing;

namespace Hollowmere.Engine.Bundles;

/// <summary>A file to put into a bundle under a name and type.</summary>
public sealed record AssetSource(string name, AssetType type, string path, IReadOnlyDictionary<string, string>? meta = null);

/// <summary>
/// The path is absolute, and contentHash equals the hash stored in the bundle's header. Write
/// leaves skipped empty; Build fills it in.
/// </summary>
public sealed record AssetBundleBuildResult(string path, string bundleName, IReadOnlyList<AssetBundleEntry> entries, Hash128 contentHash, IReadOnlyList<string> skipped);

/// <summary>
/// Builds bundle files. Names come from file names without their extension, types from the
/// extension; names that could escape an extraction folder, and duplicates, stop the build. So do
/// a source that is not a regular file (a pipe would block the build, a link to /dev/zero fill the
/// disk) and anything the reader would refuse (more assets than it takes, an index or a text too
/// long, an asset too large to read): a bundle that is written always loads. The output is written
/// to a temporary file of this process, renamed into place at the end and removed on any failure;
/// one left by a build that was killed is removed by the next build of that output.
/// </summary>
public static class AssetBundleBuilder
{
    /// <summary>Every file of a folder (and its subfolders) that a bundle takes; others are listed in <paramref name="skipped"/>.</summary>
    public static List<AssetSource> Collect(string sourceDir, List<string> skipped)
    {
        if (!Directory.Exists(sourceDir)) throw new DirectoryNotFoundException($"no such folder: {sourceDir}");
        var list = new List<AssetSource>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in SourceFiles(sourceDir, skipped).Order(StringComparer.Ordinal))
        {
            string fileName = Path.GetFileName(file);
            if (fileName.StartsWith('.')) continue;
            string ext = Path.GetExtension(file).TrimStart('.').ToLowerInvariant();
            var type = AssetBundleFormat.TypeOfExtension(ext);
            if (type is null) { skipped.Add(Path.GetRelativePath(sourceDir, file)); continue; }
            string name = Path.GetFileNameWithoutExtension(file);
            if (!AssetNames.IsValid(name, out var why)) throw new InvalidDataException($"{file}: {why}");
            if (seen.TryGetValue(name, out var other)) throw new InvalidDataException($"two files give the asset name \"{name}\": {other} and {file}");
            seen[name] = file;
            list.Add(new AssetSource(name, type.Value, file, new Dictionary<string, string> { ["ext"] = ext }));
        }
        return list;
    }

    /// <summary>The files below a folder; links to folders are not followed (a link to a parent would never end), and are listed as skipped.</summary>
    private static IEnumerable<string> SourceFiles(string dir, List<string> skipped, string? root = null)
    {
        root ??= dir;
        foreach (var file in Directory.EnumerateFiles(dir)) yield return file;
        foreach (var sub in Directory.EnumerateDirectories(dir))
        {
            if (new DirectoryInfo(sub).LinkTarget is not null)
            {
                skipped.Add(Path.GetRelativePath(root, sub) + " (a link to a folder)");
                continue;
            }
            foreach (var file in SourceFiles(sub, skipped, root)) yield return file;
        }
    }

    public static AssetBundleBuildResult Build(string sourceDir, string outFile, IVideoBackend? videoProbe = null, Action<int, int, string>? progress = null)
    {
        var skipped = new List<string>();
        var sources = Collect(sourceDir, skipped);
        // The bundle name drops the extension: out/town.bundle is named "town", while a manifest
        // lists it by file name, "town.bundle".
        var result = Write(outFile, Path.GetFileNameWithoutExtension(outFile), sources, videoProbe, progress);
        return result with { skipped = skipped };
    }

    /// <summary>Writes a bundle of the given sources (in their order) to <paramref name="outFile"/>, through a temporary file.</summary>
    public static AssetBundleBuildResult Write(string outFile, string bundleName, IReadOnlyList<AssetSource> sources,
        IVideoBackend? videoProbe = null, Action<int, int, string>? progress = null)
    {
        if (sources.Count > AssetBundleFormat.MaxEntries)
            throw new InvalidDataException($"{sources.Count} assets: a bundle holds at most {AssetBundleFormat.MaxEntries}");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sources)
        {
            if (!AssetNames.IsValid(s.name, out var why)) throw new InvalidDataException($"{s.path}: {why}");
            if (!names.Add(s.name)) throw new InvalidDataException($"two assets are named \"{s.name}\"");
            // Read whole into memory at load, except videos, which are copied out in pieces.
            long most = s.type == AssetType.Video ? long.MaxValue : Array.MaxLength;
            if (LimitedFile.Problem(s.path, most) is { } problem) throw new InvalidDataException($"{s.path}: {problem}");
        }
        string full = Path.GetFullPath(outFile);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string tempPrefix = Path.GetFileName(full) + ".";
        StaleTemporaryFiles.Remove(dir, tempPrefix);
        string temp = Path.Combine(dir, $"{tempPrefix}{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp");
        var entries = new List<AssetBundleEntry>();
        try
        {
            using (var output = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 20))
            {
                output.Write(new byte[AssetBundleFormat.HeaderSize]);
                var buffer = new byte[1 << 20];
                for (int i = 0; i < sources.Count; i++)
                {
                    var s = sources[i];
                    progress?.Invoke(i, sources.Count, s.name);
                    var meta = new Dictionary<string, string>(s.meta ?? new Dictionary<string, string>());
                    if (!meta.ContainsKey("ext")) meta["ext"] = Path.GetExtension(s.path).TrimStart('.').ToLowerInvariant();
                    if (s.type == AssetType.Video && videoProbe is not null) AddVideoInfo(s, meta, videoProbe);
                    if (s.type == AssetType.Model) CheckModel(s);
                    long offset = output.Position;
                    var hasher = new XxHash128();
                    using (var input = new FileStream(s.path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 20))
                    {
                        int n;
                        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
                        {
                            hasher.Append(buffer.AsSpan(0, n));
                            output.Write(buffer, 0, n);
                        }
                    }
                    entries.Add(new AssetBundleEntry(s.name, s.type, meta, offset, output.Position - offset, Hash128.Of(hasher)));
                }
                long indexOffset = output.Position;
                byte[] index = AssetBundleFormat.WriteIndex(bundleName, entries);
                if (index.Length > AssetBundleFormat.MaxIndexLength)
                    throw new InvalidDataException($"the index is {index.Length} bytes, more than the {AssetBundleFormat.MaxIndexLength} a reader takes");
                output.Write(index);
                var header = new AssetBundleFormat.Header(entries.Count, indexOffset, index.Length, Hash128.Of(index));
                var head = new byte[AssetBundleFormat.HeaderSize];
                AssetBundleFormat.WriteHeader(head, header);
                output.Position = 0;
                output.Write(head);
                output.Flush(flushToDisk: true);
                progress?.Invoke(sources.Count, sources.Count, "");
                File.Move(temp, full, overwrite: true);
                return new AssetBundleBuildResult(full, bundleName, entries, header.contentHash, []);
            }
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>A manifest bundle: one asset "AssetBundleManifest" listing each bundle file's name and content hash.</summary>
    public static AssetBundleBuildResult WriteManifest(string outFile, IEnumerable<string> bundleFiles)
    {
        var manifest = AssetBundleManifest.FromBundleFiles(bundleFiles);
        // Write takes its sources by path, so the manifest's JSON has to exist as a file until the
        // bundle is written.
        string json = Path.GetFullPath(outFile) + ".manifest.json";
        File.WriteAllText(json, manifest.ToJson());
        try
        {
            return Write(outFile, Path.GetFileNameWithoutExtension(outFile),
                [new AssetSource(AssetBundleManifest.AssetName, AssetType.Manifest, json, new Dictionary<string, string> { ["ext"] = "json" })]);
        }
        finally { File.Delete(json); }
    }

    /// <summary>
    /// The keys set here are the ones VideoInfoOf looks up, so a renamed key or changed number
    /// format must be changed in both.
    /// </summary>
    private static void AddVideoInfo(AssetSource s, Dictionary<string, string> meta, IVideoBackend probe)
    {
        var info = probe.Probe(s.path, out var error) ?? throw new InvalidDataException($"{s.path}: not a readable video ({error})");
        var inv = CultureInfo.InvariantCulture;
        meta["width"] = info.width.ToString(inv);
        meta["height"] = info.height.ToString(inv);
        // "R" with the invariant culture gives text that parses back to the same number, such as
        // "23.976", even where the local decimal sign is a comma.
        meta["frameRate"] = info.frameRate.ToString("R", inv);
        meta["frameCount"] = info.frameCount.ToString(inv);
        meta["alpha"] = info.hasAlpha ? "1" : "0";
        meta["audio"] = info.hasAudio ? "1" : "0";
        meta["codec"] = info.codec;
    }

    private static void CheckModel(AssetSource s)
    {
        // ModelDataProblem returns null for a usable model. A buffer whose uri is "scene.bin"
        // stops the build here, because that file would not be in the bundle.
        if (AssetDecoders.ModelDataProblem(File.ReadAllBytes(s.path)) is string problem)
            throw new InvalidDataException($"{s.path}: not a usable model: {problem}");
    }

    /// <summary>The video metadata an entry holds, or null when any of it is missing or out of range.</summary>
    public static VideoClipInfo? VideoInfoOf(IReadOnlyDictionary<string, string> meta)
    {
        var inv = CultureInfo.InvariantCulture;
        // Videos packed without a probe lack these keys unless their source supplied them, and so
        // give null.
        if (!meta.TryGetValue("width", out var w) || !meta.TryGetValue("height", out var h)
            || !meta.TryGetValue("frameRate", out var r) || !meta.TryGetValue("frameCount", out var n)) return null;
        if (!int.TryParse(w, inv, out var width) || !int.TryParse(h, inv, out var height)
            || !double.TryParse(r, NumberStyles.Float, inv, out var rate) || !long.TryParse(n, inv, out var count)) return null;
        // Parsing accepts "NaN", which would pass the rate <= 0 test, so finiteness is checked
        // separately.
        if (width <= 0 || height <= 0 || !double.IsFinite(rate) || rate <= 0 || count <= 0) return null;
        // These three are optional: when missing they read as no alpha, no audio and an empty
        // codec.
        return new VideoClipInfo(width, height, rate, count,
            meta.GetValueOrDefault("alpha") == "1", meta.GetValueOrDefault("audio") == "1", meta.GetValueOrDefault("codec") ?? "");
    }
}
