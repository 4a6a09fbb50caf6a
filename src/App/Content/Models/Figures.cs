using System.Numerics;
using static Hollowmere.App.Content.Models.Shapes;

namespace Hollowmere.App.Content.Models;

/// <summary>
/// The household of Hollowmere as jointed figures that face -z (towards a camera in front of
/// them). Every figure has the parts a shot turns: "body" (at the hips), "head", "jaw" (the mouth
/// opens by turning it down), "armL"/"armR" (at the shoulders) and their "handL"/"handR".
/// </summary>
public static class Figures
{
    private static readonly Vector4 Hollow = Rgb(0.01f, 0.008f, 0.008f);

    /// <summary>The hand maiden: tall and gaunt, grey apron and servant's cap, eyeless.</summary>
    public static ModelKit Maid()
    {
        var kit = new ModelKit("maid");
        var skin = Rgb(0.62f, 0.64f, 0.6f);
        var dress = Rgb(0.13f, 0.12f, 0.13f);
        var apron = Rgb(0.5f, 0.47f, 0.42f);
        var stain = Rgb(0.22f, 0.12f, 0.09f);
        var body = kit.root.Part("body", new Vector3(0, 1.02f, 0));
        // A long skirt to the floor, a narrow bodice, the apron over both with old stains.
        body.In(dress).Tube(new Vector3(0, 0.02f, 0), new Vector3(0, -1.02f, 0), 0.2f, 0.36f, 12, 0.06f, 3, 4);
        body.In(dress).Tube(new Vector3(0, 0, 0), new Vector3(0, 0.55f, 0), 0.15f, 0.17f, 10, 0.04f, 5, 2);
        body.In(apron).Box(new Vector3(0, -0.38f, -0.24f), new Vector3(0.34f, 0.86f, 0.02f), Rotations(8, 0, 0));
        body.In(apron).Box(new Vector3(0, 0.3f, -0.165f), new Vector3(0.22f, 0.34f, 0.02f));
        body.In(stain).Box(new Vector3(0.06f, -0.2f, -0.262f), new Vector3(0.14f, 0.2f, 0.01f), Rotations(8, 0, 12));
        body.In(stain).Box(new Vector3(-0.09f, -0.55f, -0.29f), new Vector3(0.08f, 0.26f, 0.01f), Rotations(8, 0, -5));
        Neck(body, new Vector3(0, 0.55f, 0), skin, 0.05f);
        var head = Head(body, new Vector3(0, 0.66f, 0), skin, new Vector3(0.095f, 0.14f, 0.11f), eyeless: true);
        // The cap, and dark hair pulled back under it.
        head.In(Rgb(0.55f, 0.53f, 0.5f)).Ellipsoid(new Vector3(0, 0.23f, 0.02f), new Vector3(0.11f, 0.05f, 0.11f), 10, 6, 0.08f, 7);
        head.In(Rgb(0.05f, 0.04f, 0.04f)).Ellipsoid(new Vector3(0, 0.15f, 0.05f), new Vector3(0.1f, 0.11f, 0.1f), 10, 6, 0.1f, 9);
        Arm(body, "L", new Vector3(-0.19f, 0.5f, 0), skin, dress, 0.72f, fingers: 0.14f);
        Arm(body, "R", new Vector3(0.19f, 0.5f, 0), skin, dress, 0.72f, fingers: 0.14f);
        return kit;
    }

