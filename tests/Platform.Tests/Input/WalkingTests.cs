using System.Numerics;
using Hollowmere.Platform.Camera;
using Hollowmere.Platform.Input;

namespace Hollowmere.Platform.Tests.Input;

/// <summary>Walking moves the player through the rendered room, and the room's walls and furniture stop it.</summary>
public class WalkingTests
{
    /// <summary>How far short of a body's width a walk may stop (a few centimetres, whatever the frame rate).</summary>
    private const float StopsShortBy = 0.05f;

    [Theory]
    [InlineData(WalkMode.Quiet, 0.55f)]
    [InlineData(WalkMode.Normal, 1.1f)]
    [InlineData(WalkMode.Run, 2.2f)]
    public void WalkingAheadMovesAlongTheHeadingAtTheGaitsSpeed(WalkMode mode, float speed)
    {
        var motion = new DesktopMotionSensor();
        // Turn round (0.12 degrees a pixel), then walk ahead for half a second in 15 frames,
        // toward the back wall, where nothing stands in the way.
        motion.Step(new Vector2(1500, 0), Vector2.Zero, WalkMode.Idle, 0, 1f / 30f);
        for (int i = 1; i <= 15; i++) motion.Step(Vector2.Zero, Vector2.Zero, mode, new Vector2(0, 1), i / 30f, 1f / 30f);
        Assert.Equal(0f, motion.place.X, 0.01f);
        Assert.Equal(-speed / 2, motion.place.Y, 0.01f);   // turned round, ahead is -z
    }

    [Fact]
    public void StandingStillOrIdleKeysMoveNothing()
    {
        var motion = new DesktopMotionSensor();
        motion.Step(Vector2.Zero, Vector2.Zero, WalkMode.Idle, new Vector2(0, 1), 0, 1f);
        motion.Step(Vector2.Zero, Vector2.Zero, WalkMode.Normal, Vector2.Zero, 1, 1f);
        Assert.Equal(Vector2.Zero, motion.place);
    }

    [Fact]
    public void WallsStopTheBodyAndItSlidesAlongThem()
    {
        var nearBackWall = new Vector2(0, -1.9f);
        var end = RoomLayout.Step(nearBackWall, new Vector2(0.3f, -0.5f));
        Assert.InRange(end.Y, -2.5f + RoomLayout.BodyWidth, -2.5f + RoomLayout.BodyWidth + StopsShortBy);
        Assert.Equal(0.3f, end.X, 0.001f);   // the move along the wall is kept whole
    }

    /// <summary>Each wall and each piece of furniture, walked straight at from a free place: (what, x, z, heading).</summary>
    public static TheoryData<string, float, float, float, float> Approaches()
    {
        var cases = new (string what, float x, float z, float yaw)[]
        {
            ("front wall", -0.5f, 0f, 0f),
            ("back wall", 0f, 0f, 180f),
            ("left wall", 0f, -1.5f, 270f),
            ("right wall", 0f, -1.5f, 90f),
            ("bed", 0f, 1.3f, 270f),
            ("wardrobe", 0f, 2.8f, 90f),
            ("table", 1.9f, -1.5f, 0f),
            ("chair", 0f, 0.4f, 90f),
            ("door", 0.8f, 2f, 0f),
            ("picture", -1.5f, -0.6f, 270f),
        };
        var data = new TheoryData<string, float, float, float, float>();
        foreach (var c in cases)
            foreach (var frame in new[] { 1f / 60f, 0.5f })   // a smooth frame rate and a frame that hitched
                data.Add(c.what, c.x, c.z, c.yaw, frame);
        return data;
    }

    [Theory]
    [MemberData(nameof(Approaches))]
    public void RunningIntoAnythingStopsTheEyeABodysWidthFromIt(string what, float x, float z, float yaw, float frame)
    {
        Assert.True(RoomLayout.IsFree(new Vector2(x, z)), "the case must start from a free place");
        var motion = new DesktopMotionSensor { place = new Vector2(x, z) };
        motion.Step(new Vector2(yaw / motion.sensitivity, 0), Vector2.Zero, WalkMode.Idle, 0, frame);
        for (float t = frame; t < 5f; t += frame)
            motion.Step(Vector2.Zero, Vector2.Zero, WalkMode.Run, new Vector2(0, 1), t, frame);

        var at = motion.place;
        float distance = DistanceFrom(what, at);
        // Up against it: no nearer than a body's width, and not stopped short of it either.
        Assert.InRange(distance, RoomLayout.BodyWidth - 0.0001f, RoomLayout.BodyWidth + StopsShortBy);
        Assert.True(RoomLayout.DistanceFromWalls(at) >= RoomLayout.BodyWidth - 0.0001f, $"{at} is too near a wall");
        foreach (var piece in RoomLayout.furniture)
            Assert.True(piece.DistanceFrom(at) >= RoomLayout.BodyWidth - 0.0001f, $"{at} is too near the {piece.name}");
    }

    private static float DistanceFrom(string what, Vector2 at) => what switch
    {
        "front wall" => RoomLayout.walls.max.Y - at.Y,
        "back wall" => at.Y - RoomLayout.walls.min.Y,
        "left wall" => at.X - RoomLayout.walls.min.X,
        "right wall" => RoomLayout.walls.max.X - at.X,
        _ => RoomLayout.furniture.Single(p => p.name == what).DistanceFrom(at),
    };

    [Fact]
    public void OneLongMoveDoesNotPassThroughTheChair()
    {
        // A whole second of running in one frame would carry the eye from one side of the chair to the other.
        var end = RoomLayout.Step(new Vector2(0.4f, 0.4f), new Vector2(2.2f, 0));
        Assert.InRange(end.X, 0.975f - RoomLayout.BodyWidth - StopsShortBy, 0.975f - RoomLayout.BodyWidth);
    }

    [Theory]
    [InlineData(0f, 0f, true)]        // the rug, where play starts
    [InlineData(-1.75f, 1.3f, false)] // on the bed
    [InlineData(1.9f, 0.6f, false)]   // under the table
    [InlineData(2.15f, 2.9f, false)]  // in the wardrobe
    [InlineData(0f, 3.2f, false)]     // half a body from the front wall
    [InlineData(-0.5f, 1.3f, true)]   // beside the bed, a body's width off it
    [InlineData(-0.6f, 1.3f, false)]  // nearer than that
    [InlineData(float.NaN, 0f, false)]
    public void FurnitureAndWallsAreNotWalkable(float x, float z, bool free) =>
        Assert.Equal(free, RoomLayout.IsFree(new Vector2(x, z)));

    [Fact]
    public void TheNearPlaneNeverReachesAWallTheEyeIsKeptFrom()
    {
        // The widest view the settings allow, on a very wide window: the near plane's corners stay
        // inside the body's width, so a wall is never cut open in front of the eye.
        float tanHalf = MathF.Tan(120f * 0.5f * MathF.PI / 180f), aspect = 32f / 9f;
        float reach = Engine.Rendering.Camera.DefaultNearClipPlane * MathF.Sqrt(1 + tanHalf * tanHalf * (1 + aspect * aspect));
        Assert.True(reach < RoomLayout.BodyWidth, $"the near plane reaches {reach:F3} m");
    }
}
