using System.Numerics;
using Hollowmere.Platform.Camera;
using Hollowmere.Platform.Rendering;

namespace Hollowmere.Platform.Tests.Camera;

/// <summary>The rendered room through the real renderer (OpenGL under Xvfb), from anywhere the player can stand, looking anywhere.</summary>
[Collection(WindowCollection.Name)]
public sealed class RoomViewTests : IDisposable
{
    private readonly World? world;
    private readonly FrameRenderer? frame;
    private readonly VirtualRoomCamera? room;
    private readonly Engine.Rendering.Camera? camera;

    public RoomViewTests()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        TestWindow.Ensure();
        world = new World(new ManualClock());
        Screen.SetSize(160, 90);
        frame = new FrameRenderer(world);
        room = new VirtualRoomCamera(160, 90);
        room.StartPreview(_ => { });
        room.SetTorch(true);
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        camera = go.AddComponent<Engine.Rendering.Camera>();
    }

    public void Dispose()
    {
        room?.Dispose();
        frame?.Dispose();
        world?.DestroyAll();
        RenderTexture.EndFrameTemporaries();
    }

    /// <summary>Pitches from straight down to straight up, the limits and a hair inside them.</summary>
    public static TheoryData<float> Pitches()
    {
        var data = new TheoryData<float>();
        for (int pitch = -90; pitch <= 90; pitch += 15) data.Add(pitch);
        foreach (var pitch in new[] { -89.99f, 89.99f, -DesktopMotionSensorPitchLimit, DesktopMotionSensorPitchLimit }) data.Add(pitch);
        return data;
    }

    private const float DesktopMotionSensorPitchLimit = Platform.Input.DesktopMotionSensor.PitchLimit;

    [DisplayTheory]
    [MemberData(nameof(Pitches))]
    public void TheRoomIsSeenAtEveryPitchFromTheMiddleAndUpAgainstWallAndWardrobe(float pitch)
    {
        var places = new[]
        {
            Vector2.Zero,
            new Vector2(0, RoomLayout.walls.max.Y - RoomLayout.BodyWidth),          // up against the front wall
            new Vector2(1.78f - RoomLayout.BodyWidth, 2.9f),                        // up against the wardrobe
            new Vector2(RoomLayout.walls.min.X + RoomLayout.BodyWidth, RoomLayout.walls.min.Y + RoomLayout.BodyWidth),   // in a corner
        };
        foreach (var place in places)
            foreach (var yaw in new[] { 0f, 90f, 180f, 270f })
            {
                camera!.transform.position = new Vector3(place.X, 0, place.Y);
                // The view as the game makes it from the phone's attitude.
                camera.transform.rotation = DeviceAttitude.ToView(DeviceAttitude.FromView(Rotations.Euler(-pitch, yaw, 0)));
                room!.Draw(frame!);
                var pixels = GpuReadback.Read((RenderTexture)room.previewTexture!);
                int brightest = 0;
                double sum = 0;
                for (int i = 0; i < pixels.Length; i += 4)
                {
                    int v = Math.Max(pixels[i], Math.Max(pixels[i + 1], pixels[i + 2]));
                    brightest = Math.Max(brightest, v);
                    sum += v;
                }
                double mean = sum / (pixels.Length / 4);
                // The torch lights what it points at: a frame of the room is never black.
                Assert.True(brightest > 60 && mean > 8, $"pitch {pitch}, yaw {yaw} at {place}: brightest {brightest}, mean {mean:F1}");
            }
    }
}
