using System.Numerics;

namespace Hollowmere.Platform.Rendering;

/// <summary>
/// The boxes that throw the torch's shadows in the rendered room (the bed, the wardrobe, the
/// table top, the chair), as corners in the game's frame. The lit shader tests the segment from
/// each fragment to the torch against them; the corners are kept in the renderer's frame too,
/// in arrays made once, so handing them over each frame allocates nothing.
/// </summary>
public sealed class ShadowBoxes
{
    /// <summary>As many boxes as the lit shader takes.</summary>
    public const int Capacity = 8;

    private readonly Vector3[] glMin = new Vector3[Capacity], glMax = new Vector3[Capacity];

    public int count { get; private set; }

    /// <summary>Adds the axis-aligned box between <paramref name="min"/> and <paramref name="max"/> (game frame).</summary>
    public void Add(Vector3 min, Vector3 max)
    {
        if (count == Capacity) throw new InvalidOperationException($"the lit shader takes at most {Capacity} shadow boxes");
        // The renderer's frame mirrors z, so the box's near and far z change places.
        glMin[count] = new Vector3(min.X, min.Y, -max.Z);
        glMax[count] = new Vector3(max.X, max.Y, -min.Z);
        count++;
    }

    internal Vector3[] minCorners => glMin;
    internal Vector3[] maxCorners => glMax;
}
