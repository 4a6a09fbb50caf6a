using System.Numerics;
using Hollowmere.Engine;
using Hollowmere.Platform.Camera;
using Hollowmere.Platform.Input;

namespace Hollowmere.Platform.Tests.Input;

/// <summary>Walking moves the player through the rendered room, and the room's walls and furniture stop it.</summary>
public class WalkingTests
{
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
        var nearBackWall = new Vector2(0, -2.1f);
        var end = RoomLayout.Step(nearBackWall, new Vector2(0.3f, -0.5f));
        Assert.Equal(-2.5f + RoomLayout.BodyRadius, Math.Min(end.Y, -2.5f + RoomLayout.BodyRadius), 0.001f);
        Assert.Equal(nearBackWall.Y, end.Y, 0.001f);   // the step into the wall is refused along z
        Assert.Equal(0.3f, end.X, 0.001f);              // and kept along x
    }

    [Theory]
    [InlineData(0f, 0f, true)]        // the rug, where play starts
    [InlineData(-1.75f, 1.3f, false)] // on the bed
    [InlineData(1.9f, 0.6f, false)]   // under the table
    [InlineData(2.15f, 2.9f, false)]  // in the wardrobe
    [InlineData(0f, 3.4f, false)]     // in the front wall
    [InlineData(-0.6f, 1.3f, true)]   // beside the bed
    public void FurnitureAndWallsAreNotWalkable(float x, float z, bool free) =>
        Assert.Equal(free, RoomLayout.IsFree(new Vector2(x, z)));
}
