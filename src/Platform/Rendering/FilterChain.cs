using System.Numerics;
using Raylib_cs;
using EngineMaterial = Hollowmere.Engine.Rendering.Material;
using EngineRenderTexture = Hollowmere.Engine.Rendering.RenderTexture;

namespace Hollowmere.Platform.Rendering;

/// <summary>The filter stages one pass of <see cref="ShaderSources.FilterChainBody"/> can do, in the order they apply.</summary>
[Flags]
internal enum ChainStage
{
    None = 0,
    ScanLines = 1,
    Offset = 2,
    ArcadeTv = 4,
    /// <summary>Only the alpha set to one (what an offset filter at rest does).</summary>
    Opaque = 8,
    /// <summary>The source is the world drawn as a premultiplied layer, laid over the camera image in the same pass.</summary>
    CameraImage = 16,
    /// <summary>The world layer is empty: the pass reads the camera image alone.</summary>
    CameraOnly = 32,
    All = 63,
}

/// <summary>
/// Runs the blits the camera's filters recorded, folding runs of scan lines, offset filter and
/// arcade TV that read each other's output into one full-screen pass, and skipping filters whose
/// settings leave the picture as it is. Every full-screen pass is a read and a write of the whole
/// frame, the main cost of a software renderer. Pictures a later step reads, or that are not pool
/// temporaries, are still written; the frame's last picture may be drawn straight into the window.
/// </summary>
internal sealed class FilterChain
{
    private readonly ShaderLibrary shaders;
    private readonly SceneRenderer renderer;

    // The chain being built: the real pixels it reads, the picture it stands for, the stages and their materials.
    private Texture? source;
    private EngineRenderTexture? head;
    private ChainStage stages;
    private EngineMaterial? scanLines, offset, arcadeTv;
    private float time;

    // The world drawn as a premultiplied layer over transparent black, with the camera image to lay
    // under it wherever a pass reads it; forgotten once something draws into the layer's texture.
    private EngineRenderTexture? layer;
    private GpuTexture? cameraImage;
    private Vector4 cameraColor;
    private bool layerEmpty;

    public FilterChain(ShaderLibrary shaders, SceneRenderer renderer)
    {
        this.shaders = shaders;
        this.renderer = renderer;
    }

    /// <summary>
    /// Says that <paramref name="scene"/> holds the world as a premultiplied layer: every pass that
    /// reads it lays it over <paramref name="camera"/> times <paramref name="color"/>.
    /// </summary>
    /// <paramref name="empty"/> says nothing was drawn into it (and it was not cleared either).
    public void SetCameraLayer(EngineRenderTexture scene, GpuTexture camera, Vector4 color, bool empty)
    {
        layer = scene;
        cameraImage = camera;
        cameraColor = color;
        layerEmpty = empty;
    }

    public void ClearCameraLayer()
    {
        layer = null;
        cameraImage = null;
    }

