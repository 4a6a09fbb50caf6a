namespace Hollowmere.Engine.Rendering;

/// <summary>
/// A shader by name with named properties (floats, colours, textures). The renderer maps the
/// shader name to its own program; headless code just reads and writes the properties.
/// </summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, Texture?> textures = new();

    public string shaderName { get; set; }

    public Material(string shaderName, string name = "")
    {
        this.shaderName = shaderName;
        this.name = string.IsNullOrEmpty(name) ? shaderName : name;
    }

    /// <summary>A copy with the same shader and properties (what a renderer's own instance starts as).</summary>
    public Material(Material source) : this(source.shaderName, source.name)
    {
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
        renderQueue = source.renderQueue;
    }

    /// <summary>Higher queues draw later; 3000 and above count as transparent.</summary>
    public int renderQueue { get; set; } = 2000;

    public Color color { get => GetColor("_Color", Color.white); set => SetColor("_Color", value); }
    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public void SetFloat(string property, float value) => floats[property] = value;
    public float GetFloat(string property, float fallback = 0f) => floats.TryGetValue(property, out var v) ? v : fallback;
    public bool HasFloat(string property) => floats.ContainsKey(property);

    public void SetColor(string property, Color value) => colors[property] = value;
    public Color GetColor(string property, Color fallback) => colors.TryGetValue(property, out var v) ? v : fallback;
    public Color GetColor(string property) => GetColor(property, Color.white);

    public void SetTexture(string property, Texture? value) => textures[property] = value;
    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var v) && IsAlive(v) ? v : null;

    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, Texture?> Textures => textures;
}
