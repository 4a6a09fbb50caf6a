using System.Numerics;
using static Hollowmere.App.Content.Models.Shapes;

namespace Hollowmere.App.Content.Models;

/// <summary>
/// The household of Hollowmere as jointed figures that face -z (towards a camera in front of
/// them). Every figure has the parts a shot turns: "body" (at the hips), "head", "jaw" (the mouth
/// opens by turning it down), "armL"/"armR" (at the shoulders) and their "handL"/"handR".
/// Cloth is turned on a lathe with folds that deepen towards the hem; skin is pale and smooth,
/// the eyes are dark sunken hollows; hair hangs in wet strands.
/// </summary>
public static class Figures
{
    private static readonly Vector4 Hollow = Rgb(0.008f, 0.006f, 0.006f);
    private static readonly Vector4 Bruise = Rgb(0.16f, 0.13f, 0.14f);
    private const float Front = MathF.PI / 2;

    /// <summary>The hand maiden: tall and gaunt, a long dark dress, a stained grey apron and servant's cap, eyeless, hair come loose.</summary>
    public static ModelKit Maid()
    {
        var kit = new ModelKit("maid");
        var skin = Rgb(0.7f, 0.7f, 0.66f);
        var dress = Rgb(0.1f, 0.095f, 0.105f);
        var apron = Rgb(0.22f, 0.21f, 0.19f);
        var stain = Rgb(0.12f, 0.05f, 0.04f);
        var hair = Rgb(0.03f, 0.025f, 0.025f);
        var body = kit.root.Part("body", new Vector3(0, 1.02f, 0));
        // The skirt: narrow at the waist, falling in deep folds to a hem that brushes the floor.
        Func<float, float, float> skirt = (v, a) =>
            Lerp(0.37f, 0.15f, MathF.Pow(v, 0.6f)) * (1 + (1 - v) * (0.09f * MathF.Sin(9 * a + 1.3f) + 0.04f * MathF.Sin(4 * a + v * 3)));
        body.In(dress).Lathe(new Vector3(0, -1.02f, 0), new Vector3(0, 0.03f, 0), skirt, 18, 40, new Vector2(1f, 0.85f));
        // A narrow bodice up to bony, sloping shoulders.
        body.In(dress).Lathe(new Vector3(0, 0, 0), new Vector3(0, 0.58f, 0), Torso(0.13f, 0.16f, 0.185f, 0.05f), 16, 32, new Vector2(1.1f, 0.68f));
        // The apron over the skirt's front, and its bib; old stains soaked in.
        body.In(apron).Lathe(new Vector3(0, -0.92f, 0), new Vector3(0, 0.02f, 0), (v, a) => skirt(v, a) + 0.012f, 14, 18, new Vector2(1f, 0.85f), Front - 0.75f, Front + 0.75f);
        body.In(apron).Lathe(new Vector3(0, 0.02f, 0), new Vector3(0, 0.36f, 0), (v, a) => Torso(0.13f, 0.16f, 0.185f, 0.05f)(v * 0.62f, a) + 0.01f, 8, 12, new Vector2(1.1f, 0.68f), Front - 0.6f, Front + 0.6f);
        foreach (var (y, a, size, seed) in new[] { (-0.3f, 0.18f, 0.11f, 1), (-0.42f, 0.05f, 0.08f, 2), (-0.72f, -0.3f, 0.07f, 3), (-0.18f, 0.3f, 0.05f, 5) })
        {
            float r = skirt((y + 1.02f) / 1.05f, Front + a) * 0.85f + 0.012f;
            Blot(body, stain, new Vector3(MathF.Sin(a) * r, y, -MathF.Cos(a) * r), size, seed);
        }
        Neck(body, new Vector3(0, 0.56f, 0), skin, 0.042f, 0.13f);
        var head = Head(body, new Vector3(0, 0.68f, 0), skin, new Vector3(0.088f, 0.135f, 0.105f), eyeless: true);
        // The cap, frilled at its edge, sitting far back on the head.
        head.In(Rgb(0.52f, 0.5f, 0.47f)).Lathe(new Vector3(0, 0.19f, 0.035f), new Vector3(0, 0.28f, 0.04f),
            (v, a) => (0.11f - v * v * 0.1f) * (1 + 0.08f * MathF.Sin(18 * a) * (1 - v)), 6, 36);
        // Dark hair come loose from under it: down her back, and strands across the face.
        Hair(head, hair, new Vector3(0.09f, 0.135f, 0.105f), strands: 30, length: 0.42f, overFace: 5, seed: 11);
        Arm(body, "L", new Vector3(-0.17f, 0.52f, 0), skin, dress, 0.74f, fingers: 0.15f, thickness: 0.85f);
        Arm(body, "R", new Vector3(0.17f, 0.52f, 0), skin, dress, 0.74f, fingers: 0.15f, thickness: 0.85f);
        return kit;
    }

