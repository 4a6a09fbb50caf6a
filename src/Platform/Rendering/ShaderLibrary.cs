/*
 * Compiles the renderer's GLSL programs through raylib and picks one for a material by its shader
 * name. The library's constructor builds the named programs up front: world programs get a vertex
 * stage and a raylib mesh material, filters only a fragment stage. Filter chains are compiled on
 * demand and cached by their stage mask. Callers obtain a program from the library, then push
 * uniforms through its Apply and Set methods. Construction and compiling need a live graphics
 * context, and Dispose releases programs only while that context is alive.
 */
using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Hollowmere.Platform.Rendering;

/// <summary>One compiled program with the material properties it reads and their defaults.</summary>
internal sealed class ShaderProgram
{
    /// <summary>
    /// Caches the -1 raylib returns for an unknown uniform as well, so a missing name is also
    /// looked up only once. Locations belong to the current shader; assigning another one later
    /// would leave them stale.
    /// </summary>
    private readonly Dictionary<string, int> locations = new();

    public required string name;
    public Shader shader;
    /// <summary>A raylib material around the shader, for drawing meshes.</summary>
    public RlMaterial meshMaterial;
    /// <summary>
    /// isWorld decides which lookup accepts the program: ForWorld wants it true, ForFilter wants it
    /// false.
    /// </summary>
    public bool isWorld, isLit;
    /// <summary>
    /// The property name doubles as the uniform name, so it must match the GLSL declaration
    /// exactly.
    /// </summary>
    public (string property, float fallback)[] floats = [];
    public (string property, Engine.Rendering.Color fallback)[] colors = [];

    public int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int loc))
        {
            loc = Raylib.GetShaderLocation(shader, uniform);
            locations[uniform] = loc;
        }
        return loc;
    }

    /// <summary>
    /// A negative location means the program has no active uniform of that name. The call then does
    /// nothing, so callers may set values that only some programs read.
    /// </summary>
    public void Set(string uniform, float value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);
    }

    public void Set(string uniform, Vector2 value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec2);
    }

    public void Set(string uniform, Vector3 value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec3);
    }

    public void Set(string uniform, Vector4 value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec4);
    }

    public void Set(string uniform, int value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Int);
    }

    /// <summary>Sets the first <paramref name="count"/> entries of a vec3 array uniform.</summary>
    public void Set(string uniform, Vector3[] values, int count)
    {
        // count must not exceed values.Length, because it is passed to raylib as it stands. Zero
        // or less sends nothing and leaves the uniform's earlier contents in place.
        int loc = Location(uniform);
        if (loc >= 0 && count > 0) Raylib.SetShaderValueV(shader, loc, values, ShaderUniformDataType.Vec3, count);
    }

    /// <summary>Hands the material's floats and colours (or their defaults) to the program.</summary>
    public void Apply(Engine.Rendering.Material? material)
    {
        // Uniform values persist in a program between draws, so every listed property is written
        // on each call, by fallback if need be; otherwise the previous material's value would
        // linger. A null material makes the conditional call yield null, which selects the
        // fallback.
        foreach (var (property, fallback) in floats) Set(property, material?.GetFloat(property, fallback) ?? fallback);
        foreach (var (property, fallback) in colors) Set(property, (material?.GetColor(property, fallback) ?? fallback).ToVector4());
    }

    /// <summary>Hands the material's floats to this program under the names and defaults of <paramref name="stage"/>'s program.</summary>
    public void ApplyFloatsOf(ShaderProgram stage, Engine.Rendering.Material? material)
    {
        // Meant for programs whose own floats list is empty, as those from Chain are. With the
        // ScanLines filter as stage and a null material, this program receives _Intensity 0.35 and
        // _LineSpacing 4. Colours are not passed on.
        foreach (var (property, fallback) in stage.floats) Set(property, material?.GetFloat(property, fallback) ?? fallback);
    }
}

