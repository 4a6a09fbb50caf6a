using System.Numerics;

namespace Hollowmere.Engine.Rendering;

/// <summary>A rectangle of a texture drawn as a picture; the pivot is in 0..1 of the rectangle.</summary>
public sealed class Sprite : EngineObject
{
    public Texture texture { get; }
    /// <summary>Pixel rectangle inside the texture: x, y from the top-left, width, height.</summary>
    public (int x, int y, int width, int height) rect { get; }
    public Vector2 pivot { get; }
    /// <summary>How many pixels make one world unit.</summary>
    public float pixelsPerUnit { get; }

    public Sprite(Texture texture, string name = "", float pixelsPerUnit = 100f, Vector2? pivot = null)
        : this(texture, (0, 0, texture.width, texture.height), name, pixelsPerUnit, pivot) { }

    public Sprite(Texture texture, (int x, int y, int width, int height) rect, string name = "", float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        this.texture = texture;
        this.rect = rect;
        this.name = string.IsNullOrEmpty(name) ? texture.name : name;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public Vector2 size => new(rect.width, rect.height);
}
