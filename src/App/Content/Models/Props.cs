using System.Numerics;
using static Hollowmere.App.Content.Models.Shapes;

namespace Hollowmere.App.Content.Models;

/// <summary>
/// The story's objects, standing on the floor at the origin: the butcher's table, his chopping
/// block with the cleaver in it, the hanging noose (its top at the origin, hanging down) and the guillotine (its blade a part, "blade", that
/// a shot can drop).
/// </summary>
public static class Props
{
    private static readonly Vector4 Wood = Rgb(0.3f, 0.19f, 0.11f);
    private static readonly Vector4 DarkWood = Rgb(0.09f, 0.06f, 0.05f);
    private static readonly Vector4 Stain = Rgb(0.16f, 0.03f, 0.02f);
    private static readonly Vector4 Iron = Rgb(0.22f, 0.2f, 0.19f);
    private static readonly Vector4 Rust = Rgb(0.3f, 0.14f, 0.07f);
    private static readonly Vector4 Hemp = Rgb(0.5f, 0.42f, 0.3f);

    public static ModelKit ButcherTable()
    {
        var kit = new ModelKit("butcher-table");
        var t = kit.root.Part("table", Vector3.Zero);
        // A thick, scarred top of planks, uneven at the joins, on four heavy legs.
        for (int i = 0; i < 5; i++)
            t.In(i % 2 == 0 ? Wood : Rgb(0.26f, 0.16f, 0.1f)).Box(new Vector3(-0.48f + i * 0.24f, 0.86f + (i % 3) * 0.004f, 0), new Vector3(0.235f, 0.12f, 0.75f));
        foreach (var (x, z) in new[] { (-0.52f, -0.3f), (0.52f, -0.3f), (-0.52f, 0.3f), (0.52f, 0.3f) })
            t.In(Wood).Box(new Vector3(x, 0.4f, z), new Vector3(0.1f, 0.8f, 0.1f));
        t.In(Wood).Box(new Vector3(0, 0.18f, 0), new Vector3(1.0f, 0.05f, 0.55f));
        // Stains soaked into the grain and run down the front.
        t.In(Stain).Box(new Vector3(-0.1f, 0.923f, -0.05f), new Vector3(0.5f, 0.004f, 0.4f), Figures.Rotations(0, 23, 0));
        t.In(Stain).Box(new Vector3(0.3f, 0.923f, 0.15f), new Vector3(0.22f, 0.004f, 0.18f), Figures.Rotations(0, -40, 0));
        t.In(Stain).Box(new Vector3(-0.05f, 0.75f, -0.378f), new Vector3(0.05f, 0.26f, 0.004f));
        t.In(Stain).Box(new Vector3(0.12f, 0.8f, -0.378f), new Vector3(0.03f, 0.16f, 0.004f));
        // The cleaver driven into the corner.
        t.In(Iron).Box(new Vector3(0.42f, 1.0f, -0.22f), new Vector3(0.02f, 0.16f, 0.22f), Figures.Rotations(0, 30, 12));
        t.In(DarkWood).Tube(new Vector3(0.47f, 1.1f, -0.2f), new Vector3(0.58f, 1.2f, -0.14f), 0.02f, 0.018f, 6);
        // Iron hooks and rusted chains hanging from a bar at one end.
        t.In(Iron).Tube(new Vector3(-0.62f, 0.92f, -0.3f), new Vector3(-0.62f, 1.5f, -0.3f), 0.02f, 0.02f, 6);
        t.In(Iron).Tube(new Vector3(-0.62f, 0.92f, 0.3f), new Vector3(-0.62f, 1.5f, 0.3f), 0.02f, 0.02f, 6);
        t.In(Iron).Tube(new Vector3(-0.62f, 1.5f, -0.32f), new Vector3(-0.62f, 1.5f, 0.32f), 0.018f, 0.018f, 6);
        for (int h = 0; h < 3; h++)
        {
            float z = -0.18f + h * 0.18f;
            int links = 4 + h * 2;
            for (int l = 0; l < links; l++)
                t.In(Rust).Ellipsoid(new Vector3(-0.62f, 1.47f - l * 0.045f, z), new Vector3(0.012f, 0.026f, 0.008f), 6, 4, 0, 1, Figures.Rotations(0, l % 2 * 90, 0));
            float y = 1.47f - links * 0.045f;
            t.In(Iron).Strand([new(-0.62f, y, z), new(-0.62f, y - 0.08f, z), new(-0.66f, y - 0.13f, z), new(-0.69f, y - 0.1f, z)], 0.008f, 0.004f, 5);
        }
        // A leather apron thrown over the far end.
        t.In(Rgb(0.2f, 0.1f, 0.07f)).Box(new Vector3(0.2f, 0.935f, 0.2f), new Vector3(0.4f, 0.01f, 0.36f), Figures.Rotations(0, 12, 0));
        t.In(Rgb(0.2f, 0.1f, 0.07f)).Box(new Vector3(0.22f, 0.7f, 0.385f), new Vector3(0.38f, 0.45f, 0.01f), Figures.Rotations(-6, 12, 0));
        return kit;
    }