    /// <summary>The executioner: broad, hooded, a blood-blackened leather apron, a grin stitched shut under the hood.</summary>
    public static ModelKit Executioner()
    {
        var kit = new ModelKit("executioner");
        var skin = Rgb(0.55f, 0.46f, 0.42f);
        var leather = Rgb(0.17f, 0.08f, 0.06f);
        var cloth = Rgb(0.09f, 0.08f, 0.08f);
        var body = kit.root.Part("body", new Vector3(0, 0.98f, 0));
        body.In(cloth).Tube(new Vector3(-0.12f, 0, 0), new Vector3(-0.14f, -0.96f, 0.02f), 0.1f, 0.08f, 8, 0.05f, 11, 2);
        body.In(cloth).Tube(new Vector3(0.12f, 0, 0), new Vector3(0.14f, -0.96f, 0.02f), 0.1f, 0.08f, 8, 0.05f, 12, 2);
        body.In(leather).Box(new Vector3(-0.14f, -0.96f, -0.04f), new Vector3(0.12f, 0.08f, 0.24f));
        body.In(leather).Box(new Vector3(0.14f, -0.96f, -0.04f), new Vector3(0.12f, 0.08f, 0.24f));
        body.In(skin).Tube(new Vector3(0, -0.05f, 0), new Vector3(0, 0.55f, 0), 0.22f, 0.26f, 12, 0.05f, 13, 3);
        body.In(leather).Box(new Vector3(0, 0.05f, -0.235f), new Vector3(0.44f, 0.9f, 0.03f));
        body.In(Rgb(0.06f, 0.02f, 0.02f)).Box(new Vector3(0.05f, -0.1f, -0.255f), new Vector3(0.26f, 0.4f, 0.01f), Rotations(0, 0, 9));
        Neck(body, new Vector3(0, 0.55f, 0), skin, 0.08f);
        var head = Head(body, new Vector3(0, 0.64f, 0), skin, new Vector3(0.11f, 0.13f, 0.12f), eyeless: false, stitched: true);
        // The hood: its own part, so that it can slip.
        var hood = head.Part("hood", new Vector3(0, 0.02f, 0));
        hood.In(Rgb(0.05f, 0.045f, 0.045f)).Tube(new Vector3(0, -0.04f, 0.01f), new Vector3(0, 0.36f, 0.03f), 0.15f, 0.02f, 10, 0.08f, 15, 3);
        hood.In(Rgb(0.05f, 0.045f, 0.045f)).Tube(new Vector3(0, -0.06f, 0), new Vector3(0, -0.16f, 0), 0.16f, 0.26f, 10, 0.08f, 17, 1);
        hood.In(Hollow).Ellipsoid(new Vector3(-0.045f, 0.12f, -0.135f), new Vector3(0.025f, 0.016f, 0.01f), 6, 4);
        hood.In(Hollow).Ellipsoid(new Vector3(0.045f, 0.12f, -0.135f), new Vector3(0.025f, 0.016f, 0.01f), 6, 4);
        Arm(body, "L", new Vector3(-0.3f, 0.48f, 0), skin, skin, 0.7f, fingers: 0.08f, thickness: 1.6f);
        Arm(body, "R", new Vector3(0.3f, 0.48f, 0), skin, skin, 0.7f, fingers: 0.08f, thickness: 1.6f);
        return kit;
    }

    /// <summary>The demon: emaciated, ash-grey, horned, a face far too long, fingers like twigs.</summary>
    public static ModelKit Demon()
    {
        var kit = new ModelKit("demon");
        var skin = Rgb(0.4f, 0.39f, 0.37f);
        var dark = Rgb(0.12f, 0.1f, 0.1f);
        var body = kit.root.Part("body", new Vector3(0, 1.1f, 0));
        body.In(skin).Tube(new Vector3(-0.09f, 0, 0), new Vector3(-0.1f, -1.08f, 0.05f), 0.06f, 0.035f, 7, 0.12f, 21, 3);
        body.In(skin).Tube(new Vector3(0.09f, 0, 0), new Vector3(0.1f, -1.08f, 0.05f), 0.06f, 0.035f, 7, 0.12f, 22, 3);
        body.In(skin).Tube(new Vector3(0, -0.02f, 0), new Vector3(0, 0.66f, 0.02f), 0.12f, 0.16f, 10, 0.1f, 23, 4);
        // Ribs pressing through the skin.
        for (int i = 0; i < 5; i++)
            body.In(dark).Box(new Vector3(0, 0.3f + i * 0.07f, -0.135f), new Vector3(0.2f - i * 0.01f, 0.012f, 0.02f));
        Neck(body, new Vector3(0, 0.66f, 0.02f), skin, 0.045f, 0.12f);
        var head = Head(body, new Vector3(0, 0.8f, 0.02f), skin, new Vector3(0.085f, 0.2f, 0.1f), eyeless: false, deepEyes: true);
        // Horns that sweep back and up.
        head.In(Rgb(0.16f, 0.13f, 0.1f)).Strand([new(-0.06f, 0.24f, 0.02f), new(-0.12f, 0.34f, 0.07f), new(-0.15f, 0.46f, 0.16f), new(-0.12f, 0.55f, 0.24f)], 0.035f, 0.005f);
        head.In(Rgb(0.16f, 0.13f, 0.1f)).Strand([new(0.06f, 0.24f, 0.02f), new(0.12f, 0.34f, 0.07f), new(0.15f, 0.46f, 0.16f), new(0.12f, 0.55f, 0.24f)], 0.035f, 0.005f);
        Arm(body, "L", new Vector3(-0.17f, 0.6f, 0), skin, skin, 0.95f, fingers: 0.24f, thickness: 0.8f);
        Arm(body, "R", new Vector3(0.17f, 0.6f, 0), skin, skin, 0.95f, fingers: 0.24f, thickness: 0.8f);
        return kit;
    }