    /// <summary>The executioner: broad, hooded, a blood-blackened leather apron, a grin stitched shut under the hood.</summary>
    public static ModelKit Executioner()
    {
        var kit = new ModelKit("executioner");
        var skin = Rgb(0.4f, 0.35f, 0.32f);
        var leather = Rgb(0.15f, 0.07f, 0.05f);
        var blood = Rgb(0.07f, 0.015f, 0.012f);
        var cloth = Rgb(0.07f, 0.065f, 0.065f);
        var body = kit.root.Part("body", new Vector3(0, 0.98f, 0));
        // Heavy legs in dark breeches, boots.
        foreach (float s in new[] { -1f, 1f })
        {
            body.In(cloth).Sweep([new(s * 0.12f, 0.02f, 0), new(s * 0.13f, -0.45f, -0.01f), new(s * 0.14f, -0.9f, 0.01f)], v => Lerp(0.11f, 0.065f, v), 16, 0.05f, 11);
            body.In(leather).Sweep([new(s * 0.14f, -0.72f, 0.01f), new(s * 0.14f, -0.95f, 0), new(s * 0.14f, -0.96f, -0.12f)], v => Lerp(0.075f, 0.055f, v), 14);
        }
        // A barrel of a torso, bare and scarred, the shoulders wide.
        body.In(skin).Lathe(new Vector3(0, -0.06f, 0), new Vector3(0, 0.6f, 0), Torso(0.22f, 0.26f, 0.3f, 0.09f), 16, 32, new Vector2(1.1f, 0.78f));
        // The leather apron from chest to knees, blackened with old blood.
        Func<float, float, float> apronAt = (v, a) => 0.29f * (1 - 0.1f * v) + 0.02f * MathF.Sin(6 * a + v * 2);
        body.In(leather).Lathe(new Vector3(0, -0.62f, 0), new Vector3(0, 0.42f, 0), apronAt, 14, 16, new Vector2(1f, 0.82f), Front - 0.8f, Front + 0.8f);
        body.In(blood).Lathe(new Vector3(0, -0.3f, 0), new Vector3(0, 0.12f, 0), (v, a) => apronAt(0.3f + v * 0.4f, a) + 0.01f, 8, 10, new Vector2(1f, 0.82f), Front - 0.45f, Front + 0.3f);
        body.In(blood).Lathe(new Vector3(0, -0.6f, 0), new Vector3(0, -0.25f, 0), (v, a) => apronAt(v * 0.35f, a) + 0.011f, 6, 6, new Vector2(1f, 0.82f), Front + 0.2f, Front + 0.45f);
        Neck(body, new Vector3(0, 0.58f, 0), skin, 0.075f, 0.1f);
        var head = Head(body, new Vector3(0, 0.66f, 0), skin, new Vector3(0.105f, 0.125f, 0.115f), eyeless: false, stitched: true);
        // The hood: its own part, so that it can slip; a point at the top, the cape over the shoulders, two eye slits.
        var hood = head.Part("hood", new Vector3(0, 0.02f, 0));
        var sack = Rgb(0.045f, 0.04f, 0.04f);
        hood.In(sack).Lathe(new Vector3(0, -0.05f, 0.01f), new Vector3(0, 0.4f, 0.05f),
            (v, a) => (v < 0.55f ? 0.14f + 0.01f * MathF.Sin(v * 6) : 0.145f * (1 - (v - 0.55f) / 0.45f * 0.92f)) * (1 + 0.03f * MathF.Sin(5 * a + v * 4)), 14, 32, new Vector2(1f, 1.05f));
        hood.In(sack).Lathe(new Vector3(0, -0.2f, 0.01f), new Vector3(0, -0.04f, 0.01f),
            (v, a) => Lerp(0.34f, 0.15f, v) * (1 + (1 - v) * 0.07f * MathF.Sin(7 * a)), 6, 32, new Vector2(1f, 0.8f));
        hood.In(Hollow).Ellipsoid(new Vector3(-0.045f, 0.14f, -0.148f), new Vector3(0.028f, 0.012f, 0.012f), 16, 10);
        hood.In(Hollow).Ellipsoid(new Vector3(0.045f, 0.14f, -0.148f), new Vector3(0.028f, 0.012f, 0.012f), 16, 10);
        Arm(body, "L", new Vector3(-0.31f, 0.5f, 0), skin, skin, 0.72f, fingers: 0.09f, thickness: 1.7f);
        Arm(body, "R", new Vector3(0.31f, 0.5f, 0), skin, skin, 0.72f, fingers: 0.09f, thickness: 1.7f);
        return kit;
    }

