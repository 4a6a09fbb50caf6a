using System.Numerics;
using Raylib_cs;
using EngineCamera = Hollowmere.Engine.Rendering.Camera;
using EngineColor = Hollowmere.Engine.Rendering.Color;
using EngineMaterial = Hollowmere.Engine.Rendering.Material;
using EngineMesh = Hollowmere.Engine.Rendering.Mesh;
using EngineRenderTexture = Hollowmere.Engine.Rendering.RenderTexture;

namespace Hollowmere.Platform.Rendering;

/// <summary>
/// A lit mesh of the rendered room; <paramref name="uvScale"/> repeats its texture that many times
/// across each face (none: once); <paramref name="emission"/> makes it glow by itself (a window's glass).
/// </summary>
public readonly record struct LitPiece(EngineMesh mesh, Matrix4x4 model, EngineColor color, Texture? texture, Vector2 uvScale = default, float emission = 0f);

/// <summary>
/// Moonlight through a window in a wall of constant z (the game's frame): parallel light along
/// <paramref name="direction"/> that passes only through the glass between
/// <paramref name="glassMin"/> and <paramref name="glassMax"/> (x, y), less two crossbars.
/// </summary>
public readonly record struct MoonlightSetting(Vector3 direction, EngineColor color, float wallZ, Vector2 glassMin, Vector2 glassMax, Vector2 bars, float barHalfWidth);

/// <summary>
/// A speck in the air drawn as a soft dot facing the eye, <paramref name="size"/> metres across,
/// added to what lies behind it: <paramref name="color"/> already holds the light it catches.
/// </summary>
public readonly record struct LitMote(Vector3 position, float size, EngineColor color);

/// <summary>A spot light given by value, in the engine's frame.</summary>
public readonly record struct SpotLightSetting(Vector3 position, Vector3 direction, EngineColor color, float intensity, float range, float spotAngle);