    public static ModelKit ChoppingBlock()
    {
        var kit = new ModelKit("chopping-block");
        var block = kit.root.Part("block", Vector3.Zero);
        // A stump of elm, split and cut hollow in the middle by years of blows, black with what soaked in.
        block.In(Rgb(0.38f, 0.25f, 0.15f)).Tube(new Vector3(0, 0, 0), new Vector3(0, 0.86f, 0), 0.3f, 0.27f, 16, 0.06f, 81, 4);
        block.In(Stain).Ellipsoid(new Vector3(0, 0.86f, 0), new Vector3(0.26f, 0.012f, 0.25f), 16, 4, 0.05f, 82);
        block.In(Rgb(0.08f, 0.02f, 0.01f)).Box(new Vector3(0.05f, 0.5f, -0.285f), new Vector3(0.06f, 0.42f, 0.01f), Figures.Rotations(0, 0, 4));
        block.In(Rgb(0.08f, 0.02f, 0.01f)).Box(new Vector3(-0.12f, 0.58f, -0.275f), new Vector3(0.035f, 0.26f, 0.01f), Figures.Rotations(0, 0, -6));
        // The cleaver driven deep into the top, its handle raised toward whoever comes near.
        var cleaver = kit.root.Part("cleaver", new Vector3(0.02f, 0.86f, 0));
        cleaver.In(Rgb(0.5f, 0.5f, 0.5f)).Box(new Vector3(0, 0.07f, 0), new Vector3(0.02f, 0.2f, 0.3f), Figures.Rotations(0, 25, -10));
        cleaver.In(Rust).Box(new Vector3(0.012f, 0.1f, 0.05f), new Vector3(0.004f, 0.09f, 0.14f), Figures.Rotations(0, 25, -10));
        cleaver.In(DarkWood).Tube(new Vector3(-0.03f, 0.13f, -0.14f), new Vector3(-0.08f, 0.2f, -0.34f), 0.022f, 0.02f, 7);
        // Chips of bone and a rag on the floor around it.
        var random = new Random(83);
        for (int i = 0; i < 7; i++)
        {
            float a = (float)random.NextDouble() * MathF.Tau, r = 0.34f + (float)random.NextDouble() * 0.2f;
            kit.root.In(Rgb(0.55f, 0.5f, 0.42f)).Box(new Vector3(MathF.Cos(a) * r, 0.01f, MathF.Sin(a) * r), new Vector3(0.04f, 0.02f, 0.015f), Figures.Rotations(0, i * 41, 0));
        }
        kit.root.In(Rgb(0.2f, 0.06f, 0.04f)).Box(new Vector3(0.4f, 0.005f, 0.2f), new Vector3(0.3f, 0.01f, 0.22f), Figures.Rotations(0, 30, 0));
        return kit;
    }

    public static ModelKit HangingNoose()
    {
        var kit = new ModelKit("hanging-noose");
        var rope = kit.root.Part("rope", Vector3.Zero);
        // The rope from the beam, the knot of thirteen turns, then the loop with its stain.
        rope.In(Hemp).Tube(new Vector3(0, 0, 0), new Vector3(0.01f, -0.9f, 0), 0.022f, 0.022f, 7, 0.12f, 61, 6);
        for (int i = 0; i < 13; i++)
            rope.In(i % 2 == 0 ? Hemp : Rgb(0.42f, 0.35f, 0.25f)).Tube(new Vector3(0.01f, -0.9f - i * 0.022f, 0), new Vector3(0.01f, -0.92f - i * 0.022f, 0), 0.045f, 0.045f, 9, 0.08f, 63 + i);
        var loop = new List<Vector3>();
        for (int i = 0; i <= 20; i++)
        {
            float a = MathF.PI * 0.5f + i * MathF.Tau / 20;
            loop.Add(new Vector3(0.01f + MathF.Cos(a) * 0.13f, -1.34f + MathF.Sin(a) * 0.17f, MathF.Sin(a * 2) * 0.01f));
        }
        rope.In(Hemp).Strand(loop, 0.024f, 0.024f, 7);
        rope.In(Stain).Strand(loop.GetRange(12, 6), 0.027f, 0.027f, 7);
        // A few frayed ends sticking out of the knot.
        var random = new Random(67);
        for (int i = 0; i < 8; i++)
        {
            float y = -0.92f - (float)random.NextDouble() * 0.26f, a = (float)random.NextDouble() * MathF.Tau;
            rope.In(Rgb(0.58f, 0.5f, 0.36f)).Tube(new Vector3(0.01f, y, 0), new Vector3(0.01f + MathF.Cos(a) * 0.09f, y - 0.03f, MathF.Sin(a) * 0.09f), 0.004f, 0.001f, 4);
        }
        // The beam it hangs from.
        kit.root.In(DarkWood).Box(new Vector3(0, 0.08f, 0), new Vector3(1.4f, 0.16f, 0.18f));
        return kit;
    }