    /// <summary>
    /// True when <see cref="Run"/> will read <paramref name="scene"/> only through passes that can lay
    /// it over the camera image: each read before the scene is drawn over is a foldable filter
    /// into a picture of the same size, and the last picture is another one.
    /// </summary>
    public static bool CanReadAsLayer(EngineRenderTexture scene, List<RenderCommand> commands, EngineRenderTexture finalImage)
    {
        if (ReferenceEquals(scene, finalImage)) return false;
        bool read = false;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.destination is null || c.destination.isDestroyed) continue;
            if (ReferenceEquals(c.source, scene) && c.kind == RenderCommandKind.Blit)
            {
                if (ReferenceEquals(c.destination, scene)) continue; // skipped as a self-copy
                Classify(c.material, out bool foldable);
                if (!foldable || c.destination.width != scene.width || c.destination.height != scene.height) return false;
                read = true;
            }
            if (ReferenceEquals(c.destination, scene) && (c.kind == RenderCommandKind.Clear || c.source is not null)) break;
        }
        return read;
    }

    /// <summary>The picture still to be drawn by <see cref="DrawPending"/>, if <see cref="Run"/> left one.</summary>
    public EngineRenderTexture? pending { get; private set; }

    /// <summary>
    /// Runs <paramref name="commands"/> in order. When <paramref name="leaveLast"/>, a chain
    /// ending in <paramref name="finalImage"/> is kept for <see cref="DrawPending"/> instead.
    /// </summary>
    public void Run(List<RenderCommand> commands, EngineRenderTexture finalImage, float shaderTime, bool leaveLast)
    {
        Reset();
        time = shaderTime;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.destination is null || c.destination.isDestroyed) continue;
            if (c.kind == RenderCommandKind.Clear)
            {
                Flush();
                SceneRenderer.ClearNow(c.destination, c.clearColor);
                ForgetLayerIfDrawn(c.destination);
                continue;
            }
            if (c.source is null || c.source.isDestroyed) continue;
            if (ReferenceEquals(c.source, c.destination))
            {
                GpuResources.WarnOnce("blit-self", "a filter drew a texture into itself; that step is skipped");
                continue;
            }
            var stage = Classify(c.material, out bool foldable);
            if (!foldable)
            {
                Flush();
                renderer.BlitNow(c.source, c.destination, c.material);
                ForgetLayerIfDrawn(c.destination);
                continue;
            }
            if (head is not null && ReferenceEquals(c.source, head) && CanExtend(stage, c.destination))
            {
                if (NeededLater(head, commands, i + 1, finalImage))
                {
                    Materialize();
                    source = head;
                    stages = ChainStage.None;
                    scanLines = offset = arcadeTv = null;
                }
                Extend(stage, c.material, c.destination);
                continue;
            }
            Flush();
            if (!CanStart(c.source, c.destination))
            {
                renderer.BlitNow(c.source, c.destination, c.material);
                ForgetLayerIfDrawn(c.destination);
                continue;
            }
            source = c.source;
            Extend(stage, c.material, c.destination);
        }
        if (head is null) return;
        if (leaveLast && ReferenceEquals(head, finalImage) && head.isTemporary) pending = head;
        else Flush();
    }

    /// <summary>Draws the kept chain over the bound target (the window), unblended, and forgets it.</summary>
    public void DrawPending(int width, int height)
    {
        if (pending is null) return;
        Draw(width, height);
        Reset();
    }

    public void Reset()
    {
        pending = null;
        head = null;
        source = null;
        stages = ChainStage.None;
        scanLines = offset = arcadeTv = null;
    }

    private static ChainStage Classify(EngineMaterial? material, out bool foldable)
    {
        foldable = true;
        if (material is null) return ChainStage.None;
        switch (material.shaderName)
        {
            case ShaderNames.Copy: return ChainStage.None;
            case ShaderNames.ScanLines: return ChainStage.ScanLines;
            case ShaderNames.ArcadeTv: return ChainStage.ArcadeTv;
            case ShaderNames.OffsetFilter:
                bool still = material.GetFloat("_Warp") == 0f && material.GetFloat("_WhiteFade") == 0f && material.GetFloat("_Dim") == 0f
                    && material.GetFloat("_OffsetX") == 0f && material.GetFloat("_OffsetY") == 0f;
                return still ? ChainStage.Opaque : ChainStage.Offset;
            case ShaderNames.Glitch:
                // No tearing and no split: the glitch at rest is a copy.
                if (material.GetFloat("_Amount", 1f) == 0f) return ChainStage.None;
                break;
        }
        foldable = false;
        return ChainStage.None;
    }

    /// <summary>A stage folds in when the chain holds no stage that must come after it, at the same size.</summary>
    private bool CanExtend(ChainStage stage, EngineRenderTexture destination)
    {
        if (ReferenceEquals(destination, source) || source is null) return false;
        if (destination.width != source.width || destination.height != source.height) return false;
        ChainStage sameOrLater = stage switch
        {
            ChainStage.ScanLines => ChainStage.ScanLines | ChainStage.Offset | ChainStage.ArcadeTv,
            ChainStage.Offset => ChainStage.Offset | ChainStage.ArcadeTv,
            ChainStage.ArcadeTv => ChainStage.ArcadeTv,
            _ => ChainStage.None,
        };
        return (stages & sameOrLater) == 0;
    }

    /// <summary>The one pass samples its source as a GPU-drawn picture of the same size.</summary>
    private static bool CanStart(Texture from, EngineRenderTexture destination)
    {
        if (from.width != destination.width || from.height != destination.height) return false;
        var gpu = GpuResources.Sync(from);
        return gpu is not null && !gpu.flipV;
    }

    private void Extend(ChainStage stage, EngineMaterial? material, EngineRenderTexture destination)
    {
        stages |= stage;
        if (stage == ChainStage.ScanLines) scanLines = material;
        else if (stage == ChainStage.Offset) offset = material;
        else if (stage == ChainStage.ArcadeTv) arcadeTv = material;
        head = destination;
    }

    /// <summary>True when the picture is read after step <paramref name="from"/> before being drawn over, or outlives the frame.</summary>
    private static bool NeededLater(EngineRenderTexture picture, List<RenderCommand> commands, int from, EngineRenderTexture finalImage)
    {
        if (!picture.isTemporary) return true;
        for (int j = from; j < commands.Count; j++)
        {
            var c = commands[j];
            if (ReferenceEquals(c.source, picture)) return true;
            if (ReferenceEquals(c.destination, picture) && (c.kind == RenderCommandKind.Clear || c.source is not null)) return false;
        }
        return ReferenceEquals(picture, finalImage);
    }

    private void Flush()
    {
        if (head is not null) Materialize();
        Reset();
    }

    private void Materialize()
    {
        if (head is null || source is null) return;
        var to = GpuResources.Target(head);
        Raylib.BeginTextureMode(to.target);
        Draw(head.width, head.height);
        Raylib.EndTextureMode();
        ForgetLayerIfDrawn(head);
    }

    private void ForgetLayerIfDrawn(EngineRenderTexture destination)
    {
        if (ReferenceEquals(destination, layer)) ClearCameraLayer();
    }

    private void Draw(int width, int height)
    {
        var from = source is null ? null : GpuResources.Sync(source, mayClear: false);
        if (from is null) return;
        var all = stages;
        if (cameraImage is not null && ReferenceEquals(source, layer))
        {
            all |= ChainStage.CameraImage;
            if (layerEmpty)
            {
                all |= ChainStage.CameraOnly;
                from = cameraImage;
            }
        }
        var p = all == ChainStage.None ? shaders.Get(ShaderNames.Copy) : shaders.Chain(all);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(p.shader);
        if ((all & ChainStage.CameraOnly) != 0)
        {
            p.Set("_CameraColor", cameraColor);
            p.Set("_CameraFlipV", cameraImage!.flipV ? 1f : 0f);
        }
        else if ((all & ChainStage.CameraImage) != 0)
        {
            // Bound after the program: switching programs starts a new batch without extra textures.
            Raylib.SetShaderValueTexture(p.shader, p.Location("texture1"), cameraImage!.texture);
            p.Set("_CameraColor", cameraColor);
            p.Set("_CameraFlipV", cameraImage.flipV ? 1f : 0f);
        }
        if (all != ChainStage.None)
        {
            p.Set("_Time", time);
            p.Set("_Size", new Vector2(source!.width, source.height));
            if ((stages & ChainStage.ScanLines) != 0) p.ApplyFloatsOf(shaders.Get(ShaderNames.ScanLines), scanLines);
            if ((stages & ChainStage.Offset) != 0) p.ApplyFloatsOf(shaders.Get(ShaderNames.OffsetFilter), offset);
            if ((stages & ChainStage.ArcadeTv) != 0) p.ApplyFloatsOf(shaders.Get(ShaderNames.ArcadeTv), arcadeTv);
        }
        // The camera image alone is turned by the program, as it is when laid under the world.
        FullScreen.Draw(from.texture.Id, (all & ChainStage.CameraOnly) == 0 && from.flipV, width, height);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }
}
