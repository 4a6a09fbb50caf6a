/*
 * Times one set of bundles fetched from a local nginx by curl, by the engine's downloader and by
 * the game's pack loader, and prints the results against curl. Run publishes the bundles into a
 * temporary work folder, starts BenchNginx over it, and hands each way of fetching to
 * BestWithBytes, which calls it once unmeasured and then keeps the fastest run. A run that keeps
 * files writes them to a newly named folder, so an earlier run's files cannot serve it, and
 * deletes that folder after reading its clock. The server has to stop before the work folder goes,
 * which the scopes in Run ensure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Hollowmere.App.Commands;
using Hollowmere.App.Commands.Packs;

namespace Hollowmere.Bench;

/// <summary>
/// `packs`: both content packs fetched from nginx on 127.0.0.1, serving what `bundle publish`
/// wrote from the game's built bundles. Reports, best of several runs: `curl` of the same files
/// in one run (one connection, to /dev/null), the engine's bundle downloader on the same files
/// (each checked whole and entered into a bundle cache), and `packs fetch Intro "Chapter 2"`
/// (the game scene headless, frames on the real clock); and the bytes allocated (every thread)
/// per MB the downloader fetched. Needs nginx (Debian nginx-light), curl and the content build.
/// Run: dotnet run -c Release --project bench/Hollowmere.Bench -- packs [runs] [bundles folder]
/// </summary>
public static class PacksFetchBenchmark
{
    /// <summary>
    /// The bundles that curl and the downloader fetch, in this order. The list has to match what
    /// the two packs fetch, or the ratios to curl would compare different amounts of data. Each
    /// name must exist in the published Android folder, because Run reads each file's length there.
    /// </summary>
    private static readonly string[] packBundles =
        ["shared", "intro_scene", "hand_maiden_scream", "executioner_butcher_table", "executioner_noose", "emily_call", "amber_alert", "demon_guillotine", "mirror_fog"];

    /// <summary>
    /// Returns 0 after printing the figures, 1 when publishing fails and 2 when a tool or the
    /// bundle folder is missing. A first argument that is not an integer falls back to 5 runs; the
    /// count must be at least 1, since BestWithBytes needs a run to choose from.
    /// </summary>
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int r) ? r : 5;
        string bundles = args.Length > 1 ? args[1] : Path.Combine(RepoRoot(), "content", "build", "StreamingAssets", "Android");
        if (!File.Exists("/usr/sbin/nginx") || !File.Exists("/usr/bin/curl") || !Directory.Exists(bundles))
        {
            Console.Error.WriteLine($"needs /usr/sbin/nginx, /usr/bin/curl and the built bundles in {bundles}");
            return 2;
        }
        var work = Directory.CreateTempSubdirectory("hollowmere-packs-bench-").FullName;
        try
        {
            Hollowmere.Engine.Logging.Debug.SetSinks();
            string www = Path.Combine(work, "www");
            if (BundleCommands.RunPublish(bundles, www, TextWriter.Null, Console.Error) != 0) return 1;
            // The temporary folder is created for its owner alone on Unix, so nginx running as
            // another user could not even enter it until the modes are widened.
            OpenToWorker(work);
            // Declared inside the try block, so it is disposed, and the server stopped, before the
            // finally block deletes the folder it serves from.
            using var nginx = new BenchNginx(work, www);
            string baseUrl = $"http://127.0.0.1:{nginx.port}/AssetBundles";
            var manifest = AssetBundle.LoadFromFile(Path.Combine(www, "AssetBundles", "Android", "Android"))!.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
            // The query carries the bundle's hash; nginx picks a static file by its path alone, so
            // it serves the same file with or without it.
            var files = packBundles.Select(n => (name: n, hash: manifest.GetAssetBundleHash(n), url: $"{baseUrl}/Android/{n}?v={manifest.GetAssetBundleHash(n)}")).ToList();
            long bytes = packBundles.Sum(n => new FileInfo(Path.Combine(www, "AssetBundles", "Android", n)).Length);
            double mb = bytes / 1048576.0;
            Console.WriteLine($"both packs: {files.Count} bundles, {mb:F1} MB, nginx on 127.0.0.1; best of {runs} runs (after a warm-up)");

            var curlNull = BestWithBytes(runs, () => Curl(files.Select(f => f.url), null)).time;
            // This run, not the one to /dev/null, is the divisor of every ratio below, because the
            // game's ways of fetching also write their files to disk.
            var curl = BestWithBytes(runs, () => Curl(files.Select(f => f.url), Path.Combine(work, "curl-" + Guid.NewGuid().ToString("N")))).time;
            var (download, allocated) = BestWithBytes(runs, () => Downloader(work, files));
            var command = BestWithBytes(runs, () => Command(work, baseUrl)).time;
            var (packs, opening) = BestWithBytes(runs, () => PacksInSession(work, baseUrl));
            Console.WriteLine($"curl to /dev/null       : {curlNull.TotalSeconds,7:F3} s  ({mb / curlNull.TotalSeconds,6:F0} MB/s)");
            Console.WriteLine($"curl to files, one run  : {curl.TotalSeconds,7:F3} s  ({mb / curl.TotalSeconds,6:F0} MB/s)");
            // Bytes divided by MB and then by 1024 give KB per MB: 2,097,152 bytes allocated over
            // 100 MB print as 20.5.
            Console.WriteLine($"bundle downloader       : {download.TotalSeconds,7:F3} s  ({download / curl,5:F2}x curl), {allocated / mb / 1024.0,6:F1} KB allocated per MB");
            Console.WriteLine($"the game's pack fetch   : {packs.TotalSeconds,7:F3} s  ({packs / curl,5:F2}x curl): loader, packs and frames, after {opening / 1000.0:F0} ms opening the scene");
            Console.WriteLine($"packs fetch, in all     : {command.TotalSeconds,7:F3} s  ({command / curl,5:F2}x curl)");
            return 0;
        }
        finally
        {
            // The sinks are process-wide, so logging to the console is put back on failure as well
            // as on success.
            Hollowmere.Engine.Logging.Debug.SetSinks(new ConsoleLogSink());
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The fastest run, with the second value of that same run.</summary>
    private static (TimeSpan time, long bytes) BestWithBytes(int runs, Func<(TimeSpan, long)> once)
    {
        // The result is dropped, but an exception here still ends the benchmark before any
        // measured run.
        once();   // warm-up: the JIT, the page cache, the first connection
        // Select is lazy, so the runs happen one after another as MinBy asks for them. Only the
        // time decides: the byte count may not be the lowest seen, but it belongs to the chosen
        // run.
        return Enumerable.Range(0, runs).Select(_ => once()).MinBy(a => a.Item1);
    }

    /// <summary>curl fetching every URL over one connection, to files in <paramref name="folder"/> (as the game keeps them) or to /dev/null.</summary>
    private static (TimeSpan, long) Curl(IEnumerable<string> urls, string? folder)
    {
        if (folder is not null) Directory.CreateDirectory(folder);
        var info = new ProcessStartInfo("/usr/bin/curl") { UseShellExecute = false };
        // Silent, but errors are still printed, and an HTTP error status counts as a failure
        // instead of its error page being saved as a bundle.
        info.ArgumentList.Add("-sSf");
        int i = 0;
        foreach (var u in urls)
        {
            info.ArgumentList.Add("-o");
            // Each -o pairs with the URL added after it. Files are named 0, 1, 2 and so on, since
            // the URLs end in a query; the counter stays at 0 for /dev/null.
            info.ArgumentList.Add(folder is null ? "/dev/null" : Path.Combine(folder, (i++).ToString(CultureInfo.InvariantCulture)));
            info.ArgumentList.Add(u);
        }
        // Starting curl is part of the measured time; deleting its files comes after the clock is
        // read.
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)) || p.ExitCode != 0) throw new InvalidOperationException("curl failed");
        var time = watch.Elapsed;
        if (folder is not null) Directory.Delete(folder, recursive: true);
        return (time, 0);
    }

    /// <summary>The engine's downloader, one bundle after another as the loader asks for them, polled every millisecond.</summary>
    private static (TimeSpan, long) Downloader(string work, List<(string name, Hash128 hash, string url)> files)
    {
        // An empty cache for each run, so that every bundle comes over HTTP and not from disk.
        string cacheFolder = Path.Combine(work, "cache-" + Guid.NewGuid().ToString("N"));
        var downloader = new HttpBundleDownloader(new FolderBundleCache(cacheFolder));
        using var pause = new ManualResetEventSlim();
        // The precise count makes the runtime gather every thread's figures, which takes time, so
        // it is read before the watch starts and again only after the time is taken.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var watch = Stopwatch.StartNew();
        foreach (var (name, hash, url) in files)
        {
            var request = downloader.GetAssetBundle(url, name, hash);
            while (!request.isDone) pause.Wait(1);
            if (request.result != WebRequestResult.Success) throw new InvalidOperationException($"{name}: {request.error}");
            // Unloaded before the next request, so the bundles do not pile up in memory during a
            // run.
            request.assetBundle!.Unload(true);
        }
        var time = watch.Elapsed;
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Directory.Delete(cacheFolder, recursive: true);
        return (time, allocated);
    }

    /// <summary>
    /// Runs the command in this process, with a new content folder and new XDG folders, and times
    /// the whole call, opening the scene included. The second value is unused and is 0.
    /// </summary>
    private static (TimeSpan, long) Command(string work, string baseUrl)
    {
        string cache = Path.Combine(work, "xdg-" + Guid.NewGuid().ToString("N"));
        // These variables belong to the whole process, so they have to be set before the command
        // starts looking for its folders.
        foreach (var v in new[] { "XDG_CACHE_HOME", "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME" }) Environment.SetEnvironmentVariable(v, Path.Combine(cache, v));
        Directory.CreateDirectory(Path.Combine(cache, "content"));
        var watch = Stopwatch.StartNew();
        int code = PacksCommands.RunFetch(["Intro", "Chapter 2"], baseUrl, Path.Combine(cache, "content"), TextWriter.Null, Console.Error, onTerminal: false);
        var time = watch.Elapsed;
        if (code != 0) throw new InvalidOperationException("packs fetch failed");
        Directory.Delete(cache, recursive: true);
        return (time, 0);
    }

    /// <summary>Both packs through the game's loader in an open session; the second value is the opening's time in microseconds.</summary>
    private static (TimeSpan, long) PacksInSession(string work, string baseUrl)
    {
        string cache = Path.Combine(work, "xdg-" + Guid.NewGuid().ToString("N"));
        foreach (var v in new[] { "XDG_CACHE_HOME", "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME" }) Environment.SetEnvironmentVariable(v, Path.Combine(cache, v));
        Directory.CreateDirectory(Path.Combine(cache, "content"));
        var open = Stopwatch.StartNew();
        TimeSpan time;
        using (var session = new PackSession(baseUrl, Path.Combine(cache, "content")))
        {
            if (!session.WaitForManifest(out string why)) throw new InvalidOperationException(why);
            // Whole microseconds, to fit the long that BestWithBytes carries: 812.4 ms becomes
            // 812,400, and Run divides by 1000 to print 812 ms.
            long opening = (long)(open.Elapsed.TotalMilliseconds * 1000);
            var done = 0;
            var watch = Stopwatch.StartNew();
            // Only a successful pack raises the count, so the 2 awaited below means that both
            // packs arrived; it has to follow the number of packs in contentPackList.
            foreach (var pack in ContentPacks.ContentPack.contentPackList) pack.DownloadContentPackUpdate((_, _) => { }, (_, ok) => { if (ok) done++; });
            session.RunUntil(() => done == 2);
            time = watch.Elapsed;
            Directory.Delete(cache, recursive: true);
            return (time, opening);
        }
    }

    /// <summary>
    /// Climbs from the program's folder until it finds the solution file, so the default bundle
    /// path does not depend on where the command is run; without one, the current directory is
    /// used.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Hollowmere.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>
    /// Sets every folder below and including the given one to 0777 (0x1FF) and every file to 0644
    /// (0x1A4), so nginx can write its log and pid file as another user. It reaches only what
    /// exists at the time, hence a second call once the nginx folder is written.
    /// </summary>
    private static void OpenToWorker(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var dir in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories).Append(folder))
            File.SetUnixFileMode(dir, (UnixFileMode)0x1FF);
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(file, (UnixFileMode)0x1A4);
    }

    /// <summary>nginx on a free port serving the published folder, as an unprivileged user.</summary>
    private sealed class BenchNginx : IDisposable
    {
        private readonly Process process;
        public int port { get; }

        public BenchNginx(string work, string root)
        {
            // Binding to port 0 makes the system choose a free port; the probe is stopped before
            // nginx starts, so that nginx can bind it.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            string prefix = Path.Combine(work, "nginx");
            Directory.CreateDirectory(prefix);
            // With two dollar signs only doubled braces are filled in, so nginx's own single
            // braces stay as text. Running in the foreground without a master process keeps the
            // server in the one process that Dispose kills. The temporary paths lie under the
            // prefix because an unprivileged user may not write to the default ones.
            File.WriteAllText(Path.Combine(prefix, "nginx.conf"), $$"""
                daemon off; master_process off; worker_processes 1;
                error_log {{prefix}}/error.log warn; pid {{prefix}}/nginx.pid;
                events { worker_connections 64; }
                http {
                    access_log off; default_type application/octet-stream; sendfile on; tcp_nopush on;
                    client_body_temp_path {{prefix}}/b; proxy_temp_path {{prefix}}/p; fastcgi_temp_path {{prefix}}/f; uwsgi_temp_path {{prefix}}/u; scgi_temp_path {{prefix}}/s;
                    server { listen 127.0.0.1:{{port}}; root {{root}}; }
                }
                """);
            OpenToWorker(work);
            bool asRoot = Environment.UserName == "root";
            var info = new ProcessStartInfo(asRoot ? "/usr/bin/setpriv" : "/usr/sbin/nginx") { UseShellExecute = false };
            // setpriv changes the user and group, drops the extra groups and then becomes nginx,
            // so the process held here is still the server itself.
            if (asRoot) foreach (var a in new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", "/usr/sbin/nginx" }) info.ArgumentList.Add(a);
            foreach (var a in new[] { "-p", prefix, "-c", Path.Combine(prefix, "nginx.conf") }) info.ArgumentList.Add(a);
            process = Process.Start(info)!;
            using var pause = new ManualResetEventSlim();
            // Tries about every 10 ms, at most 500 times, so roughly 5 s. If nginx never answers,
            // the constructor still returns and the first curl run throws.
            for (int i = 0; i < 500 && !Answers(); i++) pause.Wait(10);
        }

        /// <summary>
        /// A completed connection is enough; no request is sent. A refused one means that nginx is
        /// not listening yet.
        /// </summary>
        private bool Answers()
        {
            try { using var c = new TcpClient(); c.Connect(IPAddress.Loopback, port); return true; }
            catch (SocketException) { return false; }
        }

        public void Dispose()
        {
            // Waiting after the kill lets the process let go of its files before the work folder
            // is deleted.
            process.Kill();
            process.WaitForExit(TimeSpan.FromSeconds(10));
            process.Dispose();
        }
    }
}
