using System.Numerics;

namespace Hollowmere.Platform.Rendering;

/// <summary>
/// The engine is left-handed (z forward); raylib and OpenGL are right-handed (z toward the
/// viewer). Mirroring z turns one into the other; this is the only place that does it.
/// </summary>
internal static class Coordinates
{
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine object-to-world matrix (row vectors) as raylib wants it: mirrored in z, then in raylib's column layout.</summary>
    public static Matrix4x4 ModelToRaylib(Matrix4x4 m)
    {
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return Matrix4x4.Transpose(m);
    }
}
