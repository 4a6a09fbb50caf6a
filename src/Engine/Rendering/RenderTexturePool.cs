namespace Hollowmere.Engine.Rendering;

/// <summary>
/// The pool of temporary render targets for the frame's filters. A temporary is taken with
/// <see cref="GetTemporary"/> and given back with <see cref="ReleaseTemporary"/>; whatever is still
/// out at the end of the frame goes back too, and targets unused for a while are freed.
/// </summary>
public sealed partial class RenderTexture
{
    private const int FramesKeptUnused = 120;
    private static readonly List<RenderTexture> temporaries = new();

    private bool temporaryInUse;
    private int temporaryLastUsedFrame;
    private static int poolFrame;

    /// <summary>True for targets that belong to the pool.</summary>
    public bool isTemporary { get; private set; }

    public static int temporaryCount => temporaries.Count;
    public static int temporariesInUse
    {
        get
        {
            int n = 0;
            foreach (var t in temporaries) if (t.temporaryInUse) n++;
            return n;
        }
    }

    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0)
    {
        bool depth = depthBuffer > 0;
        for (int i = 0; i < temporaries.Count; i++)
        {
            var t = temporaries[i];
            if (t.temporaryInUse || t.isDestroyed || t.width != width || t.height != height || t.descriptor.hasDepth != depth) continue;
            t.temporaryInUse = true;
            t.temporaryLastUsedFrame = poolFrame;
            return t;
        }
        var made = new RenderTexture(new RenderTextureDescriptor(width, height, depth), "TempBuffer " + temporaries.Count)
        {
            isTemporary = true,
            temporaryInUse = true,
            temporaryLastUsedFrame = poolFrame,
        };
        temporaries.Add(made);
        return made;
    }

    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is not null && texture.isTemporary) texture.temporaryInUse = false;
    }

    /// <summary>End of a frame: every temporary goes back to the pool; long-unused ones are freed.</summary>
    public static void EndFrameTemporaries()
    {
        poolFrame++;
        for (int i = temporaries.Count - 1; i >= 0; i--)
        {
            var t = temporaries[i];
            t.temporaryInUse = false;
            if (t.isDestroyed || poolFrame - t.temporaryLastUsedFrame > FramesKeptUnused)
            {
                temporaries.RemoveAt(i);
                Destroy(t);
            }
        }
    }

    /// <summary>Frees every temporary (the window closes).</summary>
    public static void DestroyAllTemporaries()
    {
        foreach (var t in temporaries) Destroy(t);
        temporaries.Clear();
    }
}
