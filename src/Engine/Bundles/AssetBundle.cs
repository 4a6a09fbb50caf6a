using System.IO.Hashing;

namespace Hollowmere.Engine.Bundles;

/// <summary>
/// A loaded bundle file: named, typed assets (pictures, video clips, sounds, object templates,
/// texts) behind an index. Loading checks the whole file (index and every asset's hash), so a
/// truncated or damaged bundle yields no bundle and one log line. Assets are made when first
/// asked for and kept until the bundle is unloaded with its assets.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    // The bundles a world has loaded (and its loads in flight) are the world's own.
    private sealed class LoadedBundles
    {
        public readonly List<AssetBundle> loaded = new();
        public readonly List<AssetBundleCreateRequest> pending = new();
    }
    private static LoadedBundles bundles => ServiceContainer.current.GetOrAdd<LoadedBundles>(static () => new LoadedBundles());
    private static List<AssetBundle> loaded => bundles.loaded;
    private static List<AssetBundleCreateRequest> pending => bundles.pending;
    private static string? cacheFolderValue;

    /// <summary>Where video clips are extracted for the decoder to read (the user's cache folder by default).</summary>
    public static string cacheFolder
    {
        get => cacheFolderValue ?? Path.Combine(UserFolders.Cache(), "bundles");
        set => cacheFolderValue = value;   // null goes back to the default
    }

    private readonly Dictionary<string, AssetBundleEntry> byName;
    private readonly Dictionary<(string, bool sprite), EngineObject> assets = new();
    // Sounds and pictures being decoded on worker threads since the bundle loaded, by asset name.
    private readonly Dictionary<string, Task<ReadAsset?>> preparing = new(StringComparer.Ordinal);

    public string path { get; }
    public Hash128 contentHash { get; }
    public IReadOnlyList<AssetBundleEntry> entries { get; }

    private AssetBundle(string path, string bundleName, Hash128 hash, List<AssetBundleEntry> entries)
    {
        this.path = path;
        name = bundleName;
        contentHash = hash;
        this.entries = entries;
        byName = entries.ToDictionary(e => e.name, StringComparer.Ordinal);
    }

    // --- loading bundles ------------------------------------------------------------------

    public static AssetBundle? LoadFromFile(string path)
    {
        var b = Open(path);
        if (b is not null) Register(b);
        return b;
    }

    /// <summary>
    /// Reads and checks the file on a worker thread, then decodes its pictures and sounds there
    /// too; the request is done once the bundle is ready (or failed), so that the frame that
    /// takes it in never waits for a decode.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        var decoders = WorkerDecoders.OfWorld();   // the world's, read here on the main thread
        var request = new AssetBundleCreateRequest(WorkerTasks.Run(() => Open(path)?.DecodedAhead(decoders)));
        pending.Add(request);
        return request;
    }

    /// <summary>The bundles loaded now, in the order their loads completed.</summary>
    public static IEnumerable<AssetBundle> GetAllLoadedAssetBundles()
    {
        FinishPending();
        return loaded.Where(b => !b.isDestroyed).ToArray();
    }

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in GetAllLoadedAssetBundles()) b.Unload(unloadAllObjects);
    }

    internal static void Register(AssetBundle b)
    {
        loaded.Add(b);
        b.PrepareSounds();
    }

    /// <summary>
    /// Starts decoding every sound and picture of a bundle just loaded on worker threads, so that
    /// the frame that first shows or plays one only wraps what was decoded (the players ask for
    /// them at once, as an element starts). A world on the manual clock waits for them before its
    /// next frame, as for any worker task: play stays the same for a seed.
    /// </summary>
    private void PrepareSounds()
    {
        var decoders = WorkerDecoders.OfWorld();
        foreach (var e in entries)
            if (DecodesAhead(e, decoders) && !preparing.ContainsKey(e.name))
                preparing[e.name] = WorkerTasks.Run<ReadAsset?>(() => Read(e, decoders));
    }

    private static bool DecodesAhead(AssetBundleEntry e, WorkerDecoders decoders) =>
        e.type == AssetType.Texture || (e.type == AssetType.Audio && decoders.sound is not null);

    /// <summary>On the worker that loaded the bundle: its pictures and sounds decoded side by side before the main thread sees it.</summary>
    private AssetBundle DecodedAhead(WorkerDecoders decoders)
    {
        var ahead = entries.Where(e => DecodesAhead(e, decoders)).ToArray();
        var read = new ReadAsset?[ahead.Length];
        Parallel.For(0, ahead.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(4, Environment.ProcessorCount) },
            i => read[i] = Read(ahead[i], decoders));
        // Written before the task completes: the main thread reads them only after it has.
        for (int i = 0; i < ahead.Length; i++) preparing[ahead[i].name] = Task.FromResult(read[i]);
        return this;
    }

    /// <summary>The world's decoders that run on worker threads, read on the main thread (they are the world's own).</summary>
    private readonly record struct WorkerDecoders(Func<string, byte[], string, DecodedSound?>? sound, AssetDecoders.ModelImporter? model)
    {
        public static WorkerDecoders OfWorld() => new(AssetDecoders.audioSamples, AssetDecoders.modelImporter);
    }

    /// <summary>The read (and decode) of a sound started at load, waited for if still running; null when none was started.</summary>
    private Task<ReadAsset?>? TakePrepared(AssetBundleEntry e)
    {
        if (!preparing.Remove(e.name, out var task)) return null;
        return task;
    }

    /// <summary>The same checked bundle read from a new place (a download renamed into the cache).</summary>
    internal AssetBundle MovedTo(string newPath) => new(Path.GetFullPath(newPath), name, contentHash, entries.ToList());

    internal static void ForgetPending(AssetBundleCreateRequest r) => pending.Remove(r);

    private static void FinishPending()
    {
        foreach (var r in pending.ToArray())
            if (r.workDone) r.Finish();
    }

    /// <summary>Reads the header and index, then checks every asset's data against its hash.</summary>
    internal static AssetBundle? Open(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var head = new byte[AssetBundleFormat.HeaderSize];
            if (file.Length < head.Length) throw new InvalidDataException("the file is shorter than a bundle header");
            file.ReadExactly(head);
            var header = AssetBundleFormat.ReadHeader(head, file.Length);
            var index = new byte[header.indexLength];
            file.Position = header.indexOffset;
            file.ReadExactly(index);
            var (bundleName, entries) = AssetBundleFormat.ReadIndex(index, header);
            if (!AssetNames.IsValid(bundleName, out var why)) throw new InvalidDataException("the bundle has " + why);
            // Assets are checked side by side: hashing then keeps pace with reading the file.
            var damaged = new System.Collections.Concurrent.ConcurrentBag<string>();
            Parallel.ForEach(entries, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(4, Environment.ProcessorCount) },
                RentBuffer,
                (e, _, buffer) =>
                {
                    if (HashAt(file.SafeFileHandle, e, buffer) != e.hash) damaged.Add(e.name);
                    return buffer;
                },
                ReturnBuffer);
            if (!damaged.IsEmpty) throw new InvalidDataException($"asset \"{damaged.Order(StringComparer.Ordinal).First()}\" is damaged (hash differs)");
            return new AssetBundle(Path.GetFullPath(path), bundleName, header.contentHash, entries);
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            var cause = e is AggregateException a ? a.Flatten().InnerExceptions[0] : e;
            Debug.LogError($"Cannot load asset bundle \"{path}\": {cause.Message}");
            return null;
        }
    }

    private static bool IsReadFailure(Exception e)
    {
        if (e is AggregateException a) return a.Flatten().InnerExceptions.All(IsReadFailure);
        return e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
    }

    private static Hash128 HashAt(Microsoft.Win32.SafeHandles.SafeFileHandle handle, AssetBundleEntry e, byte[] buffer)
    {
        var hasher = new XxHash128();
        long at = e.offset, end = e.offset + e.length;
        while (at < end)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(0, (int)Math.Min(buffer.Length, end - at)), at);
            if (n == 0) throw new InvalidDataException("the file ends inside an asset");
            hasher.Append(buffer.AsSpan(0, n));
            at += n;
        }
        return Hash128.Of(hasher);
    }

    private static Hash128 HashInto(FileStream file, AssetBundleEntry e, byte[] target)
    {
        var hasher = new XxHash128();
        file.Position = e.offset;
        int at = 0;
        while (at < target.Length)
        {
            int n = file.Read(target, at, Math.Min(BufferSize, target.Length - at));
            if (n == 0) throw new InvalidDataException("the file ends inside an asset");
            hasher.Append(target.AsSpan(at, n));
            at += n;
        }
        return Hash128.Of(hasher);
    }

    private static Hash128 HashOf(FileStream file, AssetBundleEntry e, byte[] buffer, Stream? copyTo = null)
    {
        var hasher = new XxHash128();
        file.Position = e.offset;
        long left = e.length;
        while (left > 0)
        {
            int n = file.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (n == 0) throw new InvalidDataException("the file ends inside an asset");
            hasher.Append(buffer.AsSpan(0, n));
            copyTo?.Write(buffer, 0, n);
            left -= n;
        }
        return Hash128.Of(hasher);
    }

    // --- assets ---------------------------------------------------------------------------

    public bool Contains(string name) => !isDestroyed && byName.ContainsKey(name);

    public string[] GetAllAssetNames() => isDestroyed ? [] : entries.Select(e => e.name).ToArray();

    /// <summary>The asset of that name as <typeparamref name="T"/>; null when absent, of another type or unreadable.</summary>
    public T? LoadAsset<T>(string name) where T : EngineObject
    {
        if (!TryFind<T>(name, out var entry)) return null;
        if (Cached(entry, typeof(T)) is { } hit) return hit as T;
        if (TakePrepared(entry) is { } prepared)
        {
            WorkerTasks.Wait(prepared);
            return Build(entry, typeof(T), prepared.ResultOr(null)) as T;
        }
        return Build(entry, typeof(T), Read(entry, WorkerDecoders.OfWorld())) as T;
    }

    /// <summary>Loads the asset over the next frames; the request's asset is null when absent or of another type.</summary>
    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject
    {
        if (!TryFind<T>(name, out var entry)) return new AssetBundleRequest(null, _ => null);
        if (Cached(entry, typeof(T)) is { } hit) return new AssetBundleRequest(null, _ => hit as T);
        var work = TakePrepared(entry);
        if (work is null)
        {
            var decoders = WorkerDecoders.OfWorld();
            work = WorkerTasks.Run<ReadAsset?>(() => Read(entry, decoders));
        }
        return new AssetBundleRequest(work, read => Build(entry, typeof(T), read) as T);
    }

    /// <summary>Unloads the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets made from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (isDestroyed) return;
        if (unloadAllLoadedObjects)
            foreach (var a in assets.Values) Destroy(a);
        assets.Clear();
        preparing.Clear();   // a decode still running ends unseen
        loaded.Remove(this);
        isDestroyed = true;
    }

    private bool TryFind<T>(string name, out AssetBundleEntry entry)
    {
        entry = null!;
        if (isDestroyed || name is null || !byName.TryGetValue(name, out var found)) return false;
        entry = found;
        return Accepts(found.type, typeof(T));
    }

    private static bool Accepts(AssetType type, Type t) => type switch
    {
        AssetType.Texture => t.IsAssignableFrom(typeof(Texture2D)) || t == typeof(Sprite),
        AssetType.Video => t.IsAssignableFrom(typeof(VideoClip)),
        AssetType.Text => t.IsAssignableFrom(typeof(TextAsset)),
        AssetType.Manifest => t.IsAssignableFrom(typeof(AssetBundleManifest)),
        _ => true,   // sounds and models: the decoder decides what they are
    };

    private EngineObject? Cached(AssetBundleEntry e, Type t) =>
        assets.TryGetValue((e.name, t == typeof(Sprite)), out var a) && !a.isDestroyed ? a : null;

    /// <summary>What a worker thread prepares for an asset: its checked bytes, decoded pixels, sound or model data, or extracted file.</summary>
    public sealed record ReadAsset(byte[]? bytes, (int width, int height, byte[] rgba)? image, string? extractedPath, string? error)
    {
        public DecodedSound? sound { get; init; }
        /// <summary>A model read by <see cref="AssetDecoders.modelImporter"/>, for its main-thread half.</summary>
        public object? model { get; init; }
    }

    /// <summary>Reads and checks an asset, decoding it when a decoder of its kind runs on workers. Runs on a worker thread.</summary>
    private ReadAsset Read(AssetBundleEntry e, WorkerDecoders decoders)
    {
        var buffer = RentBuffer();
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            if (e.type == AssetType.Video) return new ReadAsset(null, null, Extract(file, e, buffer), null);
            // Read straight into the asset's own array, hashed as it comes: one copy of its bytes, not two.
            var bytes = new byte[e.length];
            if (HashInto(file, e, bytes) != e.hash) return new ReadAsset(null, null, null, "its data changed since the bundle was loaded");
            if (e.type == AssetType.Texture)
            {
                var image = AssetDecoders.DecodeImage(bytes);
                // The file's bytes are not kept: the pixels are all a picture needs.
                return image is null ? new ReadAsset(null, null, null, "not a readable PNG or JPEG") : new ReadAsset(null, image, null, null);
            }
            if (e.type == AssetType.Audio && decoders.sound is { } sound) return DecodeSound(e, bytes, sound);
            if (e.type == AssetType.Model && decoders.model is { } model) return ReadModel(e, bytes, model);
            return new ReadAsset(bytes, null, null, null);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return new ReadAsset(null, null, null, ex.Message);
        }
        finally { ReturnBuffer(buffer); }
    }

    // A decoder meets data from outside: whatever it throws is this asset's error.
    private static ReadAsset DecodeSound(AssetBundleEntry e, byte[] bytes, Func<string, byte[], string, DecodedSound?> decode)
    {
        try
        {
            // The bytes are not kept: the samples are all a clip needs.
            return decode(e.name, bytes, e.extension) is { } sound
                ? new ReadAsset(null, null, null, null) { sound = sound }
                : new ReadAsset(null, null, null, "its data cannot be decoded");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return new ReadAsset(null, null, null, $"its data cannot be decoded ({ex.GetType().Name}: {ex.Message})");
        }
    }

    private static ReadAsset ReadModel(AssetBundleEntry e, byte[] bytes, AssetDecoders.ModelImporter importer)
    {
        if (AssetDecoders.ModelDataProblem(bytes) is string problem) return new ReadAsset(null, null, null, "not a usable model: " + problem);
        try
        {
            return importer.read(e.name, bytes, e.extension) is { } data
                ? new ReadAsset(null, null, null, null) { model = data }
                : new ReadAsset(null, null, null, "its data cannot be decoded");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return new ReadAsset(null, null, null, $"its data cannot be decoded ({ex.GetType().Name}: {ex.Message})");
        }
    }

    // The read buffers are large (a megabyte, on the large-object heap): pooled, a load makes none.
    private const int BufferSize = 1 << 20;
    private static byte[] RentBuffer() => System.Buffers.ArrayPool<byte>.Shared.Rent(BufferSize);
    private static void ReturnBuffer(byte[] buffer) => System.Buffers.ArrayPool<byte>.Shared.Return(buffer);

    /// <summary>Writes a clip to the cache folder (once per content hash) and returns its path.</summary>
    private static string Extract(FileStream file, AssetBundleEntry e, byte[] buffer)
    {
        string folder = Path.Combine(cacheFolder, e.hash.ToString());
        string target = AssetNames.ExtractPath(folder, e.name, e.extension)
            ?? throw new InvalidDataException("its name or extension would leave the cache folder");
        if (File.Exists(target) && new FileInfo(target).Length == e.length) return target;
        Directory.CreateDirectory(folder);
        // An extraction killed before its rename left its temporary file: it goes now.
        StaleTemporaryFiles.Remove(folder, Path.GetFileName(target) + ".");
        string temp = target + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            using (var output = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
                if (HashOf(file, e, buffer, output) != e.hash) throw new InvalidDataException("its data changed since the bundle was loaded");
            File.Move(temp, target, overwrite: true);
        }
        finally { if (File.Exists(temp)) File.Delete(temp); }
        return target;
    }

    private EngineObject? Build(AssetBundleEntry e, Type t, ReadAsset? read)
    {
        if (isDestroyed) return null;
        if (read is null || read.error is not null) return Fail(e, read?.error ?? "it could not be read");
        bool sprite = t == typeof(Sprite);
        if (Cached(e, t) is { } hit) return hit;
        EngineObject? made;
        switch (e.type)
        {
            case AssetType.Texture:
                var texture = Cached(e, typeof(Texture2D)) as Texture2D;
                if (texture is null)
                {
                    var (w, h, rgba) = read.image!.Value;
                    texture = new Texture2D(w, h, rgba, e.name);
                    assets[(e.name, false)] = texture;
                }
                made = sprite ? new Sprite(texture, e.name) : texture;
                break;
            case AssetType.Video:
                var info = AssetBundleBuilder.VideoInfoOf(e.meta) ?? VideoBackends.current.Probe(read.extractedPath!, out _);
                if (info is null) return Fail(e, "its video metadata is missing and the decoder cannot read it");
                made = new VideoClip(e.name, info.Value, read.extractedPath);
                break;
            case AssetType.Audio:
                if (read.sound is { } sound) { made = new AudioClip(e.name, sound); break; }
                if (AssetDecoders.audio is not { } decodeAudio) return Fail(e, "no audio decoder is registered");
                if (!TryDecode(e, decodeAudio, read.bytes!, out made)) return null;
                break;
            case AssetType.Model:
                if (read.model is { } data)
                {
                    if (AssetDecoders.modelImporter is not { } importer) return Fail(e, "no model importer is registered");
                    made = importer.build(e.name, data);
                    break;
                }
                if (AssetDecoders.ModelDataProblem(read.bytes!) is string problem) return Fail(e, "not a usable model: " + problem);
                if (AssetDecoders.model is not { } import) return Fail(e, "no model importer is registered");
                if (!TryDecode(e, import, read.bytes!, out made)) return null;
                break;
            case AssetType.Text:
                made = new TextAsset(e.name, read.bytes!);
                break;
            default:
                made = AssetBundleManifest.FromJson(read.bytes!);
                break;
        }
        if (made is null) return Fail(e, "its data cannot be decoded");
        if (!t.IsInstanceOfType(made)) return null;   // a sound or model of another kind than asked for
        assets[(e.name, sprite)] = made;
        return made;
    }

    // A decoder meets data from outside: whatever it throws is this asset's error, not the caller's.
    private bool TryDecode(AssetBundleEntry e, Func<string, byte[], string, EngineObject?> decode, byte[] bytes, out EngineObject? made)
    {
        try
        {
            made = decode(e.name, bytes, e.extension);
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            made = null;
            Fail(e, $"its data cannot be decoded ({ex.GetType().Name}: {ex.Message})");
            return false;
        }
    }

    private EngineObject? Fail(AssetBundleEntry e, string why)
    {
        Debug.LogError($"Cannot load asset \"{e.name}\" from bundle \"{name}\": {why}");
        return null;
    }
}
