using System.Collections;
using System.Numerics;

namespace Hollowmere.App.Demo;

/// <summary>
/// The demo's media from the demo bundle: a looping clip on a screen hung on the front wall, the
/// clip with alpha as an apparition in the doorway, the glTF cube turning in the air, a whisper
/// that loops from the left of the room (positional, so it pans as the player turns), a low drone,
/// and a sting for the interface. The bundle loads in the background; without it the room is
/// shown bare, said once in the log.
/// </summary>
public sealed class DemoMedia : Component
{
    /// <summary>The demo bundle's file, set before the first frame; null for a room without media (the benchmark).</summary>
    public string? bundlePath;

    public AssetBundle? bundle { get; private set; }
    public VideoPlayer? screenPlayer { get; private set; }
    public VideoPlayer? apparitionPlayer { get; private set; }
    public GameObject? videoScreen { get; private set; }
    public GameObject? cube { get; private set; }
    public AudioSource? whisper { get; private set; }
    /// <summary>True once the bundle's load has ended, whether it gave a bundle or not.</summary>
    public bool loadFinished { get; private set; }

    private readonly List<EngineObject> made = new();
    private AudioSource? sting;

    public const string BuildHint = "content/demo/build.sh (needs ffmpeg, sox, espeak-ng and imagemagick)";

    public override void Start()
    {
        if (string.IsNullOrEmpty(bundlePath))
        {
            loadFinished = true;
            return;
        }
        if (!File.Exists(bundlePath))
        {
            Debug.Log($"demo: no demo bundle at {bundlePath}; the room is shown without video and sound. Build it with {BuildHint}");
            loadFinished = true;
            return;
        }
        StartCoroutine(Load(bundlePath));
    }

    private IEnumerator Load(string path)
    {
        var request = AssetBundle.LoadFromFileAsync(path);
        yield return request;
        loadFinished = true;
        var loaded = request.assetBundle;
        if (loaded is null) yield break; // the bundle said why in the log
        bundle = loaded;

        var quad = Keep(Mesh.CreateQuad(1f, 1f, "DemoVideoQuad"));
        if (loaded.LoadAsset<VideoClip>("static") is { } staticClip)
        {
            var target = Keep(new RenderTexture(staticClip.width, staticClip.height, "DemoScreen"));
            target.Clear(Color.black);
            var material = Keep(new Material(ShaderNames.Unlit, "DemoScreen") { mainTexture = target });
            videoScreen = Quad("VideoScreen", quad, material, new Vector3(-0.55f, 0.05f, 3.44f), new Vector2(1.0f, 0.75f));
            screenPlayer = Play(videoScreen, staticClip, target);
        }
        if (loaded.LoadAsset<VideoClip>("apparition") is { } apparitionClip)
        {
            var target = Keep(new RenderTexture(apparitionClip.width, apparitionClip.height, "DemoApparition"));
            target.Clear(Color.clear);
            var material = Keep(new Material(ShaderNames.UnlitTransparent, "DemoApparition") { mainTexture = target, color = new Color(0.85f, 0.9f, 1f, 0.8f) });
            var ghost = Quad("Apparition", quad, material, new Vector3(0.8f, -0.35f, 3.0f), new Vector2(0.8f, 0.6f));
            apparitionPlayer = Play(ghost, apparitionClip, target);
        }
        if (loaded.LoadAsset<GameObject>("cube") is { } template)
        {
            cube = Instantiate(template);
            cube.name = "DemoCube";
            cube.transform.position = new Vector3(-0.35f, -0.55f, 2.2f);
            cube.transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);
            cube.AddComponent<DemoSpin>();
            cube.SetActive(true);
        }
        if (loaded.LoadAsset<AudioClip>("whisper") is { } whisperClip)
        {
            // On the left of the room, at head height: heard from the left at the start, ahead when turned to it.
            var voice = new GameObject("Whisperer");
            voice.transform.position = new Vector3(-2.2f, 0f, 0.8f);
            whisper = Sound(voice, whisperClip, positional: true, volume: 1f);
        }
        if (loaded.LoadAsset<AudioClip>("drone") is { } droneClip)
            Sound(gameObject, droneClip, positional: false, volume: 0.25f);
        if (loaded.LoadAsset<AudioClip>("sting") is { } stingClip)
        {
            sting = gameObject.AddComponent<AudioSource>();
            sting.clip = stingClip;
            sting.volume = 0.5f;
        }
        Debug.Log($"demo: bundle \"{loaded.name}\" loaded ({loaded.entries.Count} assets)");
    }

    /// <summary>The interface's answer sound.</summary>
    public void PlaySting() => sting.Alive()?.Play();

    private static GameObject Quad(string name, Mesh mesh, Material material, Vector3 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = new Vector3(size.X, size.Y, 1f);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private static VideoPlayer Play(GameObject on, VideoClip clip, RenderTexture target)
    {
        var player = on.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.isLooping = true;
        player.aspectRatio = VideoAspectRatio.Stretch;
        player.targetTexture = target;
        player.clip = clip;
        player.Play();
        return player;
    }

    private static AudioSource Sound(GameObject on, AudioClip clip, bool positional, float volume)
    {
        var source = on.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.volume = volume;
        source.spatialBlend = positional ? 1f : 0f;
        source.minDistance = 1f;
        source.maxDistance = 20f;
        source.Play();
        return source;
    }

    private T Keep<T>(T asset) where T : EngineObject
    {
        made.Add(asset);
        return asset;
    }

    public override void OnDestroy()
    {
        foreach (var a in made) Destroy(a);
        made.Clear();
        bundle.Alive()?.Unload(true);
        bundle = null;
    }
}

/// <summary>Turns its object slowly about a tilted axis.</summary>
public sealed class DemoSpin : Component
{
    public float degreesPerSecond = 40f;

    public override void Update() =>
        transform.rotation = Rotations.Euler(20f, Time.time * degreesPerSecond, Time.time * degreesPerSecond * 0.3f);
}