    /// <summary>The demon: emaciated, ash-grey, horned, a face far too long, fingers like twigs.</summary>
    public static ModelKit Demon()
    {
        var kit = new ModelKit("demon");
        var skin = Rgb(0.32f, 0.315f, 0.3f);
        var body = kit.root.Part("body", new Vector3(0, 1.1f, 0));
        foreach (float s in new[] { -1f, 1f })
            body.In(skin).Sweep([new(s * 0.08f, 0, 0), new(s * 0.1f, -0.52f, -0.04f), new(s * 0.09f, -1.04f, 0.04f), new(s * 0.09f, -1.09f, -0.08f)], v => Lerp(0.06f, 0.028f, v), 14, 0.1f, 21);
        // A starved torso: the ribs stand out as ridges, the belly caves in below them.
        body.In(skin).Lathe(new Vector3(0, -0.04f, 0), new Vector3(0, 0.7f, 0.02f), (v, a) =>
        {
            float baseR = Torso(0.09f, 0.14f, 0.17f, 0.04f)(v, a);
            float front = MathF.Max(0, MathF.Sin(a));
            float ribs = v > 0.4f && v < 0.8f ? 0.012f * MathF.Max(0, MathF.Sin(v * 60)) : 0;
            float belly = v < 0.35f ? -0.03f * front * MathF.Sin(v / 0.35f * MathF.PI) : 0;
            return baseR + ribs * (0.4f + front) + belly;
        }, 40, 32, new Vector2(1.1f, 0.7f));
        Neck(body, new Vector3(0, 0.68f, 0.02f), skin, 0.04f, 0.14f);
        var head = Head(body, new Vector3(0, 0.8f, 0.02f), skin, new Vector3(0.08f, 0.2f, 0.1f), eyeless: false, deepEyes: true);
        // Horns that sweep back and up, ridged.
        var horn = Rgb(0.14f, 0.11f, 0.09f);
        foreach (float s in new[] { -1f, 1f })
            head.In(horn).Strand([new(s * 0.05f, 0.3f, 0.02f), new(s * 0.11f, 0.38f, 0.06f), new(s * 0.15f, 0.5f, 0.15f), new(s * 0.13f, 0.6f, 0.26f), new(s * 0.09f, 0.64f, 0.33f)], 0.032f, 0.003f, 12);
        Arm(body, "L", new Vector3(-0.16f, 0.62f, 0), skin, skin, 1.0f, fingers: 0.26f, thickness: 0.75f);
        Arm(body, "R", new Vector3(0.16f, 0.62f, 0), skin, skin, 1.0f, fingers: 0.26f, thickness: 0.75f);
        return kit;
    }