    /// <summary>The drowned girl: small, in a soaked nightdress, black wet hair hanging over her face.</summary>
    public static ModelKit DrownedGirl()
    {
        var kit = new ModelKit("drowned-girl");
        var skin = Rgb(0.6f, 0.66f, 0.68f);
        var dress = Rgb(0.5f, 0.52f, 0.5f);
        var hair = Rgb(0.02f, 0.02f, 0.025f);
        var body = kit.root.Part("body", new Vector3(0, 0.66f, 0));
        body.In(dress).Tube(new Vector3(0, 0.05f, 0), new Vector3(0, -0.6f, 0), 0.13f, 0.24f, 12, 0.09f, 31, 3);
        body.In(dress).Tube(new Vector3(0, 0, 0), new Vector3(0, 0.36f, 0), 0.11f, 0.12f, 10, 0.05f, 33, 2);
        body.In(skin).Tube(new Vector3(-0.05f, -0.6f, 0), new Vector3(-0.05f, -0.66f, 0), 0.03f, 0.03f, 6);
        body.In(skin).Tube(new Vector3(0.05f, -0.6f, 0), new Vector3(0.05f, -0.66f, 0), 0.03f, 0.03f, 6);
        Neck(body, new Vector3(0, 0.36f, 0), skin, 0.035f);
        var head = Head(body, new Vector3(0, 0.44f, 0), skin, new Vector3(0.085f, 0.1f, 0.09f), eyeless: true);
        head.In(hair).Ellipsoid(new Vector3(0, 0.12f, 0.015f), new Vector3(0.095f, 0.08f, 0.1f), 10, 6, 0.1f, 35);
        // Long wet strands, most behind, a few hanging across the face.
        var random = new Random(37);
        for (int i = 0; i < 22; i++)
        {
            float a = MathF.PI * (0.1f + 0.8f * i / 21f);
            bool front = i % 4 == 1;
            float x = MathF.Cos(a) * 0.09f, z = front ? -0.085f : 0.06f + MathF.Sin(a) * 0.03f;
            float drop = 0.28f + (float)random.NextDouble() * 0.2f;
            head.In(hair).Strand([new(x, 0.14f, z * 0.6f), new(x * 1.1f, 0.02f, z), new(x * (front ? 0.6f : 1.2f), -drop * 0.6f, z * 1.05f), new(x * 1.1f, -drop, z)], 0.012f, 0.004f, 5);
        }
        Arm(body, "L", new Vector3(-0.13f, 0.32f, 0), skin, dress, 0.46f, fingers: 0.06f, thickness: 0.7f);
        Arm(body, "R", new Vector3(0.13f, 0.32f, 0), skin, dress, 0.46f, fingers: 0.06f, thickness: 0.7f);
        return kit;
    }

    // --- shared pieces --------------------------------------------------------------------

    private static void Neck(KitPart body, Vector3 at, Vector4 skin, float radius, float length = 0.1f) =>
        body.In(skin).Tube(at - new Vector3(0, 0.02f, 0), at + new Vector3(0, length, 0), radius * 1.2f, radius, 8, 0.05f, 41);

