using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Hollowmere.Game.Tests.contentpacks;

/// <summary>How the test server answers one request for a path.</summary>
public abstract record Reply
{
    /// <summary>The whole body with its length.</summary>
    public sealed record Serve(byte[] body) : Reply;
    /// <summary>A status line and an empty body.</summary>
    public sealed record Status(int code, string reason) : Reply;
    /// <summary>Announces the whole body, sends its first bytes, then stays silent with the connection open.</summary>
    public sealed record StallAfter(byte[] body, int bytes) : Reply;
    /// <summary>The body in <paramref name="chunks"/> pieces, one every <paramref name="everyGameSeconds"/> of game time.</summary>
    public sealed record Trickle(byte[] body, int chunks, double everyGameSeconds) : Reply;
    /// <summary>Announces the whole body, sends its first bytes, then resets the connection.</summary>
    public sealed record DropAfter(byte[] body, int bytes, string? etag = null) : Reply;
    /// <summary>Announces the whole body, sends its first bytes, then closes the connection as if done.</summary>
    public sealed record Truncate(byte[] body, int bytes) : Reply;
    /// <summary>
    /// Zeros as fast as the client takes them, announcing <paramref name="declaredLength"/> (or no
    /// length when null); the server gives up after <paramref name="sendAtMost"/> bytes, so a
    /// client without a limit fills a test's disk only so far.
    /// </summary>
    public sealed record Flood(long? declaredLength, long sendAtMost) : Reply;
    /// <summary>The body as sent with "Content-Encoding: gzip" (so already compressed).</summary>
    public sealed record Gzip(byte[] compressed) : Reply;
    /// <summary>The body with an ETag, honouring a Range request from a byte onwards with a 206.</summary>
    public sealed record Ranged(byte[] body, string etag) : Reply;
    /// <summary>A 302 to <paramref name="location"/>.</summary>
    public sealed record Redirect(string location) : Reply;
    /// <summary>Announces <paramref name="announced"/> bytes and sends the whole body, whatever its length.</summary>
    public sealed record WrongLength(byte[] body, long announced) : Reply;
}

/// <summary>One request as the server read it: the path, the query and the header lines.</summary>
public sealed record SeenRequest(string path, string query, IReadOnlyDictionary<string, string> headers);

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for the loader's tests: each path answers with its list of
/// replies in turn (the last one repeats). One request per connection.
/// Replies that wait (a trickle, a stall) wait on the game's clock, not on real time: a test steps
/// its world and calls <see cref="Tick"/>, and a reply counts as quiet once it waits for a game
/// time still to come with every byte it wrote sent, so a frame never races the network.
/// </summary>
public sealed class TestContentServer : IDisposable
{
    /// <summary>One request as the server answers it.</summary>
    public sealed class Exchange(string path, bool resumes)
    {
        public string path { get; } = path;
        /// <summary>A Range request: the resume of a download that already has its exchange.</summary>
        public bool resumes { get; } = resumes;
        internal bool claimed;
        private long sent;
        private volatile bool waiting;
        /// <summary>Bytes of the body written so far.</summary>
        public long bodyBytesSent => Interlocked.Read(ref sent);
        /// <summary>Waiting for a game time still to come, with every byte so far written.</summary>
        public bool quiet => waiting;
        internal void Sent(int bytes) => Interlocked.Add(ref sent, bytes);
        internal void Wait(bool value) => waiting = value;
    }

    /// <summary>The game time replies wait on (the test's world).</summary>
    public Func<double> clock { get; set; } = static () => 0;

    private readonly Lock gate = new();
    private readonly List<(double at, Exchange exchange, TaskCompletionSource go)> waits = new();
    private readonly List<Exchange> exchanges = new();

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, Reply[]> routes = new();
    private readonly ConcurrentDictionary<string, int> hits = new();
    private readonly ConcurrentQueue<SeenRequest> seen = new();

