/*
 * Pins down the conventions that code using rotations and transforms depends on: +Z is forward, +Y
 * up and +X right, and angles are in degrees. The first class checks the Rotations functions by
 * turning known vectors and comparing where they land; the second checks that Transform applies
 * the same conventions through parents, LookAt and child lookup. Vectors are compared by distance
 * within a small tolerance, because the results carry float rounding.
 */
using System.Numerics;

namespace Hollowmere.Engine.Tests;

public class RotationConventionTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void PositiveYawTurnsRightAndPositivePitchLooksDown()
    {
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0)));
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90, 0, 0)));
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        var q = Rotations.Euler(30, 40, 50);
        // The same rotation is built in two further ways, as a quaternion product and as three
        // separate turns. Agreement with both fixes the order of the angles and the order in which
        // a product applies.
        var composed = Rotations.AngleAxis(40, Vector3.UnitY) * Rotations.AngleAxis(30, Vector3.UnitX) * Rotations.AngleAxis(50, Vector3.UnitZ);
        var v = new Vector3(0.3f, -0.2f, 0.9f);
        // Quaternion products apply right to left: z first, then x, then y.
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Rotations.AngleAxis(50, Vector3.UnitZ)),
            Rotations.AngleAxis(30, Vector3.UnitX)), Rotations.AngleAxis(40, Vector3.UnitY));
        Near(Vector3.Transform(v, composed), Vector3.Transform(v, q));
        Near(stepwise, Vector3.Transform(v, q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(0, 370, 0)]
    [InlineData(80, 200, 359)]
    public void EulerAnglesReadBackIn0To360(float x, float y, float z)
    {
        // One rotation has two sets of angles, (x, y, z) and (180 - x, y + 180, z + 180), and only
        // one can be read back. The rows keep x between -90 and 90 so that the expected set is
        // clear. Wrapping turns -10 into 350 and 370 into 10.
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.InRange(e.X, 0, 360); Assert.InRange(e.Y, 0, 360); Assert.InRange(e.Z, 0, 360);
        Assert.Equal(Rotations.Wrap360(x), e.X, 2);
        Assert.Equal(Rotations.Wrap360(y), e.Y, 2);
        Assert.Equal(Rotations.Wrap360(z), e.Z, 2);
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUp()
    {
        // Normalised because it is compared with a rotated unit vector, which has length 1.
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        var q = Rotations.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        // With a sloping direction, up cannot stay exactly +Y, so the test asks only that it does
        // not tip over.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0);
        // Looking along +Z with +Y up must leave +X in place, which rules out a mirrored or rolled
        // result.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitY)));
    }
}

public class TransformTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.DestroyAll();

    [Fact]
    public void ChildWorldPoseFollowsParent()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(1, 2, 3);
        parent.transform.rotation = Rotations.Euler(0, 90, 0);
        var child = new GameObject("child");
        // Passing false keeps the child's local values, so the parent's pose carries it along.
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 2);
        // The parent's yaw of 90 turns (0, 0, 2) into (2, 0, 0); adding its position (1, 2, 3)
        // gives (3, 2, 3).
        Assert.True(Vector3.Distance(new Vector3(3, 2, 3), child.transform.position) < 1e-4f);
        Assert.Equal(90, child.transform.eulerAngles.Y, 3);

        // Passing true keeps the world pose, so the position must not change when the parent goes.
        child.transform.SetParent(null, true);
        Assert.True(Vector3.Distance(new Vector3(3, 2, 3), child.transform.position) < 1e-4f);
    }

    [Fact]
    public void LookAtTurnsForwardToTarget()
    {
        var go = new GameObject("eye");
        go.transform.position = new Vector3(0, 1, 0);
        // The target lies 5 units along +X at the same height, which is a yaw of 90 with no pitch.
        go.transform.LookAt(new Vector3(5, 1, 0));
        Assert.Equal(90, go.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void FindsChildrenByNameAndPath()
    {
        var root = new GameObject("root");
        var a = new GameObject("a"); a.transform.SetParent(root.transform);
        var b = new GameObject("b"); b.transform.SetParent(a.transform);
        Assert.Same(a.transform, root.transform.Find("a"));
        Assert.Same(b.transform, root.transform.Find("a/b"));
        // Find matches direct children or a path from the root, so a grandchild's bare name gives
        // null; FindDeep searches further down.
        Assert.Null(root.transform.Find("b"));
        Assert.Same(b.transform, root.transform.FindDeep("b"));
    }
}
