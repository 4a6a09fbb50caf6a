using System.Numerics;
using static Hollowmere.App.Content.Models.Shapes;

namespace Hollowmere.App.Content.Models;

/// <summary>
/// The player's room as the 360-degree scenes show it, laid out like the rendered room of the
/// camera image (door ahead, bed on the left, wardrobe in the front right corner): floor planks,
/// papered walls with a dado rail, a curtained window behind, a chair and a picture. The black
/// water is a part of its own ("water"), one metre across at scale 1, for a shot to spread.
/// </summary>
public static class Rooms
{
    public const float HalfWidth = 2.5f, HalfDepth = 3.5f, Height = 2.6f;

    public static ModelKit Bedroom()
    {
        var kit = new ModelKit("bedroom");
        var room = kit.root.Part("room", Vector3.Zero);
        var wood = Rgb(0.3f, 0.2f, 0.12f);
        var paper = Rgb(0.36f, 0.35f, 0.3f);
        var paperDark = Rgb(0.3f, 0.29f, 0.25f);
        // Floor planks, each a shade apart.
        for (int i = 0; i < 25; i++)
        {
            float x = -HalfWidth + 0.1f + i * 0.2f;
            float shade = 0.85f + 0.15f * MathF.Sin(i * 2.3f);
            room.In(Rgb(0.27f * shade, 0.18f * shade, 0.11f * shade)).Box(new Vector3(x, -0.02f, 0), new Vector3(0.195f, 0.04f, HalfDepth * 2));
        }
        room.In(Rgb(0.2f, 0.2f, 0.19f)).Box(new Vector3(0, Height + 0.02f, 0), new Vector3(HalfWidth * 2, 0.04f, HalfDepth * 2));
        // Walls in vertical strips of faded paper, a dado rail and skirting.
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float sign = side % 2 == 0 ? 1 : -1;
            float span = alongX ? HalfWidth : HalfDepth;
            for (int i = 0; i < (int)(span * 2 / 0.5f); i++)
            {
                float u = -span + 0.25f + i * 0.5f;
                var colour = i % 2 == 0 ? paper : paperDark;
                var centre = alongX ? new Vector3(u, Height / 2, sign * HalfDepth) : new Vector3(sign * HalfWidth, Height / 2, u);
                var size = alongX ? new Vector3(0.5f, Height, 0.04f) : new Vector3(0.04f, Height, 0.5f);
                room.In(colour).Box(centre, size);
            }
            var rail = alongX ? new Vector3(span * 2, 0.05f, 0.08f) : new Vector3(0.08f, 0.05f, span * 2);
            var railAt = alongX ? new Vector3(0, 0.9f, sign * (HalfDepth - 0.03f)) : new Vector3(sign * (HalfWidth - 0.03f), 0.9f, 0);
            room.In(wood).Box(railAt, rail);
            room.In(Rgb(0.16f, 0.11f, 0.07f)).Box(railAt with { Y = 0.07f }, rail with { Y = 0.14f });
        }
        // The door ahead with its frame and handle.
        room.In(wood).Box(new Vector3(0.8f, 1.02f, HalfDepth - 0.04f), new Vector3(0.95f, 2.04f, 0.06f));
        room.In(Rgb(0.45f, 0.4f, 0.35f)).Box(new Vector3(0.8f, 2.08f, HalfDepth - 0.05f), new Vector3(1.12f, 0.08f, 0.08f));
        room.In(Rgb(0.6f, 0.5f, 0.3f)).Box(new Vector3(0.45f, 1.0f, HalfDepth - 0.09f), new Vector3(0.1f, 0.04f, 0.05f));
        // The bed on the left, its sheets rumpled.
        room.In(wood).Box(new Vector3(-1.75f, 0.25f, 1.3f), new Vector3(1.4f, 0.5f, 2.1f));
        room.In(Rgb(0.45f, 0.44f, 0.46f)).Box(new Vector3(-1.75f, 0.56f, 1.2f), new Vector3(1.3f, 0.14f, 1.9f), Figures.Rotations(0, 2, 1));
        room.In(Rgb(0.62f, 0.6f, 0.58f)).Ellipsoid(new Vector3(-1.75f, 0.7f, 2.05f), new Vector3(0.4f, 0.08f, 0.18f), 10, 6, 0.08f, 81);
        room.In(wood).Box(new Vector3(-1.75f, 0.8f, 2.37f), new Vector3(1.4f, 1.1f, 0.08f));
        // The wardrobe in the front right corner, one door ajar on black.
        room.In(wood).Box(new Vector3(2.15f, 1.0f, 2.9f), new Vector3(0.7f, 2.0f, 1.1f));
        room.In(Rgb(0.01f, 0.01f, 0.01f)).Box(new Vector3(1.79f, 1.0f, 3.1f), new Vector3(0.01f, 1.8f, 0.5f));
        room.In(wood).Box(new Vector3(1.6f, 1.0f, 3.0f), new Vector3(0.04f, 1.8f, 0.5f), Figures.Rotations(0, -35, 0));
        // A window behind, curtains drawn nearly shut on a grey night.
        room.In(Rgb(0.16f, 0.18f, 0.22f)).Box(new Vector3(0, 1.5f, -HalfDepth + 0.03f), new Vector3(1.2f, 1.1f, 0.02f));
        room.In(Rgb(0.25f, 0.12f, 0.12f)).Box(new Vector3(-0.4f, 1.45f, -HalfDepth + 0.08f), new Vector3(0.5f, 1.5f, 0.04f));
        room.In(Rgb(0.25f, 0.12f, 0.12f)).Box(new Vector3(0.42f, 1.45f, -HalfDepth + 0.08f), new Vector3(0.45f, 1.5f, 0.04f));
        // A chair by the wall, and a picture hung crooked.
        room.In(wood).Box(new Vector3(1.9f, 0.45f, -1.5f), new Vector3(0.45f, 0.05f, 0.45f));
        foreach (var (dx, dz) in new[] { (-0.2f, -0.2f), (0.2f, -0.2f), (-0.2f, 0.2f), (0.2f, 0.2f) })
            room.In(wood).Box(new Vector3(1.9f + dx, 0.22f, -1.5f + dz), new Vector3(0.04f, 0.45f, 0.04f));
        room.In(wood).Box(new Vector3(2.12f, 0.75f, -1.5f), new Vector3(0.04f, 0.6f, 0.45f));
        room.In(Rgb(0.2f, 0.15f, 0.1f)).Box(new Vector3(-HalfWidth + 0.04f, 1.6f, -1.2f), new Vector3(0.03f, 0.55f, 0.42f), Figures.Rotations(6, 0, 0));
        room.In(Rgb(0.1f, 0.1f, 0.09f)).Box(new Vector3(-HalfWidth + 0.06f, 1.6f, -1.2f), new Vector3(0.02f, 0.45f, 0.32f), Figures.Rotations(6, 0, 0));
        // The water: a flat pool, black and still.
        var water = kit.root.Part("water", new Vector3(0, 0.005f, 0));
        water.In(Rgb(0.07f, 0.085f, 0.095f)).Ellipsoid(Vector3.Zero, new Vector3(0.5f, 0.004f, 0.5f), 24, 4, 0.12f, 83);
        return kit;
    }

    /// <summary>A pale face just breaking still water, for the flooded room.</summary>
    public static ModelKit FloatingFace(int seed)
    {
        var kit = new ModelKit($"face-{seed}");
        var face = kit.root.Part("face", Vector3.Zero);
        var skin = Rgb(0.36f, 0.4f, 0.39f);
        face.In(skin).Ellipsoid(Vector3.Zero, new Vector3(0.09f, 0.12f, 0.05f), 12, 8, 0.05f, seed, Figures.Rotations(-80, 0, 0));
        var hollow = Rgb(0.01f, 0.01f, 0.01f);
        face.In(hollow).Ellipsoid(new Vector3(-0.035f, 0.04f, 0.04f), new Vector3(0.02f, 0.012f, 0.018f), 6, 4);
        face.In(hollow).Ellipsoid(new Vector3(0.035f, 0.04f, 0.04f), new Vector3(0.02f, 0.012f, 0.018f), 6, 4);
        face.In(hollow).Ellipsoid(new Vector3(0, 0.04f, -0.06f), new Vector3(0.03f, 0.015f, 0.02f), 8, 4);
        return kit;
    }

    /// <summary>An arm reaching up out of the water, fingers spread ("arm" turns at the water line).</summary>
    public static ModelKit ReachingArm(int seed)
    {
        var kit = new ModelKit($"arm-{seed}");
        var arm = kit.root.Part("arm", Vector3.Zero);
        var skin = Rgb(0.4f, 0.44f, 0.43f);
        arm.In(skin).Tube(new Vector3(0, -0.3f, 0), new Vector3(0, 0.45f, 0), 0.036f, 0.024f, 14, 0.08f, seed, 6);
        arm.In(skin).Ellipsoid(new Vector3(0, 0.5f, 0), new Vector3(0.034f, 0.05f, 0.014f), 16, 10, 0.1f, seed);
        for (int f = 0; f < 5; f++)
        {
            float a = -0.5f + f * 0.25f;
            arm.In(skin).Strand([new(MathF.Sin(a) * 0.03f, 0.54f, 0), new(MathF.Sin(a) * 0.07f, 0.62f, -0.01f), new(MathF.Sin(a) * 0.1f, 0.68f, -0.03f)], 0.008f, 0.004f, 5);
        }
        return kit;
    }
}