    /// <summary>The drowned girl: small, in a soaked nightdress clinging to her, black wet hair hanging over her face.</summary>
    public static ModelKit DrownedGirl()
    {
        var kit = new ModelKit("drowned-girl");
        var skin = Rgb(0.62f, 0.68f, 0.7f);
        var dress = Rgb(0.46f, 0.48f, 0.47f);
        var hair = Rgb(0.015f, 0.015f, 0.02f);
        var body = kit.root.Part("body", new Vector3(0, 0.66f, 0));
        body.In(dress).Lathe(new Vector3(0, -0.6f, 0), new Vector3(0, 0.05f, 0),
            (v, a) => Lerp(0.2f, 0.11f, v) * (1 + (1 - v) * (0.1f * MathF.Sin(7 * a + 0.4f) + 0.05f * MathF.Sin(3 * a))), 12, 36, new Vector2(1f, 0.8f));
        body.In(dress).Lathe(new Vector3(0, 0, 0), new Vector3(0, 0.38f, 0), Torso(0.095f, 0.1f, 0.12f, 0.035f), 12, 28, new Vector2(1.1f, 0.7f));
        foreach (float s in new[] { -1f, 1f })
            body.In(skin).Sweep([new(s * 0.05f, -0.5f, 0), new(s * 0.05f, -0.64f, 0.01f), new(s * 0.05f, -0.66f, -0.05f)], v => Lerp(0.03f, 0.022f, v), 12);
        Neck(body, new Vector3(0, 0.37f, 0), skin, 0.032f, 0.09f);
        var head = Head(body, new Vector3(0, 0.45f, 0), skin, new Vector3(0.08f, 0.1f, 0.09f), eyeless: true);
        head.In(hair).Ellipsoid(new Vector3(0, 0.12f, 0.015f), new Vector3(0.088f, 0.085f, 0.094f), 24, 14, 0.05f, 35);
        Hair(head, hair, new Vector3(0.085f, 0.1f, 0.09f), strands: 40, length: 0.48f, overFace: 12, seed: 37);
        Arm(body, "L", new Vector3(-0.12f, 0.33f, 0), skin, dress, 0.47f, fingers: 0.065f, thickness: 0.7f);
        Arm(body, "R", new Vector3(0.12f, 0.33f, 0), skin, dress, 0.47f, fingers: 0.065f, thickness: 0.7f);
        return kit;
    }

    // --- shared pieces --------------------------------------------------------------------

    /// <summary>A torso's radius from the waist (v 0) to the neck (v 1): waist, chest, shoulders, then in to the neck.</summary>
    private static Func<float, float, float> Torso(float waist, float chest, float shoulders, float neck) => (v, a) =>
    {
        if (v < 0.55f) return Lerp(waist, chest, Smooth01(v / 0.55f));
        if (v < 0.82f) return Lerp(chest, shoulders, Smooth01((v - 0.55f) / 0.27f));
        // The shoulders round over to the neck.
        float x = (v - 0.82f) / 0.18f;
        return Lerp(shoulders, neck, x * x * (1 + MathF.Abs(MathF.Cos(a)) * -0.3f * (1 - x)));
    };

