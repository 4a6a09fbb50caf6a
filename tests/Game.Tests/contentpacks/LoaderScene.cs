using System.Text;
using ContentPacks;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Game.Tests.contentpacks;

/// <summary>One finished request as a caller saw it.</summary>
public sealed record Completion(string name, AssetBundleWebRequest? webRequest, AssetBundleCreateRequest? createRequest, bool success, float gameTime);

/// <summary>
/// A world with an asset bundle loader over temporary folders: the package's streaming assets,
/// the persistent data folder and the bundle cache. Frames run on a manual clock; between two
/// frames the scene waits until every download has finished or waits, quiet, for the test
/// server's next game time, so the frame a download ends in depends on game time alone.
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
    /// <summary>The server the loader fetches from, when it is the test's own.</summary>
    public TestContentServer? server;
    private RecordingDownloader downloads = null!;
    private readonly Dictionary<RecordingDownloader.Recorded, TestContentServer.Exchange> exchanges = new();

    /// <summary>A frame of game time.</summary>
    public const float Frame = 1f / 30f;
    /// <summary>The most a download may take between two frames to finish or go quiet.</summary>
    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(10);

    public LoaderScene()
    {
        HeadlessDevices.AddTo(world.services);
        Directory.CreateDirectory(root);
        Settings.Use(new MemorySettingsStore());
        Debug.SetSinks(log);
        AssetBundle.cacheFolder = Path.Combine(root, "cache");
        cache = new FolderBundleCache(Path.Combine(root, "cache"));
        UseDownloader(HttpBundleDownloader.DefaultMaxBundleBytes);
    }

    /// <summary>Downloads over HTTP with the given ceiling for a bundle the manifest gives no size of.</summary>
    public void UseDownloader(long maxBundleBytes) =>
        BundleDownloads.current = downloads = new RecordingDownloader(new HttpBundleDownloader(cache, maxBundleBytes));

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

    /// <summary>Adds the loader fetching from the test's server, whose waits then follow this world's clock.</summary>
    public AssetBundleLoader Start(TestContentServer contentServer)
    {
        server = contentServer;
        contentServer.clock = () => world.timeAsDouble;
        return Start(contentServer.baseUrl);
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

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxGameSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> done, float maxGameSeconds = 120f, float frame = Frame)
    {
        double until = world.timeAsDouble + maxGameSeconds;
        while (!done())
        {
            if (world.timeAsDouble >= until) throw new TimeoutException($"the loader did not get there within {maxGameSeconds} game seconds");
            world.Step(frame);
            Settle();
        }
    }

    /// <summary>
    /// Waits until each download has finished or waits, quiet, for a game time to come (an aborted
    /// one until it has finished).
    /// </summary>
    public void Settle()
    {
        server?.Tick();
        var open = downloads.open;
        if (!SpinWait.SpinUntil(() => open.All(Quiet), SettleLimit))
            throw new TimeoutException($"the download of {open.First(r => !Quiet(r)).url} neither finished nor went quiet within {SettleLimit.TotalSeconds} s");
        open.RemoveAll(r => r.isDone);
        foreach (var r in exchanges.Keys.Where(r => r.isDone).ToList()) exchanges.Remove(r);
    }

    private bool Quiet(RecordingDownloader.Recorded request)
    {
        if (request.isDone) return true;
        if (server is null || request.aborted) return false;
        if (!exchanges.TryGetValue(request, out var exchange))
        {
            if (server.Claim(Uri.UnescapeDataString(new Uri(request.url).AbsolutePath)) is not { } claimed) return false;
            exchanges[request] = exchange = claimed;
        }
        return exchange.quiet && request.downloadedBytes == exchange.bodyBytesSent;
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
