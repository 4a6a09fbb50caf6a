using System.Diagnostics;
using System.Text;
using ContentPacks;
using Hollowmere.Engine;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Game.Tests.contentpacks;

/// <summary>One finished request as a caller saw it.</summary>
public sealed record Completion(string name, AssetBundleWebRequest? webRequest, AssetBundleCreateRequest? createRequest, bool success, float gameTime);

/// <summary>
/// A world with an asset bundle loader over temporary folders: the package's streaming assets,
/// the persistent data folder and the bundle cache. Frames run on a manual clock advanced by
/// the real time that passed, since downloads and file reads finish on other threads.
/// </summary>
public sealed class LoaderScene : IDisposable
{
    public readonly string root = Path.Combine(Path.GetTempPath(), "hollowmere-loader-tests-" + Guid.NewGuid().ToString("N"));
    public readonly World world = new(new ManualClock());
    public readonly MemoryLogSink log = new();
    public readonly List<Completion> completions = new();
    public readonly List<(string name, float progress, float gameTime)> progress = new();
    public readonly FolderBundleCache cache;
    public AssetBundleLoader loader = null!;

    public LoaderScene()
    {
        HeadlessDevices.AddTo(world.services);
        Directory.CreateDirectory(root);
        Settings.Use(new MemorySettingsStore());
        Debug.SetSinks(log);
        AssetBundle.cacheFolder = Path.Combine(root, "cache");
        cache = new FolderBundleCache(Path.Combine(root, "cache"));
        BundleDownloads.current = new HttpBundleDownloader(cache);
    }

    public string streamingAssets => Path.Combine(root, "StreamingAssets");
    public string persistentData => Path.Combine(root, "data");

    /// <summary>Adds the loader; with a server URL it fetches from the server, else from the package.</summary>
    public AssetBundleLoader Start(string serverUrl = "")
    {
        loader = new GameObject("AssetBundleLoader").AddService<AssetBundleLoader>();
        loader.streamingAssetsPath = streamingAssets;
        loader.persistentDataPath = persistentData;
        loader.serverUrl = serverUrl;
        return loader;
    }

    /// <summary>A small bundle holding one text asset "note" with the given text.</summary>
    public byte[] Bundle(string name, string text = "behind you")
    {
        string src = Path.Combine(root, "src", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(src);
        File.WriteAllText(Path.Combine(src, "note.txt"), text);
        string file = Path.Combine(src, name);
        AssetBundleBuilder.Write(file, name, [new AssetSource("note", AssetType.Text, Path.Combine(src, "note.txt"), new Dictionary<string, string> { ["ext"] = "txt" })]);
        return File.ReadAllBytes(file);
    }

    /// <summary>The manifest bundle "Android" listing the given bundles.</summary>
    public byte[] Manifest(params (string name, byte[] bundle)[] bundles)
    {
        string dir = Path.Combine(root, "manifest-src", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var files = bundles.Select(b => { var f = Path.Combine(dir, b.name); File.WriteAllBytes(f, b.bundle); return f; }).ToList();
        string manifest = Path.Combine(dir, "out", "Android");
        Directory.CreateDirectory(Path.GetDirectoryName(manifest)!);
        AssetBundleBuilder.WriteManifest(manifest, files);
        return File.ReadAllBytes(manifest);
    }

    /// <summary>A manifest bundle as an older publisher wrote it: names and hashes, no sizes.</summary>
    public byte[] ManifestWithoutSizes(params (string name, byte[] bundle)[] bundles)
    {
        string dir = Path.Combine(root, "manifest-src", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string json = Path.Combine(dir, "manifest.json");
        File.WriteAllText(json, new AssetBundleManifest(bundles.Select(b => new KeyValuePair<string, Hash128>(b.name, HashOf(b.bundle)))).ToJson());
        string manifest = Path.Combine(dir, "Android");
        AssetBundleBuilder.Write(manifest, "Android",
            [new AssetSource(AssetBundleManifest.AssetName, AssetType.Manifest, json, new Dictionary<string, string> { ["ext"] = "json" })]);
        return File.ReadAllBytes(manifest);
    }

    public static Hash128 HashOf(byte[] bundle) => AssetBundleFormat.ReadHeader(bundle, bundle.Length).contentHash;

    public void PutInPackage(string name, byte[] bundle)
    {
        string dir = Path.Combine(streamingAssets, "Android");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, name), bundle);
    }

    public void Request(string name) =>
        loader.LoadAssetBundle(name, (n, p) => progress.Add((n, p, world.time)),
            (n, web, create, ok) => completions.Add(new Completion(n, web, create, ok, world.time)));

    /// <summary>Runs frames until <paramref name="done"/> holds, each frame as long as the real time it took.</summary>
    public void RunUntil(Func<bool> done, double maxRealSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        double last = 0;
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > maxRealSeconds) throw new TimeoutException("the loader did not get there in time");
            Thread.Sleep(5);
            double now = watch.Elapsed.TotalSeconds;
            world.Step((float)(now - last));
            last = now;
        }
    }

    /// <summary>Runs frames whose game time is <paramref name="scale"/> times the real time they took (a clock running fast).</summary>
    public void RunScaled(Func<bool> done, double scale, double maxRealSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        double last = 0;
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > maxRealSeconds) throw new TimeoutException("the loader did not get there in time");
            Thread.Sleep(5);
            double now = watch.Elapsed.TotalSeconds;
            world.Step((float)((now - last) * scale));
            last = now;
        }
    }

    /// <summary>Runs frames of <paramref name="step"/> game seconds (a fast clock), with a short real pause in each.</summary>
    public void RunFast(Func<bool> done, float step, double maxRealSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > maxRealSeconds) throw new TimeoutException("the loader did not get there in time");
            Thread.Sleep(2);
            world.Step(step);
        }
    }

    public int LogLines(string fragment) { lock (log.lines) return log.lines.Count(l => l.Contains(fragment, StringComparison.Ordinal)); }

    /// <summary>The files of one bundle's cache folder, versions and any temporary leftovers.</summary>
    public string[] CacheFiles(string name)
    {
        string dir = Path.Combine(cache.folder, name);
        return Directory.Exists(dir) ? Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).ToArray() : [];
    }

    /// <summary>Every file of the scene's folders outside the bundle cache, in order.</summary>
    public string[] FilesOutsideCache() => Directory.GetFiles(root, "*", SearchOption.AllDirectories)
        .Where(f => !f.StartsWith(cache.folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        world.DestroyAll();
        // A bundle copy still being written there would keep the folder from going.
        WorkerTasks.WaitForAll();
        AssetBundle.cacheFolder = null!;
        Debug.SetSinks(new ConsoleLogSink());
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    public static string Text(AssetBundle? bundle) => bundle?.LoadAsset<TextAsset>("note")?.text ?? "(no bundle)";

    public static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);
}
