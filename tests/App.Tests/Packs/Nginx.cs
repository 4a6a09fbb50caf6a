using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Hollowmere.App.Tests.Packs;

/// <summary>
/// A real nginx (Debian nginx-light) on a free port of 127.0.0.1 with a configuration of its own in
/// a temporary folder, run as an unprivileged user: either the origin serving a folder that
/// `bundle publish` wrote (optionally rate-limited), or a caching edge (proxy_cache) in front of
/// an origin, as a CDN would be. Each writes an access log of method, URI, status, body bytes,
/// the conditional and range headers and the edge's cache status.
/// </summary>
public sealed class Nginx : IDisposable
{
    public const string Program = "/usr/sbin/nginx";
    public static bool available => File.Exists(Program);

    private readonly string prefix;
    private readonly string config;
    private Process? process;

    public int port { get; }
    public string baseUrl => $"http://127.0.0.1:{port}/AssetBundles";
    public string accessLog => Path.Combine(prefix, "access.log");

    private Nginx(string prefix, int port, Func<string, int, string> server)
    {
        this.prefix = prefix;
        this.port = port;
        Directory.CreateDirectory(Path.Combine(prefix, "tmp"));
        config = Path.Combine(prefix, "nginx.conf");
        File.WriteAllText(config, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            error_log {{prefix}}/error.log warn;
            pid {{prefix}}/nginx.pid;
            events { worker_connections 64; }
            http {
                log_format probe '$request_method $request_uri $status $body_bytes_sent inm="$http_if_none_match" range="$http_range" cache=$upstream_cache_status';
                access_log {{prefix}}/access.log probe;
                client_body_temp_path {{prefix}}/tmp/body;
                proxy_temp_path {{prefix}}/tmp/proxy;
                fastcgi_temp_path {{prefix}}/tmp/fastcgi;
                uwsgi_temp_path {{prefix}}/tmp/uwsgi;
                scgi_temp_path {{prefix}}/tmp/scgi;
                default_type application/octet-stream;
            {{server(prefix, port)}}
            }
            """);
        OpenToWorkers(prefix);
        Start();
    }

    /// <summary>The origin: serves <paramref name="publishedRoot"/> (holding AssetBundles/Android/) with the headers docs/content-server.md gives.</summary>
    public static Nginx Origin(string publishedRoot, string? limitRate = null) =>
        new(NewPrefix("origin"), FreePort(), (_, port) => $$"""
                # The manifest is always revalidated; a bundle asked for by version (?v=HASH) never changes.
                map $arg_v $bundle_cache_control {
                    ""      "no-cache";
                    default "public, max-age=31536000, immutable";
                }
                server {
                    listen 127.0.0.1:{{port}};
                    root {{publishedRoot}};
                    location = /AssetBundles/Android/Android {
                        add_header Cache-Control "no-cache" always;
                    }
                    location /AssetBundles/ {
                        add_header Cache-Control $bundle_cache_control always;
                        {{(limitRate is null ? "" : $"limit_rate {limitRate};")}}
                    }
                }
            """);

    /// <summary>A caching edge in front of <paramref name="origin"/>.</summary>
    public static Nginx Edge(Nginx origin) =>
        new(NewPrefix("edge"), FreePort(), (prefix, port) => $$"""
                proxy_cache_path {{prefix}}/cache levels=1:2 keys_zone=edge:1m max_size=100m inactive=1d use_temp_path=off;
                server {
                    listen 127.0.0.1:{{port}};
                    location / {
                        proxy_pass http://127.0.0.1:{{origin.port}};
                        proxy_cache edge;
                        proxy_cache_revalidate on;
                        proxy_cache_lock on;
                        add_header X-Cache-Status $upstream_cache_status always;
                    }
                    # The manifest passes through uncached, its If-None-Match with it: the origin answers 304.
                    location = /AssetBundles/Android/Android {
                        proxy_pass http://127.0.0.1:{{origin.port}};
                        proxy_cache off;
                    }
                }
            """);

    /// <summary>The access log's lines so far.</summary>
    public string[] Log() => File.Exists(accessLog) ? File.ReadAllLines(accessLog) : [];

    public void Start()
    {
        if (process is { HasExited: false }) return;
        bool root = Environment.UserName == "root";
        var info = new ProcessStartInfo(root ? "/usr/bin/setpriv" : Program) { RedirectStandardError = true, UseShellExecute = false };
        if (root) foreach (var a in new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", Program }) info.ArgumentList.Add(a);
        foreach (var a in new[] { "-p", prefix, "-c", config }) info.ArgumentList.Add(a);
        process = Process.Start(info)!;
        var watch = Stopwatch.StartNew();
        while (!Answers())
        {
            if (process.HasExited) throw new InvalidOperationException($"nginx did not start: {process.StandardError.ReadToEnd()} {ErrorLog()}");
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("nginx did not start listening: " + ErrorLog());
            using var pause = new ManualResetEventSlim();
            pause.Wait(20);
        }
    }

    /// <summary>Stops the server at once, as if it had gone away.</summary>
    public void Stop()
    {
        if (process is null || process.HasExited) return;
        process.Kill();
        process.WaitForExit(TimeSpan.FromSeconds(10));
    }

    public void Dispose()
    {
        Stop();
        process?.Dispose();
        try { Directory.Delete(prefix, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string ErrorLog()
    {
        string path = Path.Combine(prefix, "error.log");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    private bool Answers()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException) { return false; }
    }

    private static string NewPrefix(string role) => Directory.CreateTempSubdirectory($"hollowmere-nginx-{role}-").FullName;

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>nginx's worker runs as "nobody" when the tests run as root: its folder must be open to it.</summary>
    public static void OpenToWorkers(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        var open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        foreach (var dir in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories).Append(folder))
            File.SetUnixFileMode(dir, open);
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Every folder above it must let the worker through as well (temporary folders are made private).
        for (var up = Directory.GetParent(folder); up is not null && up.FullName != Path.GetTempPath().TrimEnd('/'); up = up.Parent)
            File.SetUnixFileMode(up.FullName, File.GetUnixFileMode(up.FullName) | UnixFileMode.OtherExecute);
    }
}
