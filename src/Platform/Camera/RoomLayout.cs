using System.Numerics;

namespace Hollowmere.Platform.Camera;

/// <summary>
/// Where a player can stand in the rendered room: inside its walls and a body's width clear of
/// everything that stands on the floor or sticks out of a wall (the bed, the wardrobe, the table,
/// the chair, the door with its handle, the picture frame), seen from above as rectangles in x
/// and z. The camera is the player's eye, so a body's width is also how near it comes to any
/// surface of the room: never so near that a wall fills the picture. The room starts the player
/// at the origin, on the rug.
/// </summary>
public static class RoomLayout
{
    /// <summary>How near the eye comes to a wall or a piece of furniture, metres: a body's width.</summary>
    public const float BodyWidth = 0.5f;

    /// <summary>The longest move checked at once, metres: a step on a slow frame cannot pass through a chair leg's worth of furniture.</summary>
    public const float LongestCheckedMove = 0.05f;

    /// <summary>The inner faces of the walls (x, z).</summary>
    public static readonly (Vector2 min, Vector2 max) walls = (new Vector2(-2.5f, -2.5f), new Vector2(2.5f, 3.5f));

    /// <summary>A floor rectangle (x, z) that something in the room takes up.</summary>
    public readonly record struct Obstacle(string name, Vector2 min, Vector2 max)
    {
        /// <summary>How far <paramref name="at"/> is from the rectangle, seen from above (0 inside it).</summary>
        public float DistanceFrom(Vector2 at)
        {
            float dx = MathF.Max(0, MathF.Max(min.X - at.X, at.X - max.X));
            float dz = MathF.Max(0, MathF.Max(min.Y - at.Y, at.Y - max.Y));
            return MathF.Sqrt(dx * dx + dz * dz);
        }
    }

    /// <summary>What stands in the room, as the rendered room builds it (handles and frames included).</summary>
    public static readonly Obstacle[] furniture =
    [
        new("bed", new Vector2(-2.45f, 0.19f), new Vector2(-1.05f, 2.41f)),       // with its headboard and footboard
        new("wardrobe", new Vector2(1.78f, 2.35f), new Vector2(2.5f, 3.45f)),     // with its handles
        new("table", new Vector2(1.45f, -0.05f), new Vector2(2.35f, 1.25f)),
        new("chair", new Vector2(0.975f, 0.175f), new Vector2(1.425f, 0.625f)),
        new("door", new Vector2(0.25f, 3.395f), new Vector2(1.35f, 3.5f)),        // frame and handle stand out of the front wall
        new("picture", new Vector2(-2.5f, -1.0f), new Vector2(-2.45f, -0.2f)),    // on the left wall
        new("painting", new Vector2(2.45f, 0.27f), new Vector2(2.5f, 0.93f)),     // on the right wall, over the table
        new("window", new Vector2(0.75f, -2.5f), new Vector2(2.5f, -2.27f)),      // its sill and curtains stand out of the back wall
    ];

    /// <summary>How far <paramref name="at"/> is from the nearest wall, seen from above.</summary>
    public static float DistanceFromWalls(Vector2 at) =>
        MathF.Min(MathF.Min(at.X - walls.min.X, walls.max.X - at.X), MathF.Min(at.Y - walls.min.Y, walls.max.Y - at.Y));

    /// <summary>True when the eye at (x, z) is at least <paramref name="clearance"/> from every wall and piece of furniture.</summary>
    public static bool IsFree(Vector2 at, float clearance = BodyWidth)
    {
        if (!(DistanceFromWalls(at) >= clearance)) return false;   // NaN is never free
        foreach (var piece in furniture)
            if (piece.DistanceFrom(at) < clearance) return false;
        return true;
    }

    /// <summary>
    /// Where a move of <paramref name="delta"/> from <paramref name="from"/> ends. It is taken in
    /// short pieces; each piece goes whole when it is free, else along x or along z alone (the
    /// body slides along what it meets), else the move ends there.
    /// </summary>
    public static Vector2 Step(Vector2 from, Vector2 delta, float clearance = BodyWidth)
    {
        float length = delta.Length();
        if (!float.IsFinite(length) || length == 0) return from;
        int pieces = (int)MathF.Ceiling(length / LongestCheckedMove);
        var piece = delta / pieces;
        var at = from;
        for (int i = 0; i < pieces; i++)
        {
            var next = StepOnce(at, piece, clearance);
            if (next == at) break;
            at = next;
        }
        return at;
    }

    private static Vector2 StepOnce(Vector2 from, Vector2 delta, float clearance)
    {
        var whole = from + delta;
        if (IsFree(whole, clearance)) return whole;
        var alongX = new Vector2(from.X + delta.X, from.Y);
        if (delta.X != 0 && IsFree(alongX, clearance)) return alongX;
        var alongZ = new Vector2(from.X, from.Y + delta.Y);
        if (delta.Y != 0 && IsFree(alongZ, clearance)) return alongZ;
        return from;
    }
}
