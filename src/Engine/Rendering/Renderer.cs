using System.Numerics;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world. Enabled renderers on active objects are listed for the
/// platform's renderer; switching <see cref="Component.enabled"/> off hides the thing.
/// </summary>
public abstract class Renderer : Component
{
    private static readonly List<Renderer> enabledRenderers = new();

    /// <summary>The material shared with whoever else uses it.</summary>
    public Material? sharedMaterial;
    /// <summary>Higher orders draw later within the transparent queue.</summary>
    public int sortingOrder;

    [NonSerialized] private bool ownsMaterial;

    /// <summary>This renderer's own copy of its material, made on first use (changes stay here).</summary>
    public Material? material
    {
        get
        {
            if (!ownsMaterial && sharedMaterial)
            {
                sharedMaterial = new Material(sharedMaterial!) { name = sharedMaterial!.name + " (Instance)" };
                ownsMaterial = true;
            }
            return sharedMaterial.Alive();
        }
        set { sharedMaterial = value; ownsMaterial = value is not null; }
    }

    /// <summary>The renderers that draw this frame (enabled, on active objects), in the order they were enabled.</summary>
    public static List<Renderer> enabledList => enabledRenderers;

    public override void OnEnable()
    {
        if (!enabledRenderers.Contains(this)) enabledRenderers.Add(this);
    }

    public override void OnDisable() => enabledRenderers.Remove(this);
    public override void OnDestroy() => enabledRenderers.Remove(this);

    /// <summary>True when the material draws in the transparent queue (alpha blended, sorted back to front).</summary>
    public bool isTransparent
    {
        get
        {
            var m = sharedMaterial.Alive();
            return m is not null && (m.renderQueue >= 3000 || ShaderNames.IsTransparent(m.shaderName));
        }
    }

    /// <summary>Where the sorting of transparent things measures from.</summary>
    public virtual Vector3 sortingCentre => transform.position;
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] private MeshFilter? filter;

    public Mesh? mesh
    {
        get
        {
            if (filter is null || filter.isDestroyed) filter = GetComponent<MeshFilter>();
            return filter?.sharedMesh.Alive();
        }
    }
}

/// <summary>Draws a sprite as a flat picture facing -z, sized by its pixels per unit, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;

    /// <summary>Size in world units before the transform's scale.</summary>
    public Vector2 size => sprite is { } s && s ? s.size / s.pixelsPerUnit : Vector2.Zero;
}
