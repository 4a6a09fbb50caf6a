namespace Hollowmere.Engine.Rendering;

public enum FilterMode { Point, Bilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// A picture the renderer can draw. Textures are engine data; a renderer that is attached keeps
/// its own GPU copy, keyed by the texture, and looks at <see cref="version"/> to know when to upload.
/// </summary>
public abstract class Texture : EngineObject
{
    public int width { get; protected set; }
    public int height { get; protected set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Bumped whenever the pixels change.</summary>
    public int version { get; protected set; }

    /// <summary>Whatever the attached renderer keeps for this texture (a GPU handle); released with it.</summary>
    public IDisposable? gpuResource { get; set; }

    protected override void OnReleased()
    {
        gpuResource?.Dispose();
        gpuResource = null;
    }
}

/// <summary>A texture with its pixels in memory: RGBA, 8 bits a channel, rows from the top.</summary>
public sealed class Texture2D : Texture
{
    public byte[] pixels { get; private set; }

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new byte[width * height * 4];
    }

    /// <summary>A texture that takes <paramref name="rgba"/> as its own pixels (no copy: a decoded picture is held once).</summary>
    public Texture2D(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = rgba;
    }

    /// <summary>Replaces the pixels (same size) and marks the texture for upload.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != pixels.Length) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        rgba.CopyTo(pixels);
        version++;
    }

    public void Resize(int newWidth, int newHeight)
    {
        width = newWidth; height = newHeight;
        pixels = new byte[newWidth * newHeight * 4];
        version++;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    /// <summary>Marks pixels written straight into <see cref="pixels"/> for upload.</summary>
    public void Apply() => version++;

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) SetPixel(x, y, c);
        version++;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

public readonly record struct RenderTextureDescriptor(int width, int height, bool hasDepth = true);

/// <summary>
/// A texture the renderer draws into (video frames, the sky, the camera image). Headless code can
/// clear it: the colour is kept as data and the renderer applies it on its next frame.
/// </summary>
public sealed partial class RenderTexture : Texture
{
    public RenderTextureDescriptor descriptor { get; private set; }

    /// <summary>The colour of the last clear that no renderer has applied yet.</summary>
    public Color? pendingClear { get; internal set; }
    /// <summary>The colour this texture was last cleared to (for headless checks).</summary>
    public Color lastClearColor { get; private set; } = Color.clear;

    /// <summary>CPU-side frame written by a producer that has no GPU (a video decoder): uploaded by the renderer.</summary>
    public byte[]? cpuFrame { get; private set; }

    public RenderTexture(int width, int height, string name = "") : this(new RenderTextureDescriptor(width, height), name) { }

    public RenderTexture(RenderTextureDescriptor descriptor, string name = "")
    {
        if (descriptor.width <= 0 || descriptor.height <= 0)
            throw new ArgumentOutOfRangeException(nameof(descriptor), $"render texture size {descriptor.width}x{descriptor.height}");
        this.descriptor = descriptor;
        width = descriptor.width;
        height = descriptor.height;
        this.name = name;
    }

    /// <summary>Clears colour and depth to <paramref name="color"/>; whatever target was bound stays bound.</summary>
    public void Clear(Color color)
    {
        pendingClear = color;
        lastClearColor = color;
        cpuFrame = null;
        version++;
    }

    /// <summary>Writes a whole RGBA frame (rows from the top) for the renderer to upload.</summary>
    public void WriteFrame(byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("frame does not match the size", nameof(rgba));
        cpuFrame = rgba;
        pendingClear = null;
        version++;
    }

    /// <summary>Changes the size (the renderer makes a new target of it); what it held is gone.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), $"render texture size {newWidth}x{newHeight}");
        if (newWidth == width && newHeight == height) return;
        descriptor = descriptor with { width = newWidth, height = newHeight };
        width = newWidth;
        height = newHeight;
        cpuFrame = null;
        version++;
    }

    public void Release() => Destroy(this);
}
