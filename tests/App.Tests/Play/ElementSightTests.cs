using System.Numerics;
using Hollowmere.App.Play;
using Hollowmere.Platform.Camera;

namespace Hollowmere.App.Tests.Play;

/// <summary>
/// What the scare report counts as seen: a box in the camera's view and not behind the room's
/// walls or furniture, and the share of the screen's height it covers.
/// </summary>
public class ElementSightTests
{
    // A 1 m square quad (the pictures' quad), facing the camera.
    private static readonly Vector3 QuadMin = new(-0.5f, -0.5f, 0f), QuadMax = new(0.5f, 0.5f, 0f);

    /// <summary>The camera at the room's start (eye at world height 0), facing +z (the door), 60 degrees high.</summary>
    private static (bool inView, float height) Look(Vector3 at, float yaw = 0f, bool throughTheRoom = false)
    {
        var world = new World(new ManualClock(1f / 30f), seed: 1);
        try
        {
            var camera = new GameObject("Eye").AddComponent<Camera>();
            camera.transform.rotation = Rotations.Euler(0, yaw, 0);
            var sight = new ElementSight(new GameObject("Element").AddComponent<Story.StoryElementPlayer>());
            return sight.InView(camera, Matrix4x4.CreateTranslation(at), QuadMin, QuadMax, throughTheRoom);
        }
        finally { world.DestroyAll(); }
    }

    public static TheoryData<string, Vector3, float, bool, bool> Cases => new()
    {
        { "ahead, in the room", new Vector3(0, 0, 2), 0f, false, true },
        { "behind the player", new Vector3(0, 0, -2), 0f, false, false },
        { "to the right, out of the view", new Vector3(2, 0, 0), 0f, false, false },
        { "to the right, turned to", new Vector3(2, 0, 0), 90f, false, true },
        { "beyond the door's wall", new Vector3(0, 0, 5), 0f, false, false },
        { "beyond the wall, drawn through the room (the pixie)", new Vector3(0, 0, 5), 0f, true, true },
        { "under the floor", new Vector3(0, -2.5f, 2), 0f, false, false },
        { "low behind the bed", new Vector3(-1.9f, -1.4f, 1.3f), -55f, false, false },
        { "at the edge of the view, half in", new Vector3(1.33f, 0, 1.3f), 0f, false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_box_is_in_view_only_inside_the_view_and_in_the_open_room(string where, Vector3 at, float yaw, bool throughTheRoom, bool expected)
    {
        Assert.True(Look(at, yaw, throughTheRoom).inView == expected, where);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(1.2f)]
    public void The_height_is_the_boxs_share_of_the_screens_height(float distance)
    {
        // 60 degrees high: at distance d the screen is 2 d tan 30 tall.
        var (inView, height) = Look(new Vector3(0, 0, distance));
        Assert.True(inView);
        Assert.Equal(1f / (2f * distance * MathF.Tan(MathF.PI / 6f)), height, 3);
    }

    [Fact]
    public void A_box_taller_than_the_view_or_reaching_behind_the_eye_covers_the_whole_height()
    {
        Assert.Equal(1f, Look(new Vector3(0, 0, 0.3f)).height, 3);
    }

    [Fact]
    public void The_room_hides_what_lies_outside_its_walls_or_behind_its_bed_and_wardrobe()
    {
        var eye = new Vector3(0, VirtualRoomCamera.EyeHeight, 0);
        Assert.False(RoomSight.Hides(eye, new Vector3(0, 1.6f, 3.4f)));    // just before the door
        Assert.True(RoomSight.Hides(eye, new Vector3(0, 1.6f, 3.6f)));     // just behind it
        Assert.True(RoomSight.Hides(eye, new Vector3(0, 2.7f, 1f)));       // above the ceiling
        Assert.True(RoomSight.Hides(eye, new Vector3(-2.2f, 0.1f, 1.3f)));  // low down behind the bed
        Assert.False(RoomSight.Hides(eye, new Vector3(-1.75f, 0.8f, 1.3f)));   // on the bed, seen from above
        Assert.True(RoomSight.Hides(eye, new Vector3(2.3f, 1f, 3.45f)));   // behind the wardrobe
    }
}