    public TestContentServer()
    {
        listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>The content server base URL (its path ends in "AssetBundles").</summary>
    public string baseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/AssetBundles";

    /// <summary>Answers requests for AssetBundles/Android/<paramref name="name"/>.</summary>
    public void Route(string name, params Reply[] replies) => routes["/AssetBundles/Android/" + name] = replies;

    public int Hits(string name) => hits.GetValueOrDefault("/AssetBundles/Android/" + name);

    /// <summary>A base URL on which nothing listens (a port that was free a moment ago).</summary>
    public static string NoServerUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/AssetBundles";
    }

    /// <summary><paramref name="bytes"/> zeros, gzip-compressed (a thousand to one and more).</summary>
    public static byte[] GzipOfZeros(long bytes)
    {
        using var packed = new MemoryStream();
        using (var gz = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize))
        {
            var zeros = new byte[1 << 16];
            for (long left = bytes; left > 0; left -= zeros.Length) gz.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }
        return packed.ToArray();
    }
    /// <summary>The requests for AssetBundles/Android/<paramref name="name"/>, in arrival order.</summary>
    public List<SeenRequest> Requests(string name) => seen.Where(r => r.path == "/AssetBundles/Android/" + name).ToList();

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    /// <summary>Lets each reply whose game time has come go on; call it after each frame.</summary>
    public void Tick()
    {
        lock (gate)
        {
            double now = clock();
            for (int i = waits.Count - 1; i >= 0; i--)
            {
                if (waits[i].at > now) continue;
                // Not quiet from here on, before the reply has even woken: a check right after
                // this call waits for the bytes it is about to send.
                waits[i].exchange.Wait(false);
                waits[i].go.SetResult();
                waits.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// The first exchange for <paramref name="path"/> no download has claimed yet (resumes left
    /// out: they belong to the download that was cut), now claimed; null while none came in.
    /// </summary>
    public Exchange? Claim(string path)
    {
        lock (gate)
        {
            var e = exchanges.FirstOrDefault(x => !x.claimed && !x.resumes && x.path == path);
            if (e is not null) e.claimed = true;
            return e;
        }
    }

    /// <summary>Waits until the game time <paramref name="at"/> (for ever when infinite), quiet meanwhile.</summary>
    private Task Until(Exchange exchange, double at)
    {
        lock (gate)
        {
            if (clock() >= at) return Task.CompletedTask;
            var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            exchange.Wait(true);
            waits.Add((at, exchange, go));
            return go.Task.WaitAsync(stop.Token);
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request is null) return;
            seen.Enqueue(request);
            string path = request.path;
            var exchange = new Exchange(path, request.headers.ContainsKey("Range"));
            lock (gate) exchanges.Add(exchange);
            int n = hits.AddOrUpdate(path, 1, (_, c) => c + 1) - 1;
            Reply reply = routes.TryGetValue(path, out var list) ? list[Math.Min(n, list.Length - 1)] : new Reply.Status(404, "Not Found");
            await Send(client, stream, reply, request, exchange);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    private static async Task<SeenRequest?> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 16384)
        {
            if (await stream.ReadAsync(one) == 0) return null;
            head.Add(one[0]);
            if (head.Count >= 4 && head[^1] == '\n' && head[^2] == '\r' && head[^3] == '\n' && head[^4] == '\r') break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var requestLine = lines[0].Split(' ');
        if (requestLine.Length < 2) return null;
        string target = requestLine[1];
        int q = target.IndexOf('?', StringComparison.Ordinal);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
            if (line.IndexOf(':', StringComparison.Ordinal) is int colon and > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        return new SeenRequest(Uri.UnescapeDataString(q < 0 ? target : target[..q]), q < 0 ? "" : target[(q + 1)..], headers);
    }

    private async Task Send(TcpClient client, NetworkStream stream, Reply reply, SeenRequest request, Exchange exchange)
    {
        var token = stop.Token;
        double began = clock();
        switch (reply)
        {
            case Reply.Status s:
                await Head(stream, s.code, s.reason, 0);
                break;
            case Reply.Serve s:
                await Head(stream, 200, "OK", s.body.Length);
                await stream.WriteAsync(s.body, token);
                break;
            case Reply.StallAfter s:
                await Head(stream, 200, "OK", s.body.Length);
                await stream.WriteAsync(s.body.AsMemory(0, s.bytes), token);
                await stream.FlushAsync(token);
                exchange.Sent(s.bytes);
                await Until(exchange, double.PositiveInfinity);
                break;
            case Reply.Trickle t:
                await Head(stream, 200, "OK", t.body.Length);
                int size = (t.body.Length + t.chunks - 1) / t.chunks;
                for (int at = 0, chunk = 0; at < t.body.Length; at += size, chunk++)
                {
                    if (chunk > 0) await Until(exchange, began + chunk * t.everyGameSeconds);
                    int bytes = Math.Min(size, t.body.Length - at);
                    await stream.WriteAsync(t.body.AsMemory(at, bytes), token);
                    await stream.FlushAsync(token);
                    exchange.Sent(bytes);
                }
                break;
            case Reply.DropAfter d:
                await Head(stream, 200, "OK", d.body.Length, d.etag is null ? "" : $"ETag: {d.etag}\r\n");
                await stream.WriteAsync(d.body.AsMemory(0, d.bytes), token);
                client.Client.LingerState = new LingerOption(true, 0);   // closing now sends a reset
                break;
            case Reply.Truncate t:
                await Head(stream, 200, "OK", t.body.Length);
                await stream.WriteAsync(t.body.AsMemory(0, t.bytes), token);
                client.Client.Shutdown(SocketShutdown.Send);
                break;
            case Reply.Flood f:
                await Head(stream, 200, "OK", f.declaredLength);
                var zeros = new byte[1 << 16];
                for (long sent = 0; sent < f.sendAtMost; sent += zeros.Length)
                    await stream.WriteAsync(zeros, token);
                client.Client.LingerState = new LingerOption(true, 0);
                break;
            case Reply.Gzip g:
                await Head(stream, 200, "OK", g.compressed.Length, "Content-Encoding: gzip\r\n");
                await stream.WriteAsync(g.compressed, token);
                break;
            case Reply.Ranged r:
                long from = 0;
                if (request.headers.TryGetValue("Range", out var range) && range.StartsWith("bytes=", StringComparison.Ordinal)
                    && long.TryParse(range["bytes=".Length..].TrimEnd('-'), out long start)
                    && (!request.headers.TryGetValue("If-Range", out var ifRange) || ifRange == r.etag))
                    from = start;
                var rest = r.body.AsMemory((int)from);
                string extra = $"ETag: {r.etag}\r\n" + (from > 0 ? $"Content-Range: bytes {from}-{r.body.Length - 1}/{r.body.Length}\r\n" : "");
                await Head(stream, from > 0 ? 206 : 200, from > 0 ? "Partial Content" : "OK", rest.Length, extra);
                await stream.WriteAsync(rest, token);
                break;
            case Reply.Redirect r:
                await Head(stream, 302, "Found", 0, $"Location: {r.location}\r\n");
                break;
            case Reply.WrongLength w:
                await Head(stream, 200, "OK", w.announced);
                await stream.WriteAsync(w.body, token);
                client.Client.Shutdown(SocketShutdown.Send);
                break;
        }
        await stream.FlushAsync(token);
    }

    private static Task Head(NetworkStream stream, int code, string reason, long? length, string moreHeaders = "")
    {
        string lengthHeader = length is long l ? $"Content-Length: {l}\r\n" : "";
        var text = $"HTTP/1.1 {code} {reason}\r\nContent-Type: application/octet-stream\r\n{lengthHeader}{moreHeaders}Connection: close\r\n\r\n";
        return stream.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();
    }
}
