namespace Hollowmere.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>Points of a camera's frame where a command buffer can be attached.</summary>
public enum CameraEvent { BeforeForwardOpaque, AfterForwardOpaque, AfterEverything }

/// <summary>
/// A perspective view of the world. Headless it is data; the platform's renderer draws through
/// it: clear (solid colour or the sky), the command buffers before the opaque geometry (the
/// camera image), the world, then every enabled <see cref="IPostProcess"/> on the same object in
/// component order.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> enabledCameras = new();

    public const float DefaultFieldOfView = 60f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = DefaultFieldOfView;
    public const float DefaultNearClipPlane = 0.05f;
    public float nearClipPlane = DefaultNearClipPlane;
    public float farClipPlane = 500f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = Color.black;
    /// <summary>Cameras draw in rising depth; the highest main-tagged camera wins <see cref="main"/>.</summary>
    public float depth;
    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? targetTexture;

    [NonSerialized] private readonly Dictionary<CameraEvent, List<CommandBuffer>> commandBuffers = new();
    [NonSerialized] private static readonly List<CommandBuffer> none = new();

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            Camera? any = null;
            for (int i = 0; i < enabledCameras.Count; i++)
            {
                var c = enabledCameras[i];
                if (c.isDestroyed || !c.isActiveAndEnabled || c.gameObject.world != World.Current) continue;
                if (c.gameObject.tag == "MainCamera") return c;
                any ??= c;
            }
            return any;
        }
    }

    public static int allCamerasCount => enabledCameras.Count;

    /// <summary>Width over height of what the camera draws into.</summary>
    public float aspect => targetTexture is { } t && t ? (float)t.width / t.height : (float)Screen.width / Math.Max(1, Screen.height);

    public override void OnEnable()
    {
        if (!enabledCameras.Contains(this)) enabledCameras.Add(this);
    }

    public override void OnDisable() => enabledCameras.Remove(this);
    public override void OnDestroy() => enabledCameras.Remove(this);

    public void AddCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        if (!commandBuffers.TryGetValue(evt, out var list)) commandBuffers[evt] = list = new List<CommandBuffer>();
        if (!list.Contains(buffer)) list.Add(buffer);
    }

    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        if (commandBuffers.TryGetValue(evt, out var list)) list.Remove(buffer);
    }

    public void RemoveCommandBuffers(CameraEvent evt)
    {
        if (commandBuffers.TryGetValue(evt, out var list)) list.Clear();
    }

    /// <summary>The buffers attached at a point, in the order they were added.</summary>
    public List<CommandBuffer> GetCommandBuffers(CameraEvent evt) => commandBuffers.TryGetValue(evt, out var list) ? list : none;

    public int commandBufferCount
    {
        get
        {
            int n = 0;
            foreach (var list in commandBuffers.Values) n += list.Count;
            return n;
        }
    }

    /// <summary>The sky this camera clears to: its own <see cref="Skybox"/>, else the world's.</summary>
    public Material? skyMaterial
    {
        get
        {
            var own = GetComponent<Skybox>();
            if (own is not null && own.enabled && own.material) return own.material;
            return RenderSettings.skybox.Alive();
        }
    }
}