/// <summary>The compiled programs, found by the shader names materials carry.</summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, ShaderProgram> programs = new();
    private readonly ShaderProgram unlit, copy;
    /// <summary>The lit program without the alpha test, for opaque solids.</summary>
    public readonly ShaderProgram litOpaque;
    /// <summary>
    /// Indexed by stage mask, from 0 for no stages up to ChainStage.All, hence the extra slot. Null
    /// means not compiled yet.
    /// </summary>
    private readonly ShaderProgram?[] chains = new ShaderProgram?[(int)ChainStage.All + 1];

    public ShaderLibrary()
    {
        var white = ("_Color", Engine.Rendering.Color.white);
        unlit = World(ShaderNames.Unlit, ShaderSources.UnlitFragment, false, white);
        Alias(ShaderNames.UnlitTransparent, unlit);
        Alias(ShaderNames.Sprite, unlit);
        var lit = World(ShaderNames.Lit, ShaderSources.LitFragment, true, white);
        Alias(ShaderNames.LitTransparent, lit);
        // Opaque solids never fail the alpha test; without it the rasteriser may reject hidden pixels before shading.
        litOpaque = new ShaderProgram { name = "Lit opaque", shader = Compile("Lit opaque", ShaderSources.WorldVertex, ShaderSources.LitFragment.Replace("if (albedo.a < 0.004) discard;", "")), isWorld = true, isLit = true, colors = [white] };
        // This program is not entered in the name table, so it is reachable only through the field
        // and Dispose must release it separately. The Replace above matches the discard statement
        // character for character, so the two texts must be changed together.
        litOpaque.meshMaterial = Raylib.LoadMaterialDefault();
        litOpaque.meshMaterial.Shader = litOpaque.shader;

        Filter(ShaderNames.PanoramicSky, ShaderSources.SkyFragment, [("_Rotation", 0f), ("_Exposure", 1f)], [("_Tint", new Engine.Rendering.Color(0.5f, 0.5f, 0.5f, 0.5f))]);
        copy = Filter(ShaderNames.Copy, ShaderSources.CopyFragment, [], []);
        Filter(ShaderNames.CameraImage, ShaderSources.CameraImageFragment, [], [white]);
        Filter(ShaderNames.ScanLines, ShaderSources.ScanLinesFragment, [("_Intensity", 0.35f), ("_LineSpacing", 4f)], []);
        Filter(ShaderNames.Glitch, ShaderSources.GlitchFragment, [("_Amount", 1f)], []);
        Filter(ShaderNames.OffsetFilter, ShaderSources.OffsetFragment, [("_Warp", 0f), ("_WhiteFade", 0f), ("_Dim", 0f), ("_OffsetX", 0f), ("_OffsetY", 0f)], []);
        Filter(ShaderNames.ArcadeTv, ShaderSources.ArcadeTvFragment, [("_Curvature", 0.08f), ("_Vignette", 0.35f), ("_Noise", 0.04f)], []);
    }

    /// <summary>The program of a world material; an unknown shader draws unlit, said once.</summary>
    public ShaderProgram ForWorld(Engine.Rendering.Material? material)
    {
        if (material is null) return unlit;
        // A filter's name on a world material is found but refused here, and takes the same
        // warning path as an unknown name.
        if (programs.TryGetValue(material.shaderName, out var p) && p.isWorld) return p;
        GpuResources.WarnOnce("shader:" + material.shaderName, $"shader \"{material.shaderName}\" is not one of the game's; {material.name} draws unlit");
        return unlit;
    }

    /// <summary>The program of a full-screen pass; none or an unknown shader is a plain copy.</summary>
    public ShaderProgram ForFilter(Engine.Rendering.Material? material)
    {
        if (material is null) return copy;
        if (programs.TryGetValue(material.shaderName, out var p) && !p.isWorld) return p;
        GpuResources.WarnOnce("shader:" + material.shaderName, $"shader \"{material.shaderName}\" is not one of the game's filters; {material.name} copies");
        return copy;
    }

    /// <summary>
    /// Unlike the material lookups this has no fallback: an unregistered name throws
    /// KeyNotFoundException.
    /// </summary>
    public ShaderProgram Get(string shaderName) => programs[shaderName];

    /// <summary>The one-pass program for a set of filter stages, compiled the first time it is needed.</summary>
    public ShaderProgram Chain(ChainStage stages)
    {
        // Dropping bits outside ChainStage.All keeps the index within the array.
        int key = (int)(stages & ChainStage.All);
        if (chains[key] is { } made) return made;
        // GLSL wants #version ahead of everything but comments and whitespace, so the defines go
        // between it and the shared body, which must not carry a #version of its own.
        var defines = new System.Text.StringBuilder("#version 330\n");
        if ((stages & ChainStage.ScanLines) != 0) defines.Append("#define SCAN_LINES\n");
        if ((stages & ChainStage.Offset) != 0) defines.Append("#define OFFSET\n");
        if ((stages & ChainStage.ArcadeTv) != 0) defines.Append("#define ARCADE_TV\n");
        if ((stages & ChainStage.Opaque) != 0) defines.Append("#define OPAQUE\n");
        if ((stages & ChainStage.CameraImage) != 0) defines.Append("#define CAMERA_IMAGE\n");
        if ((stages & ChainStage.CameraOnly) != 0) defines.Append("#define CAMERA_ONLY\n");
        string name = "FilterChain " + key;
        var p = new ShaderProgram { name = name, shader = Compile(name, null, defines + ShaderSources.FilterChainBody) };
        chains[key] = p;
        return p;
    }

    private ShaderProgram World(string name, string fragment, bool isLit, (string, Engine.Rendering.Color) color)
    {
        var p = new ShaderProgram { name = name, shader = Compile(name, ShaderSources.WorldVertex, fragment), isWorld = true, isLit = isLit, colors = [color] };
        p.meshMaterial = Raylib.LoadMaterialDefault();
        // Shader is a struct, so this stores a copy; it has to follow compilation, and a later
        // change to p.shader would not reach the mesh material.
        p.meshMaterial.Shader = p.shader;
        programs[name] = p;
        return p;
    }

    private ShaderProgram Filter(string name, string fragment, (string, float)[] floats, (string, Engine.Rendering.Color)[] colors)
    {
        var p = new ShaderProgram { name = name, shader = Compile(name, null, fragment), floats = floats, colors = colors };
        programs[name] = p;
        return p;
    }

    /// <summary>
    /// Both names share one object, including its location cache and its GPU program.
    /// </summary>
    private void Alias(string name, ShaderProgram p) => programs[name] = p;

    private static Shader Compile(string name, string? vertex, string fragment)
    {
        // A null vertex source makes raylib use its default vertex shader. When compilation fails,
        // the result is logged and still returned, so startup carries on.
        var shader = Raylib.LoadShaderFromMemory(vertex!, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            Debug.LogError($"shader {name} did not compile; it draws with the default program");
        return shader;
    }

    public void Dispose()
    {
        if (!GpuContext.alive) return;
        // Aliases list the same object under several names, unlit under three, so Distinct keeps a
        // program from being unloaded twice. The default program is skipped because raylib owns it
        // and shares it.
        foreach (var p in programs.Values.Distinct())
            if (p.shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(p.shader);
        if (litOpaque.shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(litOpaque.shader);
        foreach (var p in chains)
            if (p is not null && p.shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(p.shader);
        programs.Clear();
        Array.Clear(chains);
    }
}