    /// <summary>A head on its neck, its jaw a part of its own that opens, the face's hollows in black.</summary>
    private static KitPart Head(KitPart body, Vector3 at, Vector4 skin, Vector3 radii, bool eyeless, bool stitched = false, bool deepEyes = false)
    {
        var head = body.Part("head", at);
        var centre = new Vector3(0, radii.Y, 0);
        head.In(skin).Ellipsoid(centre + new Vector3(0, 0.01f, 0.01f), radii, 14, 10, 0.035f, 43);
        // Sunken cheeks and brow, then the eyes: wet dark hollows, or deep sockets with a glint.
        float eyeY = radii.Y * 1.12f, eyeX = radii.X * 0.42f, front = -radii.Z * 0.86f;
        var socket = new Vector3(radii.X * 0.3f, radii.Y * (deepEyes ? 0.16f : 0.2f), 0.03f);
        head.In(Hollow).Ellipsoid(new Vector3(-eyeX, eyeY, front), socket, 8, 6, 0.15f, 45);
        head.In(Hollow).Ellipsoid(new Vector3(eyeX, eyeY, front), socket, 8, 6, 0.15f, 46);
        if (!eyeless)
        {
            var glint = Rgb(0.85f, 0.8f, 0.55f);
            head.In(glint).Ellipsoid(new Vector3(-eyeX, eyeY, front - 0.012f), new Vector3(0.008f, 0.008f, 0.005f), 5, 4);
            head.In(glint).Ellipsoid(new Vector3(eyeX, eyeY, front - 0.012f), new Vector3(0.008f, 0.008f, 0.005f), 5, 4);
        }
        head.In(skin).Ellipsoid(new Vector3(0, radii.Y * 0.92f, front - 0.01f), new Vector3(0.018f, 0.035f, 0.02f), 6, 4);
        var jaw = head.Part("jaw", new Vector3(0, radii.Y * 0.62f, -radii.Z * 0.2f));
        jaw.In(skin).Ellipsoid(new Vector3(0, -radii.Y * 0.3f, -radii.Z * 0.45f), new Vector3(radii.X * 0.75f, radii.Y * 0.38f, radii.Z * 0.6f), 12, 8, 0.04f, 47);
        // The mouth: a black hollow that the jaw drags open.
        jaw.In(Hollow).Ellipsoid(new Vector3(0, -radii.Y * 0.12f, -radii.Z * 0.98f), new Vector3(radii.X * 0.48f, radii.Y * 0.12f, 0.02f), 10, 6, 0.1f, 49);
        if (stitched)
        {
            // A grin sewn shut: a pale scar across the mouth and black stitches over it.
            jaw.In(Rgb(0.7f, 0.55f, 0.5f)).Box(new Vector3(0, -radii.Y * 0.12f, -radii.Z * 1.05f), new Vector3(radii.X * 1.1f, 0.012f, 0.01f), Rotations(0, 0, 0));
            for (int i = -3; i <= 3; i++)
                jaw.In(Hollow).Box(new Vector3(i * radii.X * 0.15f, -radii.Y * 0.12f + Math.Abs(i) * 0.004f, -radii.Z * 1.07f), new Vector3(0.004f, 0.04f, 0.008f), Rotations(0, 0, i * 6));
        }
        return head;
    }

    /// <summary>An arm hanging from the shoulder: upper arm, forearm, then a hand part with long fingers.</summary>
    private static void Arm(KitPart body, string side, Vector3 shoulder, Vector4 skin, Vector4 sleeve, float length, float fingers, float thickness = 1f)
    {
        float s = side == "L" ? -1 : 1;
        var arm = body.Part("arm" + side, shoulder);
        float half = length * 0.5f;
        arm.In(sleeve).Tube(Vector3.Zero, new Vector3(s * 0.02f, -half, 0), 0.045f * thickness, 0.035f * thickness, 8, 0.06f, 51);
        arm.In(skin).Tube(new Vector3(s * 0.02f, -half, 0), new Vector3(s * 0.03f, -length, -0.02f), 0.032f * thickness, 0.024f * thickness, 8, 0.06f, 53);
        var hand = arm.Part("hand" + side, new Vector3(s * 0.03f, -length, -0.02f));
        hand.In(skin).Box(new Vector3(0, -0.04f, 0), new Vector3(0.025f, 0.08f, 0.07f) * new Vector3(thickness, 1, 1));
        for (int f = 0; f < 4; f++)
        {
            float z = -0.03f + f * 0.02f;
            float len = fingers * (f == 0 || f == 3 ? 0.8f : 1f);
            hand.In(skin).Strand([new(0, -0.08f, z), new(s * 0.005f, -0.08f - len * 0.55f, z - 0.01f), new(s * 0.015f, -0.08f - len, z - 0.03f)], 0.008f * thickness, 0.004f, 5);
        }
        hand.In(skin).Strand([new(0, -0.03f, -0.035f), new(s * -0.01f, -0.06f - fingers * 0.4f, -0.06f)], 0.009f * thickness, 0.005f, 5);
    }

    internal static Quaternion Rotations(float x, float y, float z) => Hollowmere.Engine.Rotations.Euler(x, y, z);
}