/// <summary>
/// Draws a camera's view of the world into a render texture: clear (colour or sky), the command
/// buffers before opaque geometry (the camera image), opaque renderers, transparent renderers back
/// to front, then the camera's filters in component order, each into a temporary from the pool.
/// What is out of view is culled; when the filters allow it the world is drawn as a layer that
/// the first filter pass lays over the camera image, saving the copy of that image.
/// Allocation-free in steady state.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly ShaderLibrary shaders = new();
    private readonly EngineMesh unitQuad = Engine.Rendering.Mesh.CreateQuad(1f, 1f, "SpriteQuad");
    private readonly List<IPostProcess> filters = new();
    private readonly List<Sorted> transparent = new();
    private readonly List<RenderCommand> recorded = new();
    private readonly FilterChain chain;
    private readonly Raylib_cs.Texture2D white;
    private float shaderTime;

    private readonly struct Sorted(Renderer renderer, int queue, float distance)
    {
        public readonly Renderer renderer = renderer;
        public readonly int queue = queue;
        public readonly float distance = distance;
    }

    private sealed class BackToFront : IComparer<Sorted>
    {
        public static readonly BackToFront instance = new();
        public int Compare(Sorted a, Sorted b)
        {
            if (a.queue != b.queue) return a.queue.CompareTo(b.queue);
            int order = a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);
            if (order != 0) return order;
            return b.distance.CompareTo(a.distance);
        }
    }

    public SceneRenderer()
    {
        chain = new FilterChain(shaders, this);
        white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Renders <paramref name="camera"/> at the given size; the result is a pool temporary valid until the frame ends.</summary>
    public EngineRenderTexture Render(EngineCamera camera, int width, int height, float time) =>
        Render(camera, width, height, time, finishInPresent: false);

    /// <summary>
    /// Renders <paramref name="camera"/> at the given size. With <paramref name="finishInPresent"/>
    /// the last filter pass may be left for <see cref="Present"/>, which then draws it straight into
    /// the window: the returned picture is then only good for presenting.
    /// </summary>
    public EngineRenderTexture Render(EngineCamera camera, int width, int height, float time, bool finishInPresent)
    {
        shaderTime = time;
        chain.Reset();
        chain.ClearCameraLayer();
        PrepareTextures(camera);
        var scene = EngineRenderTexture.GetTemporary(width, height, 24);

        // The filters only record their blits, so they are asked first: the chain's plan decides
        // how the scene is drawn. The chain then runs them all, folding what it can.
        var image = scene;
        recorded.Clear();
        camera.gameObject.GetComponents(filters);
        for (int i = 0; i < filters.Count; i++)
        {
            if (filters[i] is not Component c || !c.isActiveAndEnabled) continue;
            var destination = EngineRenderTexture.GetTemporary(width, height);
            Graphics.ClearCommands();
            try { filters[i].OnRenderImage(image, destination); }
            catch (Exception e) { Debug.LogException(e); }
            bool wrote = false;
            var commands = Graphics.pendingCommands;
            for (int k = 0; k < commands.Count; k++)
            {
                recorded.Add(commands[k]);
                if (ReferenceEquals(commands[k].destination, destination)) wrote = true;
            }
            if (!wrote) recorded.Add(new RenderCommand(RenderCommandKind.Blit, image, destination, null, EngineColor.clear));
            Graphics.ClearCommands();
            EngineRenderTexture.ReleaseTemporary(image);
            image = destination;
        }

        CollectVisible(camera, width / (float)Math.Max(1, height));
        Vector4 cameraColor = Vector4.One;
        var cameraImage = CameraImageUnderLayer(camera, scene, image, out cameraColor);
        if (cameraImage is not null && opaque.Count == 0 && transparent.Count == 0)
        {
            // Nothing of the world in view: the filters read the camera image itself.
            chain.SetCameraLayer(scene, cameraImage, cameraColor, empty: true);
        }
        else
        {
            DrawScene(camera, scene, width, height, cameraImage, cameraColor);
        }

        var after = camera.GetCommandBuffers(CameraEvent.AfterEverything);
        chain.Run(recorded, image, shaderTime, leaveLast: finishInPresent && after.Count == 0);
        recorded.Clear();
        if (after.Count > 0)
        {
            Raylib.BeginTextureMode(GpuResources.Target(image).target);
            RunBuffers(after, width, height);
            Raylib.EndTextureMode();
        }
        return image;
    }

    private void DrawScene(EngineCamera camera, EngineRenderTexture scene, int width, int height, GpuTexture? cameraImage, Vector4 cameraColor)
    {
        var target = GpuResources.Target(scene);
        Raylib.BeginTextureMode(target.target);
        if (cameraImage is not null)
        {
            // The camera image would cover the whole target: the world is drawn alone over
            // transparent black and the first filter pass lays it over the camera image.
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            DrawWorld(camera, premultiplied: true);
            chain.SetCameraLayer(scene, cameraImage, cameraColor, empty: false);
        }
        else
        {
            Clear(camera, width, height);
            RunBuffers(camera.GetCommandBuffers(CameraEvent.BeforeForwardOpaque), width, height);
            DrawWorld(camera, premultiplied: false);
            RunBuffers(camera.GetCommandBuffers(CameraEvent.AfterForwardOpaque), width, height);
        }
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// The camera image's texture when the scene can be drawn as a layer over it: the only thing
    /// drawn before the world is one full-screen camera-image copy, nothing is drawn after the
    /// world, and every filter pass reading the scene can lay it over the camera image.
    /// </summary>
    private GpuTexture? CameraImageUnderLayer(EngineCamera camera, EngineRenderTexture scene, EngineRenderTexture finalImage, out Vector4 color)
    {
        color = Vector4.One;
        RenderCommand? only = null;
        var before = camera.GetCommandBuffers(CameraEvent.BeforeForwardOpaque);
        for (int b = 0; b < before.Count; b++)
        {
            var commands = before[b].commands;
            for (int i = 0; i < commands.Count; i++)
            {
                if (only is not null) return null;
                only = commands[i];
            }
        }
        if (only is not { kind: RenderCommandKind.Blit, material: { } material } || material.shaderName != ShaderNames.CameraImage) return null;
        var afterOpaque = camera.GetCommandBuffers(CameraEvent.AfterForwardOpaque);
        for (int b = 0; b < afterOpaque.Count; b++)
            if (afterOpaque[b].commands.Count > 0) return null;
        if (!FilterChain.CanReadAsLayer(scene, recorded, finalImage)) return null;
        var texture = GpuResources.Sync(only.Value.source ?? material.mainTexture, mayClear: false);
        if (texture is null) return null;
        color = material.GetColor("_Color", EngineColor.white).ToVector4();
        return texture;
    }

    /// <summary>Draws a finished image over the bound target (the window), unblended; false when there was nothing to draw.</summary>
    public bool Present(EngineRenderTexture image, int width, int height)
    {
        if (chain.pending is { } pending && ReferenceEquals(pending, image) && image.width == width && image.height == height)
        {
            chain.DrawPending(width, height);
            return true;
        }
        chain.Reset();
        var gpu = GpuResources.Sync(image, mayClear: false);
        if (gpu is null) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        FullScreen.Draw(gpu.texture.Id, gpu.flipV, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return true;
    }

    // --- the frame's parts ------------------------------------------------------------------

    /// <summary>Uploads and clears what this frame samples while no target is bound.</summary>
    private static void PrepareTextures(EngineCamera camera)
    {
        var sky = camera.skyMaterial;
        if (sky is not null) GpuResources.Sync(sky.mainTexture);
        foreach (var evt in EventsInOrder)
        {
            var buffers = camera.GetCommandBuffers(evt);
            for (int b = 0; b < buffers.Count; b++)
            {
                var commands = buffers[b].commands;
                for (int i = 0; i < commands.Count; i++)
                    GpuResources.Sync(commands[i].source ?? commands[i].material?.mainTexture);
            }
        }
        var renderers = Renderer.enabledList;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.isDestroyed || r.gameObject.world != World.Current) continue;
            if (r is SpriteRenderer s) GpuResources.Sync(s.sprite.Alive()?.texture);
            else GpuResources.Sync(r.sharedMaterial.Alive()?.mainTexture);
        }
    }

    private static readonly CameraEvent[] EventsInOrder = [CameraEvent.BeforeForwardOpaque, CameraEvent.AfterForwardOpaque, CameraEvent.AfterEverything];

    private void Clear(EngineCamera camera, int width, int height)
    {
        if (camera.clearFlags == CameraClearFlags.SolidColor)
        {
            Raylib.ClearBackground(GpuResources.ToRaylib(camera.backgroundColor));
            return;
        }
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (camera.clearFlags != CameraClearFlags.Skybox) return;
        var sky = camera.skyMaterial;
        var texture = sky is null ? null : GpuResources.Sync(sky.mainTexture, mayClear: false);
        if (sky is null || texture is null) return;

        var p = shaders.Get(ShaderNames.PanoramicSky);
        var t = camera.transform;
        float tanHalf = MathF.Tan(camera.fieldOfView * 0.5f * Rotations.Deg2Rad);
        Raylib.BeginShaderMode(p.shader);
        p.Apply(sky);
        p.Set("_FlipV", texture.flipV ? 1f : 0f);
        p.Set("_CamRight", t.right);
        p.Set("_CamUp", t.up);
        p.Set("_CamForward", t.forward);
        p.Set("_Tangents", new Vector2(tanHalf * width / Math.Max(1, height), tanHalf));
        // Screen-aligned coordinates: the sky works out its own lookup.
        FullScreen.Draw(texture.texture.Id, false, width, height);
        Raylib.EndShaderMode();
    }

    private void RunBuffers(List<CommandBuffer> buffers, int width, int height)
    {
        for (int b = 0; b < buffers.Count; b++)
        {
            var commands = buffers[b].commands;
            for (int i = 0; i < commands.Count; i++)
            {
                var c = commands[i];
                if (c.kind == RenderCommandKind.Clear) { Raylib.ClearBackground(GpuResources.ToRaylib(c.clearColor)); continue; }
                var texture = GpuResources.Sync(c.source ?? c.material?.mainTexture, mayClear: false);
                if (texture is null) continue;
                DrawThrough(texture, c.material, width, height);
            }
        }
    }

    /// <summary>Draws a texture over the bound target through a filter material, unblended.</summary>
    private void DrawThrough(GpuTexture texture, EngineMaterial? material, int width, int height)
    {
        var p = shaders.ForFilter(material);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(p.shader);
        p.Apply(material);
        p.Set("_Time", shaderTime);
        FullScreen.Draw(texture.texture.Id, texture.flipV, width, height);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Runs the commands a filter recorded; true when one of them drew into <paramref name="destination"/>.</summary>
    private bool Execute(EngineRenderTexture destination)
    {
        bool wrote = false;
        var commands = Graphics.pendingCommands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.destination is null || c.destination.isDestroyed) continue;
            if (c.kind == RenderCommandKind.Clear)
            {
                var t = GpuResources.Target(c.destination);
                Raylib.BeginTextureMode(t.target);
                Raylib.ClearBackground(GpuResources.ToRaylib(c.clearColor));
                Raylib.EndTextureMode();
            }
            else if (c.source is not null)
            {
                if (ReferenceEquals(c.source, c.destination))
                {
                    GpuResources.WarnOnce("blit-self", "a filter drew a texture into itself; that step is skipped");
                    continue;
                }
                Blit(c.source, c.destination, c.material);
            }
            if (ReferenceEquals(c.destination, destination)) wrote = true;
        }
        return wrote;
    }

    /// <summary>Runs one recorded command now, outside any frame (tools and tests).</summary>
    public void Execute(RenderCommand command)
    {
        Graphics.ClearCommands();
        Graphics.pendingCommands.Add(command);
        Execute(command.destination!);
        Graphics.ClearCommands();
    }

    /// <summary>Clears a render texture's colour and depth, no target bound.</summary>
    internal static void ClearNow(EngineRenderTexture destination, EngineColor colour)
    {
        var t = GpuResources.Target(destination);
        Raylib.BeginTextureMode(t.target);
        Raylib.ClearBackground(GpuResources.ToRaylib(colour));
        Raylib.EndTextureMode();
    }

    internal void BlitNow(Texture source, EngineRenderTexture destination, EngineMaterial? material) => Blit(source, destination, material);

    private void Blit(Texture source, EngineRenderTexture destination, EngineMaterial? material)
    {
        var from = GpuResources.Sync(source);
        if (from is null) return;
        var to = GpuResources.Target(destination);
        Raylib.BeginTextureMode(to.target);
        DrawThrough(from, material, destination.width, destination.height);
        Raylib.EndTextureMode();
    }

    // --- what is in view ----------------------------------------------------------------------

    private readonly List<Renderer> opaque = new();

    /// <summary>
    /// The renderers this frame draws whose bounding spheres touch the view: opaque ones in list
    /// order, transparent ones sorted back to front.
    /// </summary>
    private void CollectVisible(EngineCamera camera, float aspect)
    {
        opaque.Clear();
        transparent.Clear();
        var t = camera.transform;
        var eye = t.position;
        var view = new ViewVolume(eye, t.right, t.up, t.forward, MathF.Tan(camera.fieldOfView * 0.5f * Rotations.Deg2Rad), aspect,
            camera.nearClipPlane, camera.farClipPlane);
        var renderers = Renderer.enabledList;
        // Sized for every renderer at once: what is in view changes as the player turns, and
        // the lists should not grow then.
        opaque.EnsureCapacity(renderers.Count);
        transparent.EnsureCapacity(renderers.Count);
        run.EnsureCapacity(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.isDestroyed || !r.isActiveAndEnabled || r.gameObject.world != World.Current) continue;
            if (!InView(r, view)) continue;
            if (r.isTransparent || r is SpriteRenderer)
            {
                int queue = r.sharedMaterial.Alive()?.renderQueue ?? 3000;
                transparent.Add(new Sorted(r, Math.Max(queue, 3000), Vector3.DistanceSquared(r.sortingCentre, eye)));
                continue;
            }
            opaque.Add(r);
        }
        SortBackToFront(transparent);
    }

    /// <summary>False only when the renderer's bounding sphere lies wholly outside the view.</summary>
    private static bool InView(Renderer r, in ViewVolume view)
    {
        var model = r.transform.localToWorldMatrix;
        Vector3 centre;
        float radius;
        if (r is SpriteRenderer s)
        {
            var sprite = s.sprite.Alive();
            if (sprite is null) return true;
            var size = s.size;
            centre = new Vector3((0.5f - sprite.pivot.X) * size.X, (0.5f - sprite.pivot.Y) * size.Y, 0);
            radius = size.Length() * 0.5f;
        }
        else
        {
            var mesh = GpuMesh.Sync((r as MeshRenderer)?.mesh);
            if (mesh is null) return true;
            centre = mesh.centre;
            radius = mesh.radius;
        }
        float scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        return view.Touches(Vector3.Transform(centre, model), radius * scale);
    }

    /// <summary>The camera's view as a pyramid between the clip planes, in the engine's frame.</summary>
    private readonly struct ViewVolume(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, float tanY, float aspect, float near, float far)
    {
        private readonly float tanX = tanY * aspect;

        public bool Touches(Vector3 centre, float radius)
        {
            var d = centre - eye;
            float z = Vector3.Dot(d, forward);
            if (z + radius < near || z - radius > far) return false;
            // The distance to a side plane is (|x| - z tan) / sec; outside when it exceeds the radius.
            float x = MathF.Abs(Vector3.Dot(d, right)), y = MathF.Abs(Vector3.Dot(d, up));
            if (x - z * tanX > radius * MathF.Sqrt(1 + tanX * tanX)) return false;
            return y - z * tanY <= radius * MathF.Sqrt(1 + tanY * tanY);
        }
    }

    // --- the world ---------------------------------------------------------------------------

    // GL blend factors for a premultiplied layer: colour over as usual, coverage added up.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Draws the renderers; <paramref name="premultiplied"/> keeps the target a premultiplied layer
    /// (colour as plain alpha blending gives it, alpha the coverage) to be laid over a picture later.
    /// </summary>
    private void DrawWorld(EngineCamera camera, bool premultiplied)
    {
        var t = camera.transform;
        var eye = t.position;
        var view = new Camera3D
        {
            Position = Coordinates.ToGl(eye),
            Target = Coordinates.ToGl(eye + t.forward),
            Up = Coordinates.ToGl(t.up),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
        Raylib.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        if (premultiplied)
        {
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }

        for (int i = 0; i < opaque.Count; i++) Submit(opaque[i]);
        FlushRun();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparent.Count; i++) Submit(transparent[i].renderer);
        FlushRun();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        if (premultiplied) Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Insertion sort: the order barely changes between frames, and List.Sort with a comparer
    /// allocates a delegate on every call.
    /// </summary>
    private static void SortBackToFront(List<Sorted> list)
    {
        var order = BackToFront.instance;
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    // --- runs of small unlit meshes sharing a material, drawn as one batch --------------------

    private const int MaxBatchedVertices = 64, MaxRunVertices = 12000;
    private readonly List<MeshRenderer> run = new();
    private EngineMaterial? runMaterial;
    private int runVertices;

    /// <summary>Draws <paramref name="r"/>, or holds it back to draw with the next ones of its material in one go.</summary>
    private void Submit(Renderer r)
    {
        var material = BatchMaterial(r, out int vertices);
        if (material is null)
        {
            FlushRun();
            Draw(r);
            return;
        }
        if (!ReferenceEquals(material, runMaterial) || runVertices + vertices > MaxRunVertices) FlushRun();
        runMaterial = material;
        runVertices += vertices;
        run.Add((MeshRenderer)r);
    }

    /// <summary>
    /// The material when <paramref name="r"/> can join a batch: a small mesh through an unlit
    /// program, whose uniforms are the same for every object of the material.
    /// </summary>
    private EngineMaterial? BatchMaterial(Renderer r, out int vertices)
    {
        vertices = 0;
        if (r is not MeshRenderer mr) return null;
        var material = mr.sharedMaterial.Alive();
        var mesh = mr.mesh;
        if (material is null || mesh is null) return null;
        vertices = mesh.triangles.Length;
        if (mesh.vertices.Length > MaxBatchedVertices || vertices == 0) return null;
        return shaders.ForWorld(material).isLit ? null : material;
    }

    private void FlushRun()
    {
        if (run.Count == 1) Draw(run[0]);
        else if (run.Count > 1) DrawRun();
        run.Clear();
        runMaterial = null;
        runVertices = 0;
    }

    /// <summary>
    /// The held meshes moved into the world on the CPU and drawn through the material's program
    /// in one draw call, in the order they came: a draw call costs a software renderer far more
    /// than the few vertices of a picture quad.
    /// </summary>
    private void DrawRun()
    {
        var material = runMaterial!;
        var p = shaders.ForWorld(material);
        var gpuTexture = GpuResources.Sync(material.mainTexture, mayClear: false);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(p.shader);
        p.Apply(material);
        p.Set("_Color", material.color.ToVector4());
        p.Set("_UvRect", new Vector4(0, 0, 1, 1));
        p.Set("_FlipV", gpuTexture is { flipV: true } ? 1f : 0f);
        // After Begin: a change of primitive starts a draw with the default texture.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(gpuTexture?.texture.Id ?? white.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int k = 0; k < run.Count; k++)
        {
            var r = run[k];
            var mesh = r.mesh!;
            var model = r.transform.localToWorldMatrix;
            var v = mesh.vertices;
            var uv = mesh.uv;
            var tris = mesh.triangles;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
                Vertex(v, uv, a, model);
                Vertex(v, uv, b, model);
                Vertex(v, uv, c, model);
            }
        }
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3[] v, Vector2[] uv, int i, in Matrix4x4 model)
    {
        var t = i < uv.Length ? uv[i] : Vector2.Zero;
        var w = Coordinates.ToGl(Vector3.Transform(v[i], model));
        Rlgl.TexCoord2f(t.X, t.Y);
        Rlgl.Vertex3f(w.X, w.Y, w.Z);
    }

    private void Draw(Renderer r)
    {
        EngineMesh? mesh;
        Matrix4x4 model = r.transform.localToWorldMatrix;
        Vector4 uvRect = new(0, 0, 1, 1);
        Texture? texture;
        EngineColor tint = EngineColor.white;
        var material = r.sharedMaterial.Alive();
        if (r is SpriteRenderer s)
        {
            var sprite = s.sprite.Alive();
            if (sprite is null) return;
            mesh = unitQuad;
            texture = sprite.texture;
            var size = s.size;
            var pivotShift = new Vector3((0.5f - sprite.pivot.X) * size.X, (0.5f - sprite.pivot.Y) * size.Y, 0);
            model = Matrix4x4.CreateScale(size.X * (s.flipX ? -1 : 1), size.Y * (s.flipY ? -1 : 1), 1) * Matrix4x4.CreateTranslation(pivotShift) * model;
            float tw = sprite.texture.width, th = sprite.texture.height;
            var rect = sprite.rect;
            uvRect = new Vector4(rect.x / tw, 1f - (rect.y + rect.height) / th, rect.width / tw, rect.height / th);
            tint = s.color;
        }
        else
        {
            mesh = (r as MeshRenderer)?.mesh;
            texture = material?.mainTexture;
        }
        var gpuMesh = GpuMesh.Sync(mesh);
        if (gpuMesh is null) return;

        var p = shaders.ForWorld(material);
        var gpuTexture = GpuResources.Sync(texture, mayClear: false);
        p.Apply(material);
        p.Set("_Color", ((material?.color ?? EngineColor.white) * tint).ToVector4());
        p.Set("_UvRect", uvRect);
        p.Set("_FlipV", gpuTexture is { flipV: true } ? 1f : 0f);
        if (p.isLit) SetLight(p);
        p.meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = gpuTexture?.texture ?? white;
        p.meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        Raylib.DrawMesh(gpuMesh.mesh, p.meshMaterial, Coordinates.ModelToRaylib(model));
    }

    private static void SetLight(ShaderProgram p)
    {
        // The world's lit objects throw no shadows: only the rendered room hands its boxes over.
        p.Set("_OccluderCount", 0);
        var light = Engine.Rendering.Light.strongestSpot;
        if (light is null)
        {
            p.Set("_Ambient", RenderSettings.ambientLight.ToVector4());
            p.Set("_LightIntensity", 0f);
            return;
        }
        var lt = light.transform;
        SetLight(p, new SpotLightSetting(lt.position, lt.forward, light.color, light.intensity, light.range, light.spotAngle), RenderSettings.ambientLight);
    }

    private static void SetLight(ShaderProgram p, in SpotLightSetting light, EngineColor ambient)
    {
        p.Set("_Ambient", ambient.ToVector4());
        p.Set("_LightPosition", Coordinates.ToGl(light.position));
        p.Set("_LightDirection", Coordinates.ToGl(light.direction));
        p.Set("_LightColor", light.color.ToVector4());
        p.Set("_LightIntensity", light.intensity);
        p.Set("_LightRange", light.range);
        float half = light.spotAngle * 0.5f * Rotations.Deg2Rad;
        p.Set("_LightCosOuter", MathF.Cos(half));
        p.Set("_LightCosInner", MathF.Cos(half * 0.75f));
    }

    private static void SetShadows(ShaderProgram p, ShadowBoxes? shadows)
    {
        int count = shadows?.count ?? 0;
        p.Set("_OccluderCount", count);
        if (shadows is null || count == 0) return;
        p.Set("_OccluderMin", shadows.minCorners, count);
        p.Set("_OccluderMax", shadows.maxCorners, count);
    }

    private static void SetMoon(ShaderProgram p, MoonlightSetting? moon)
    {
        if (moon is not { } m)
        {
            p.Set("_MoonColor", Vector4.Zero);
            return;
        }
        // The renderer's frame mirrors z: the wall's z and the direction's z change sign.
        p.Set("_MoonColor", new Vector4(m.color.r, m.color.g, m.color.b, 1f));
        p.Set("_MoonDirection", Coordinates.ToGl(Vector3.Normalize(m.direction)));
        p.Set("_MoonWindow", new Vector4(m.glassMin.X, m.glassMax.X, m.glassMin.Y, m.glassMax.Y));
        p.Set("_MoonPlane", new Vector2(Coordinates.ToGl(new Vector3(0, 0, m.wallZ)).Z, m.barHalfWidth));
        p.Set("_MoonBars", m.bars);
    }

    /// <summary>
    /// Draws lit pieces seen from <paramref name="eye"/> into <paramref name="target"/> with one
    /// explicit spot light (the rendered room of the camera image). Opaque pieces that are closed
    /// solids seen from outside (<paramref name="closedSolids"/>) skip their back faces and the
    /// alpha test; give them nearest first so that hidden surfaces are not shaded at all. The
    /// <paramref name="shadows"/> boxes keep the spot light off what they stand in front of.
    /// </summary>
    public void RenderLit(EngineRenderTexture target, Vector3 eye, Quaternion rotation, float fieldOfView,
        List<LitPiece> pieces, in SpotLightSetting light, EngineColor ambient, EngineColor background, bool closedSolids = false,
        float nearClipPlane = 0.05f, float farClipPlane = 100f, MoonlightSetting? moon = null, ShadowBoxes? shadows = null)
    {
        for (int i = 0; i < pieces.Count; i++) GpuResources.Sync(pieces[i].texture);
        var gpu = GpuResources.Target(target);
        Raylib.BeginTextureMode(gpu.target);
        Raylib.ClearBackground(GpuResources.ToRaylib(background));
        BeginEyeView(eye, rotation, fieldOfView, nearClipPlane, farClipPlane);
        if (closedSolids) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        var p = closedSolids ? shaders.litOpaque : shaders.Get(ShaderNames.Lit);
        SetLight(p, light, ambient);
        SetMoon(p, moon);
        SetShadows(p, shadows);
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var tiles = piece.uvScale == default ? Vector2.One : piece.uvScale;
            p.Set("_UvRect", new Vector4(0, 0, tiles.X, tiles.Y));
            var mesh = GpuMesh.Sync(piece.mesh);
            if (mesh is null) continue;
            var texture = GpuResources.Sync(piece.texture, mayClear: false);
            p.Set("_Color", piece.color.ToVector4());
            p.Set("_Emission", piece.emission);
            p.Set("_FlipV", texture is { flipV: true } ? 1f : 0f);
            p.meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture?.texture ?? white;
            Raylib.DrawMesh(mesh.mesh, p.meshMaterial, Coordinates.ModelToRaylib(piece.model));
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Adds the motes to <paramref name="target"/> as one batch of soft dots facing the eye. With
    /// a <paramref name="picture"/> (a room drawn from the same view) that is laid into the
    /// target first and there is no depth to test the motes against: the caller leaves out motes
    /// that something stands in front of, and a still view with dust drifting in it costs a copy,
    /// not a whole room. Without one the target has just been drawn from this view and its depth
    /// hides the motes behind the room.
    /// </summary>
    public void DrawMotesOver(EngineRenderTexture target, EngineRenderTexture? picture, Vector3 eye, Quaternion rotation, float fieldOfView,
        IReadOnlyList<LitMote> motes, Texture? dot, float nearClipPlane = 0.05f, float farClipPlane = 100f)
    {
        var texture = GpuResources.Sync(dot);
        var source = picture is null ? null : GpuResources.Sync(picture, mayClear: false);
        var gpu = GpuResources.Target(target);
        Raylib.BeginTextureMode(gpu.target);
        if (source is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            FullScreen.Draw(source.texture.Id, source.flipV, target.width, target.height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        var up = BeginEyeView(eye, rotation, fieldOfView, nearClipPlane, farClipPlane);
        if (source is not null) Rlgl.DisableDepthTest();
        DrawMotes(motes, texture, Coordinates.ToGl(Vector3.Transform(Vector3.UnitX, rotation)), Coordinates.ToGl(up));
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>Begins a perspective view from <paramref name="eye"/> turned by <paramref name="rotation"/>; gives the view's up.</summary>
    private static Vector3 BeginEyeView(Vector3 eye, Quaternion rotation, float fieldOfView, float nearClipPlane, float farClipPlane)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Rlgl.SetClipPlanes(nearClipPlane, farClipPlane);
        Raylib.BeginMode3D(new Camera3D
        {
            Position = Coordinates.ToGl(eye), Target = Coordinates.ToGl(eye + forward), Up = Coordinates.ToGl(up),
            FovY = fieldOfView, Projection = CameraProjection.Perspective,
        });
        return up;
    }

    private void DrawMotes(IReadOnlyList<LitMote> motes, GpuTexture? texture, Vector3 right, Vector3 up)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(texture?.texture.Id ?? white.Id);
        for (int i = 0; i < motes.Count; i++)
        {
            var m = motes[i];
            var c = Coordinates.ToGl(m.position);
            var r = right * (m.size * 0.5f);
            var u = up * (m.size * 0.5f);
            Rlgl.Color4f(m.color.r, m.color.g, m.color.b, 1f);
            MoteCorner(c - r - u, 0, 0);
            MoteCorner(c + r - u, 1, 0);
            MoteCorner(c + r + u, 1, 1);
            MoteCorner(c - r + u, 0, 1);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void MoteCorner(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    public void Dispose()
    {
        Engine.Core.EngineObject.Destroy(unitQuad);
        shaders.Dispose();
    }
}
