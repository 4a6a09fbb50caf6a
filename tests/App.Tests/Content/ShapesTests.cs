using System.Numerics;
using Hollowmere.App.Content;
using Hollowmere.App.Content.Models;

namespace Hollowmere.App.Tests.Content;

/// <summary>
/// The models' surfaces: skin and cloth shade smooth (shared corners, normals along the true
/// surface, also across the seam where a ring closes), an open sheet stays open, and the second
/// light of a render adds onto the first.
/// </summary>
public sealed class ShapesTests
{
    [Fact]
    public void A_sphere_shares_its_corners_and_its_normals_follow_the_surface_round_the_seam()
    {
        var mesh = new KitMesh();
        var centre = new Vector3(0.3f, 1f, -0.2f);
        mesh.Ellipsoid(centre, new Vector3(0.5f), slices: 16, stacks: 10);
        // Corners are shared between neighbouring triangles, not repeated per face.
        Assert.True(mesh.positions.Count < mesh.indices.Count / 2);
        for (int i = 0; i < mesh.positions.Count; i++)
        {
            var radial = Vector3.Normalize(mesh.positions[i] - centre);
            var n = mesh.normals[i];
            Assert.InRange(n.Length(), 0.999f, 1.001f);
            // Facet normals of a 16-sided sphere lean up to ~11 degrees off; smooth ones follow it.
            Assert.True(MathF.Abs(Vector3.Dot(n, radial)) > MathF.Cos(3f * MathF.PI / 180f), $"corner {i} at {mesh.positions[i]} has normal {n}");
        }
    }

    [Fact]
    public void A_closed_lathe_wraps_round_and_an_arc_of_it_stays_an_open_sheet_on_the_front()
    {
        var closed = new KitMesh();
        closed.Lathe(Vector3.Zero, Vector3.UnitY, (_, _) => 0.3f, rings: 4, sides: 12);
        Assert.Equal(4 * 12 * 2 * 3, closed.indices.Count);

        var apron = new KitMesh();
        apron.Lathe(Vector3.Zero, Vector3.UnitY, (_, _) => 0.3f, rings: 4, sides: 12, arcFrom: MathF.PI / 2 - 0.6f, arcTo: MathF.PI / 2 + 0.6f);
        Assert.Equal(4 * 12 * 2 * 3, apron.indices.Count);
        // The figures face -z: a sheet about a quarter turn lies in front of the axis, none of it behind.
        Assert.All(apron.positions, p => Assert.True(p.Z < -0.2f, $"{p} is not in front"));
        // An axis running downwards (a skirt from the hips) keeps the same front.
        var skirt = new KitMesh();
        skirt.Lathe(Vector3.UnitY, Vector3.Zero, (_, _) => 0.3f, rings: 2, sides: 8, arcFrom: MathF.PI / 2 - 0.3f, arcTo: MathF.PI / 2 + 0.3f);
        Assert.All(skirt.positions, p => Assert.True(p.Z < -0.2f, $"{p} is not in front"));
    }

    [Fact]
    public void A_strand_keeps_its_thickness_round_a_bend()
    {
        var mesh = new KitMesh();
        var path = new[] { Vector3.Zero, new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 1, 1) };
        mesh.Strand(path, 0.05f, 0.05f, sides: 8);
        // Every corner lies the strand's radius from the path (the rounded ends within it).
        var samples = Shapes.Curve(path, 16);
        foreach (var p in mesh.positions)
        {
            float nearest = samples.Min(s => Vector3.Distance(s, p));
            Assert.True(nearest < 0.05f * 1.15f, $"{p} is {nearest} from the path");
        }
    }

    [Theory]
    [InlineData(100, 50, 150, 20, 200, 200)]  // light adds
    [InlineData(200, 100, 255, 255, 255, 255)] // and saturates instead of wrapping round
    [InlineData(0, 0, 0, 0, 0, 0)]            // transparent stays transparent
    public void A_second_light_adds_onto_the_first_and_coverage_is_the_larger(byte first, byte second, byte sum, byte alphaFirst, byte alphaSecond, byte alpha)
    {
        var frame = new byte[] { first, first, first, alphaFirst };
        OffscreenRenderer.AddLight(frame, [second, 0, second, alphaSecond]);
        Assert.Equal(new byte[] { sum, first, sum, alpha }, frame);
    }
}