    /// <summary>A stain soaked into cloth at <paramref name="at"/>: a few flattened blobs run together, a drip run below.</summary>
    private static void Blot(KitPart part, Vector4 colour, Vector3 at, float size, int seed)
    {
        var random = new Random(seed);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.Atan2(at.X, -at.Z));
        for (int i = 0; i < 4; i++)
        {
            var offset = new Vector3(((float)random.NextDouble() - 0.5f) * size, ((float)random.NextDouble() - 0.5f) * size, 0);
            float r = size * (0.35f + 0.35f * (float)random.NextDouble());
            part.In(colour).Ellipsoid(at + Vector3.Transform(offset, facing), new Vector3(r, r * (0.7f + 0.6f * (float)random.NextDouble()), 0.006f), 20, 10, 0.35f, seed * 7 + i, facing);
        }
        var run = at + Vector3.Transform(new Vector3(size * 0.2f, -size * 0.3f, 0), facing);
        part.In(colour).Ellipsoid(run + new Vector3(0, -size * 0.6f, 0), new Vector3(size * 0.08f, size * 0.7f, 0.005f), 16, 10, 0.2f, seed * 7 + 5, facing);
    }

    private static void Neck(KitPart body, Vector3 at, Vector4 skin, float radius, float length = 0.1f) =>
        body.In(skin).Tube(at - new Vector3(0, 0.02f, 0), at + new Vector3(0, length, 0), radius * 1.25f, radius, 16, 0.05f, 41, 4);

    /// <summary>A head on its neck, its jaw a part of its own that opens; the sockets sunk in bruised skin, black inside.</summary>
    private static KitPart Head(KitPart body, Vector3 at, Vector4 skin, Vector3 radii, bool eyeless, bool stitched = false, bool deepEyes = false)
    {
        var head = body.Part("head", at);
        var centre = new Vector3(0, radii.Y, 0);
        // The skull, narrow at the temples, and a brow that overhangs the eyes.
        head.In(skin).Ellipsoid(centre + new Vector3(0, 0.012f, 0.01f), radii, 32, 20, 0.03f, 43);
        float eyeY = radii.Y * 1.1f, eyeX = radii.X * 0.42f, front = -radii.Z * 0.84f;
        head.In(skin).Ellipsoid(new Vector3(0, eyeY + radii.Y * 0.2f, front - 0.004f), new Vector3(radii.X * 0.8f, radii.Y * 0.1f, radii.Z * 0.22f), 24, 10);
        var socket = new Vector3(radii.X * 0.3f, radii.Y * (deepEyes ? 0.17f : 0.2f), 0.03f);
        foreach (float s in new[] { -1f, 1f })
        {
            head.In(Bruise).Ellipsoid(new Vector3(s * eyeX, eyeY - 0.004f, front + 0.004f), socket * new Vector3(1.35f, 1.35f, 1f), 18, 10);
            head.In(Hollow).Ellipsoid(new Vector3(s * eyeX, eyeY, front - 0.006f), socket, 18, 10, 0.12f, 45);
        }
        if (!eyeless)
        {
            // A pinprick of light far back in each socket.
            var glint = Rgb(0.9f, 0.85f, 0.6f);
            foreach (float s in new[] { -1f, 1f })
                head.In(glint).Ellipsoid(new Vector3(s * eyeX, eyeY, front - 0.018f), new Vector3(0.006f, 0.006f, 0.004f), 16, 10);
        }
        head.In(skin).Sweep([new(0, radii.Y * 1.18f, front - 0.012f), new(0, radii.Y * 0.86f, front - 0.03f), new(0, radii.Y * 0.78f, front - 0.016f)], v => 0.012f + 0.01f * v, 12);
        var jaw = head.Part("jaw", new Vector3(0, radii.Y * 0.62f, -radii.Z * 0.2f));
        jaw.In(skin).Ellipsoid(new Vector3(0, -radii.Y * 0.3f, -radii.Z * 0.45f), new Vector3(radii.X * 0.72f, radii.Y * 0.38f, radii.Z * 0.6f), 28, 16, 0.03f, 47);
        // The mouth: a black hollow that the jaw drags open.
        jaw.In(Hollow).Ellipsoid(new Vector3(0, -radii.Y * 0.12f, -radii.Z * 0.98f), new Vector3(radii.X * 0.46f, radii.Y * 0.12f, 0.02f), 24, 12, 0.1f, 49);
        if (stitched)
        {
            // A grin sewn shut: a pale scar across the mouth and black stitches over it.
            jaw.In(Rgb(0.72f, 0.56f, 0.52f)).Sweep([new(-radii.X * 0.58f, -radii.Y * 0.06f, -radii.Z * 0.9f), new(0, -radii.Y * 0.14f, -radii.Z * 1.05f), new(radii.X * 0.58f, -radii.Y * 0.06f, -radii.Z * 0.9f)], _ => 0.007f, 8);
            for (int i = -3; i <= 3; i++)
                jaw.In(Hollow).Box(new Vector3(i * radii.X * 0.15f, -radii.Y * 0.12f + Math.Abs(i) * 0.007f, -radii.Z * 1.07f + Math.Abs(i) * 0.01f), new Vector3(0.004f, 0.04f, 0.008f), Rotations(0, 0, i * 6));
        }
        return head;
    }

    /// <summary>
    /// Wet hair from the crown: most strands fall behind the shoulders, <paramref name="overFace"/>
    /// of them hang down across the face, clumped and uneven.
    /// </summary>
    private static void Hair(KitPart head, Vector4 colour, Vector3 radii, int strands, float length, int overFace, int seed)
    {
        var random = new Random(seed);
        var crown = new Vector3(0, radii.Y * 1.75f, 0.01f);
        for (int i = 0; i < strands; i++)
        {
            bool face = i < overFace;
            float spread = face ? (i / (float)Math.Max(1, overFace - 1) - 0.5f) * 1.5f : MathF.PI * (0.15f + 1.7f * (float)random.NextDouble());
            // Round the head at the temple's height, then straight down with a little sway.
            float a = face ? -MathF.PI / 2 + spread * 0.6f : -MathF.PI / 2 + spread;
            float rx = radii.X * 1.12f, rz = radii.Z * 1.12f;
            var temple = new Vector3(MathF.Cos(a) * rx, radii.Y * 1.2f, MathF.Sin(a) * rz);
            float drop = length * (0.75f + 0.4f * (float)random.NextDouble()) * (face ? 0.85f : 1f);
            float sway = ((float)random.NextDouble() - 0.5f) * 0.05f;
            var hang = new Vector3(temple.X * (face ? 0.8f : 1.15f), radii.Y * 0.5f, temple.Z * (face ? 1.15f : 1.2f));
            var points = new List<Vector3> { crown + (temple - crown) * 0.3f, temple, hang, hang + new Vector3(sway, -drop * 0.5f, face ? -0.01f : 0.03f), hang + new Vector3(sway * 2, -drop, face ? -0.005f : 0.06f) };
            head.In(colour).Strand(points, face ? 0.009f : 0.014f, 0.003f, 8);
        }
    }

    /// <summary>An arm hanging from the shoulder: a bony upper arm and forearm, then a hand part with long fingers.</summary>
    private static void Arm(KitPart body, string side, Vector3 shoulder, Vector4 skin, Vector4 sleeve, float length, float fingers, float thickness = 1f)
    {
        float s = side == "L" ? -1 : 1;
        var arm = body.Part("arm" + side, shoulder);
        float half = length * 0.5f;
        arm.In(sleeve).Sweep([Vector3.Zero, new(s * 0.015f, -half * 0.6f, 0.005f), new(s * 0.02f, -half, 0)], v => Lerp(0.045f, 0.034f, v) * thickness, 16, 0.04f, 51);
        arm.In(skin).Sweep([new(s * 0.02f, -half * 0.96f, 0), new(s * 0.026f, -half * 1.5f, -0.01f), new(s * 0.03f, -length, -0.02f)], v => Lerp(0.032f, 0.021f, v) * thickness, 16, 0.04f, 53);
        var hand = arm.Part("hand" + side, new Vector3(s * 0.03f, -length, -0.02f));
        hand.In(skin).Ellipsoid(new Vector3(0, -0.045f, 0), new Vector3(0.014f * thickness, 0.05f, 0.036f), 16, 10);
        for (int f = 0; f < 4; f++)
        {
            float z = -0.027f + f * 0.018f;
            float len = fingers * (f == 0 || f == 3 ? 0.8f : 1f);
            // Long jointed fingers, curled a little, the last joint hooked.
            hand.In(skin).Strand([new(0, -0.085f, z), new(s * 0.004f, -0.085f - len * 0.45f, z - 0.012f), new(s * 0.01f, -0.085f - len * 0.85f, z - 0.028f), new(s * 0.012f, -0.085f - len, z - 0.045f)], 0.0075f * thickness, 0.0035f, 8);
        }
        hand.In(skin).Strand([new(0, -0.03f, -0.032f), new(s * -0.008f, -0.06f - fingers * 0.3f, -0.055f), new(s * -0.006f, -0.07f - fingers * 0.45f, -0.06f)], 0.008f * thickness, 0.004f, 8);
    }

    private static float Lerp(float a, float b, float x) => a + (b - a) * x;
    private static float Smooth01(float x) => x * x * (3 - 2 * x);

    internal static Quaternion Rotations(float x, float y, float z) => Hollowmere.Engine.Maths.Rotations.Euler(x, y, z);
}
