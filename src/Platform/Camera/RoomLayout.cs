using System.Numerics;

namespace Hollowmere.Platform.Camera;

/// <summary>
/// Where a player can stand in the rendered room: inside its walls and off the furniture's
/// floor space (the bed, the wardrobe, the table and the chair), seen from above as rectangles
/// in x and z. The room starts the player at the origin, on the rug.
/// </summary>
public static class RoomLayout
{
    /// <summary>How close the player's body comes to a wall or a piece of furniture, metres.</summary>
    public const float BodyRadius = 0.3f;

    public static readonly (Vector2 min, Vector2 max) walls = (new Vector2(-2.5f, -2.5f), new Vector2(2.5f, 3.5f));

    /// <summary>Floor rectangles (x, z) the furniture stands on.</summary>
    public static readonly (Vector2 min, Vector2 max)[] furniture =
    [
        (new Vector2(-2.45f, 0.19f), new Vector2(-1.05f, 2.41f)),   // the bed with its headboard and footboard
        (new Vector2(1.8f, 2.35f), new Vector2(2.5f, 3.45f)),       // the wardrobe
        (new Vector2(1.45f, -0.05f), new Vector2(2.35f, 1.25f)),    // the table
        (new Vector2(0.97f, 0.17f), new Vector2(1.43f, 0.63f)),     // the chair
    ];

    /// <summary>True when a body at (x, z) fits: inside the walls and clear of the furniture.</summary>
    public static bool IsFree(Vector2 at, float radius = BodyRadius)
    {
        if (at.X < walls.min.X + radius || at.X > walls.max.X - radius || at.Y < walls.min.Y + radius || at.Y > walls.max.Y - radius)
            return false;
        foreach (var (min, max) in furniture)
            if (at.X > min.X - radius && at.X < max.X + radius && at.Y > min.Y - radius && at.Y < max.Y + radius)
                return false;
        return true;
    }

    /// <summary>
    /// Where a step of <paramref name="delta"/> from <paramref name="from"/> ends: the whole step
    /// when it is free, else the part along x or along z that is (the body slides along what it
    /// meets), else where it was.
    /// </summary>
    public static Vector2 Step(Vector2 from, Vector2 delta, float radius = BodyRadius)
    {
        var whole = from + delta;
        if (IsFree(whole, radius)) return whole;
        var alongX = new Vector2(from.X + delta.X, from.Y);
        if (delta.X != 0 && IsFree(alongX, radius)) return alongX;
        var alongZ = new Vector2(from.X, from.Y + delta.Y);
        if (delta.Y != 0 && IsFree(alongZ, radius)) return alongZ;
        return from;
    }
}
