using System.Numerics;
using Hollowmere.Platform.Camera;
using Hollowmere.Platform.Rendering;

namespace Hollowmere.Platform.Tests.Camera;

/// <summary>The dust in the rendered room through the real renderer (OpenGL under Xvfb): seen in the torch's beam only.</summary>
[Collection(WindowCollection.Name)]
public sealed class RoomDustViewTests : IDisposable
{
    private const int Width = 640, Height = 360;
    private readonly ManualClock clock = new(1f / 60f);
    private readonly World? world;
    private readonly FrameRenderer? frame;
    private readonly VirtualRoomCamera? room;

    public RoomDustViewTests()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        TestWindow.Ensure();
        world = new World(clock);
        Screen.SetSize(Width, Height);
        frame = new FrameRenderer(world);
        room = new VirtualRoomCamera(Width, Height);
        room.StartPreview(_ => { });
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Engine.Rendering.Camera>();
        // From the rug, level, toward the door and its wall: nothing in this view moves but the dust.
        camera.transform.position = Vector3.Zero;
        camera.transform.rotation = Quaternion.Identity;
    }

    public void Dispose()
    {
        room?.Dispose();
        frame?.Dispose();
        world?.DestroyAll();
        RenderTexture.EndFrameTemporaries();
    }

    private byte[] Picture(bool dust)
    {
        room!.showsDust = dust;
        // The picture takes the window's size, which running a frame may have set.
        Screen.SetSize(Width, Height);
        room.Draw(frame!);
        var picture = (RenderTexture)room.previewTexture!;
        Assert.Equal((Width, Height), (picture.width, picture.height));
        return GpuReadback.Read(picture);
    }

    /// <summary>How many pixels <paramref name="with"/> has brighter than <paramref name="without"/>, in the picture's middle and in its outer left side.</summary>
    private static (int middle, int sides) Brighter(byte[] with, byte[] without)
    {
        int middle = 0, sides = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                if (with[i + 1] <= without[i + 1] + 2) continue;
                // The beam is 62 degrees across and the view about 91: past two thirds of the
                // way out to the left the torch lights nothing. (It is held in the right hand,
                // so a mote close in front of it may show far out on the right.)
                float across = (x + 0.5f) / Width * 2f - 1f;
                if (MathF.Abs(across) < 0.45f) middle++;
                else if (across < -0.68f) sides++;
            }
        return (middle, sides);
    }

    [DisplayFact]
    public void MotesShowInTheBeamOnlyDriftAndGoWithTheTorch()
    {
        room!.SetTorch(true);
        world!.RunFrame();
        // Drawn anew with its dust, then without, then the same moment again: the dust laid over
        // the kept room comes out as the dust drawn with it.
        var drawnWithIt = Picture(dust: true);
        var bare = Picture(dust: false);
        var dusty = Picture(dust: true);
        foreach (var picture in new[] { drawnWithIt, dusty })
        {
            var (middle, sides) = Brighter(picture, bare);
            Assert.True(middle > 30, $"{middle} pixels lit by dust in the beam");
            Assert.Equal(0, sides);
        }
        Assert.True(drawnWithIt.Zip(dusty, (a, b) => Math.Abs(a - b)).Max() <= 2, "the dust over the kept room differs from the dust drawn with it");

        // A moment later the dust has moved on, though the view has not.
        for (int i = 0; i < 30; i++) world.RunFrame();
        var later = Picture(dust: true);
        var (moved, _) = Brighter(later, dusty);
        Assert.True(moved > 10, $"{moved} pixels changed as the dust drifted");

        // The torch out: no dust is seen at all.
        room.SetTorch(false);
        var darkBare = Picture(dust: false);
        world.RunFrame();
        var dark = Picture(dust: true);
        Assert.Equal((0, 0), Brighter(dark, darkBare));
    }
}
