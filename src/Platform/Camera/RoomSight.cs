using System.Numerics;

namespace Hollowmere.Platform.Camera;

/// <summary>
/// What the rendered room hides: its walls, floor and ceiling and the solid furniture (the bed
/// and the wardrobe) as boxes in the room's own frame (floor at y 0, the player's eye at
/// <see cref="VirtualRoomCamera.EyeHeight"/>). The world's objects are drawn over the room's
/// picture, so the picture itself never hides them; this says whether a point the game placed
/// lies where the room would stand in front of it, for the scare report.
/// </summary>
public static class RoomSight
{
    public const float CeilingHeight = 2.6f;

    /// <summary>The inside of the walls: a point outside it is behind a wall, the floor or the ceiling.</summary>
    public static readonly (Vector3 min, Vector3 max) inside =
        (new Vector3(RoomLayout.walls.min.X, 0f, RoomLayout.walls.min.Y), new Vector3(RoomLayout.walls.max.X, CeilingHeight, RoomLayout.walls.max.Y));

    /// <summary>Furniture one cannot see through, as the room draws it.</summary>
    public static readonly (Vector3 min, Vector3 max)[] solids =
    [
        (new Vector3(-2.45f, 0f, 0.25f), new Vector3(-1.05f, 0.62f, 2.35f)),   // the bed
        (new Vector3(-2.45f, 0f, 2.33f), new Vector3(-1.05f, 1.35f, 2.41f)),   // its headboard
        (new Vector3(-2.45f, 0f, 0.19f), new Vector3(-1.05f, 0.87f, 0.25f)),   // its footboard
        (new Vector3(1.8f, 0f, 2.35f), new Vector3(2.5f, 2f, 3.45f)),          // the wardrobe
    ];

    /// <summary>True when the room stands between the eye and the point (both in the room's frame).</summary>
    public static bool Hides(Vector3 eye, Vector3 point)
    {
        if (!Contains(inside, point)) return true;
        foreach (var box in solids)
            if (SegmentHits(eye, point, box)) return true;
        return false;
    }

    private static bool Contains((Vector3 min, Vector3 max) box, Vector3 p) =>
        p.X >= box.min.X && p.X <= box.max.X && p.Y >= box.min.Y && p.Y <= box.max.Y && p.Z >= box.min.Z && p.Z <= box.max.Z;

    /// <summary>The slab test: does the segment from a to b pass through the box (the end point itself excluded)?</summary>
    private static bool SegmentHits(Vector3 a, Vector3 b, (Vector3 min, Vector3 max) box)
    {
        var d = b - a;
        float enter = 0f, leave = 0.999f;
        for (int axis = 0; axis < 3; axis++)
        {
            float origin = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float step = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? box.min.X : axis == 1 ? box.min.Y : box.min.Z;
            float hi = axis == 0 ? box.max.X : axis == 1 ? box.max.Y : box.max.Z;
            if (MathF.Abs(step) < 1e-9f)
            {
                if (origin < lo || origin > hi) return false;
                continue;
            }
            float t0 = (lo - origin) / step, t1 = (hi - origin) / step;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }
}
