using System.Numerics;
using Hollowmere.Platform.Camera;
using Hollowmere.Platform.Rendering;

namespace Hollowmere.Platform.Tests.Camera;

/// <summary>The torch's shadows in the rendered room through the real renderer (OpenGL under Xvfb).</summary>
[Collection(WindowCollection.Name)]
public sealed class RoomShadowViewTests : IDisposable
{
    private const int Width = 640, Height = 360;
    private readonly World? world;
    private readonly FrameRenderer? frame;
    private readonly VirtualRoomCamera? room;

    public RoomShadowViewTests()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        TestWindow.Ensure();
        world = new World(new ManualClock(1f / 60f));
        Screen.SetSize(Width, Height);
        frame = new FrameRenderer(world);
        room = new VirtualRoomCamera(Width, Height) { showsDust = false };
        room.StartPreview(_ => { });
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Engine.Rendering.Camera>();
        // Beside the chair, looking down a little toward the right wall over the chair and the table.
        camera.transform.position = new Vector3(-0.5f, 0f, 1.6f);
        camera.transform.rotation = Rotations.Euler(12f, -30f, 0f);
    }

    public void Dispose()
    {
        room?.Dispose();
        frame?.Dispose();
        world?.DestroyAll();
        RenderTexture.EndFrameTemporaries();
    }

    private byte[] Picture(bool torch, bool shadows)
    {
        room!.SetTorch(torch);
        room.castsShadows = shadows;
        Screen.SetSize(Width, Height);
        room.Draw(frame!);
        return GpuReadback.Read((RenderTexture)room.previewTexture!);
    }

    /// <summary>The mean brightness (0..255) of the 9x9 pixels round (<paramref name="x"/>, <paramref name="y"/>), top row first.</summary>
    private static float Patch(byte[] picture, int x, int y)
    {
        int sum = 0;
        for (int py = y - 4; py <= y + 4; py++)
            for (int px = x - 4; px <= x + 4; px++)
            {
                int i = (py * Width + px) * 4;
                sum += picture[i] + picture[i + 1] + picture[i + 2];
            }
        return sum / (81f * 3f);
    }

    // From this pose the headboard stands in the lower left of the picture against the front
    // wall. The torch, held low on the right, throws its shadow up and to the left onto the wall
    // just over it (Behind); the wall at the same height right of the headboard (Beside) is in
    // the open beam.
    private const int BehindX = 220, BesideX = 330, WallY = 165;

    [DisplayFact]
    public void TheHeadboardThrowsTheTorchsShadowOnTheWallBehindIt()
    {
        world!.RunFrame();
        var shadowed = Picture(torch: true, shadows: true);
        var open = Picture(torch: true, shadows: false);
        var darkShadowed = Picture(torch: false, shadows: true);
        var dark = Picture(torch: false, shadows: false);

        float behind = Patch(shadowed, BehindX, WallY), beside = Patch(shadowed, BesideX, WallY);
        Assert.True(behind < 0.3f * beside, $"the wall behind the headboard ({behind:F1}) is not in shadow beside the lit wall ({beside:F1})");
        // Without the shadows the same wall is lit much as the wall beside it: the step is the shadow's.
        float behindOpen = Patch(open, BehindX, WallY);
        Assert.True(behindOpen > 0.6f * Patch(open, BesideX, WallY), $"the wall behind the headboard is dark without shadows too ({behindOpen:F1})");
        // A shadow only takes the torch's light away, and only where something blocks it.
        Assert.Equal(Patch(open, BesideX, WallY), beside);
        int brighter = 0;
        for (int i = 0; i < shadowed.Length; i += 4)
            if (shadowed[i + 1] > open[i + 1] + 1) brighter++;
        Assert.Equal(0, brighter);
        // With the torch out there is no shadow to throw: the moonlight and the dark are the same with or without.
        Assert.Equal(dark, darkShadowed);
        Assert.True(Patch(dark, BehindX, WallY) < 0.2f * behindOpen);
    }
}