    public static ModelKit Guillotine()
    {
        var kit = new ModelKit("guillotine");
        var frame = kit.root.Part("frame", Vector3.Zero);
        var black = Rgb(0.06f, 0.05f, 0.05f);
        // Two tall uprights on a heavy base, a crossbeam, the lunette with its dark stain.
        frame.In(black).Box(new Vector3(0, 0.08f, 0.1f), new Vector3(1.1f, 0.16f, 1.1f));
        frame.In(black).Box(new Vector3(-0.32f, 1.45f, 0), new Vector3(0.12f, 2.7f, 0.14f));
        frame.In(black).Box(new Vector3(0.32f, 1.45f, 0), new Vector3(0.12f, 2.7f, 0.14f));
        frame.In(black).Box(new Vector3(0, 2.84f, 0), new Vector3(0.9f, 0.14f, 0.2f));
        frame.In(black).Box(new Vector3(-0.45f, 1.0f, 0.35f), new Vector3(0.08f, 1.9f, 0.08f), Figures.Rotations(-18, 0, 0));
        frame.In(black).Box(new Vector3(0.45f, 1.0f, 0.35f), new Vector3(0.08f, 1.9f, 0.08f), Figures.Rotations(-18, 0, 0));
        frame.In(Rgb(0.1f, 0.07f, 0.05f)).Box(new Vector3(0, 0.62f, 0), new Vector3(0.56f, 0.22f, 0.12f));
        frame.In(Stain).Ellipsoid(new Vector3(0, 0.62f, -0.062f), new Vector3(0.09f, 0.08f, 0.006f), 10, 6);
        frame.In(Rgb(0.01f, 0.01f, 0.01f)).Ellipsoid(new Vector3(0, 0.62f, -0.065f), new Vector3(0.07f, 0.065f, 0.004f), 10, 6);
        // The rope over the crossbeam to the blade.
        frame.In(Hemp).Tube(new Vector3(0.18f, 2.9f, -0.02f), new Vector3(0.36f, 1.2f, -0.1f), 0.012f, 0.012f, 5);
        // The blade: slanted edge, heavy weight above, rusted.
        var blade = kit.root.Part("blade", new Vector3(0, 2.35f, 0));
        blade.In(Rgb(0.2f, 0.19f, 0.18f)).Box(new Vector3(0, 0.12f, 0), new Vector3(0.52f, 0.22f, 0.05f));
        var steel = Rgb(0.55f, 0.55f, 0.56f);
        blade.In(steel).Quad(new Vector3(-0.26f, 0.01f, -0.01f), new Vector3(0.26f, 0.01f, -0.01f), new Vector3(0.26f, -0.12f, -0.01f), new Vector3(-0.26f, -0.34f, -0.01f));
        blade.In(steel).Quad(new Vector3(-0.26f, 0.01f, 0.01f), new Vector3(-0.26f, -0.34f, 0.01f), new Vector3(0.26f, -0.12f, 0.01f), new Vector3(0.26f, 0.01f, 0.01f));
        blade.In(Rust).Quad(new Vector3(-0.2f, -0.05f, -0.012f), new Vector3(0.1f, -0.03f, -0.012f), new Vector3(0.05f, -0.14f, -0.012f), new Vector3(-0.22f, -0.2f, -0.012f));
        // The wicker basket in front.
        var wicker = Rgb(0.36f, 0.28f, 0.16f);
        kit.root.In(wicker).Tube(new Vector3(0, 0.16f, -0.45f), new Vector3(0, 0.46f, -0.45f), 0.2f, 0.26f, 14, 0.05f, 71, 3);
        kit.root.In(Rgb(0.02f, 0.015f, 0.01f)).Ellipsoid(new Vector3(0, 0.465f, -0.45f), new Vector3(0.24f, 0.01f, 0.24f), 14, 4);
        return kit;
    }
}
