using System.Numerics;
using Hollowmere.App.Content.Models;
using EngineColor = Hollowmere.Engine.Rendering.Color;

namespace Hollowmere.App.Content.Shots;

/// <summary>
/// All around the player's room: the maid in the corner, the executioner by the door and the
/// drowned girl right behind the viewer stand still, then slowly turn their heads to the viewer
/// while black water seeps across the floor from under the door.
/// </summary>
public sealed class HouseholdGathers : Shot
{
    private Stage.Actor maid = null!, man = null!, girl = null!, water = null!;
    public override string name => "household-gathers";
    public override float seconds => 24f;
    public override bool cube => true;
    public override int framesPerSecond => 24;

    public override void Build(Stage stage)
    {
        stage.Add(Rooms.Bedroom(), Vector3.Zero);
        water = Stage.Wrap("water", stage.Actors("bedroom").Part("water"));
        // Figures face -z at yaw 0: each is turned to face the middle of the room.
        maid = stage.Add(Figures.Maid(), new Vector3(-2.05f, 0, 2.95f), yaw: 145f);
        man = stage.Add(Figures.Executioner(), new Vector3(1.75f, 0, 2.9f), yaw: -150f);
        girl = stage.Add(Figures.DrownedGirl(), new Vector3(0.05f, 0, -0.75f), yaw: 180f);
        stage.background = EngineColor.black;
        stage.fieldOfView = 90f;
    }

    public override void Pose(Stage stage, float t)
    {
        // Heads turned away at first, then round to the viewer, one after another.
        maid.Part("head").localRotation = Euler(-20f + Smooth(6f, 12f, t) * 22f, Lerp(-80f, -5f, Smooth(6f, 12f, t)), 14f);
        man.Part("head").localRotation = Euler(-8f + Smooth(10f, 16f, t) * 10f, Lerp(90f, 8f, Smooth(10f, 16f, t)), 0);
        girl.Part("head").localRotation = Euler(-30f + Smooth(15f, 21f, t) * 40f, Lerp(160f, 0f, Smooth(15f, 21f, t)), Wander(t, 0.3f, 1) * 4f);
        foreach (var (a, seed) in new[] { (maid, 2), (man, 3), (girl, 4) })
            a.Part("body").localRotation = Euler(Wander(t, 0.2f, seed) * 1.5f, 0, Wander(t, 0.25f, seed + 9) * 1.5f);
        // The water spreads from the door across the boards towards the viewer.
        float spread = Smooth(2f, 23f, t);
        water.transform.localPosition = new Vector3(Lerp(0.8f, 0.2f, spread), 0.006f, Lerp(3.3f, 1.2f, spread));
        water.transform.localScale = new Vector3(Lerp(0.2f, 6.5f, spread), 1, Lerp(0.2f, 5.5f, spread));
        stage.eye = new Vector3(0, 1.6f, 0);
        stage.view = Euler(0, 0, 0);
        // A bare bulb overhead that keeps failing.
        stage.Light(new Vector3(0, 2.5f, 0.3f), new Vector3(0, 0, 0.4f), 55f * Flicker(t, 5), 160f, 8f, new EngineColor(0.95f, 0.9f, 0.78f));
        stage.ambient = new EngineColor(0.13f, 0.135f, 0.15f);
    }
}

/// <summary>
/// The room flooded to the chest with black water under a dead grey light: pale faces float just
/// under the surface all around, hands break it one by one reaching for the viewer, and the
/// household stands at the far wall.
/// </summary>
public sealed class TheMereBelow : Shot
{
    private readonly List<(Stage.Actor actor, Vector3 at, float phase)> faces = new();
    private readonly List<(Stage.Actor actor, Vector3 at, float start)> arms = new();
    private Stage.Actor maid = null!, man = null!, girl = null!;
    public override string name => "the-mere-below";
    public override float seconds => 25f;
    public override bool cube => true;
    public override int framesPerSecond => 24;

    public override void Build(Stage stage)
    {
        stage.Add(Rooms.Bedroom(), Vector3.Zero);
        var water = Stage.Wrap("water", stage.Actors("bedroom").Part("water"));
        water.transform.localPosition = new Vector3(0, 1.13f, 0);
        water.transform.localScale = new Vector3(12f, 1, 12f);
        var random = new Random(91);
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14 + (float)random.NextDouble() * 0.3f, r = 0.9f + (float)random.NextDouble() * 1.4f;
            var at = new Vector3(MathF.Sin(a) * r, 1.14f, MathF.Cos(a) * r);
            faces.Add((stage.Add(Rooms.FloatingFace(100 + i), at, yaw: a * 57.3f + 180f), at, (float)random.NextDouble() * 6f));
        }
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9 + 0.4f, r = 0.75f + (float)random.NextDouble() * 0.8f;
            var at = new Vector3(MathF.Sin(a) * r, 1.15f, MathF.Cos(a) * r);
            arms.Add((stage.Add(Rooms.ReachingArm(200 + i), at, yaw: a * 57.3f), at, 4f + i * 2.1f));
        }
        maid = stage.Add(Figures.Maid(), new Vector3(-0.9f, 0, -3.05f), yaw: 0f);
        man = stage.Add(Figures.Executioner(), new Vector3(0.7f, 0, -3.0f), yaw: 0f);
        girl = stage.Add(Figures.DrownedGirl(), new Vector3(-0.05f, 0.45f, -2.9f), yaw: 0f);
        stage.background = EngineColor.black;
        stage.fieldOfView = 90f;
    }

    public override void Pose(Stage stage, float t)
    {
        foreach (var (face, at, phase) in faces)
        {
            // Bobbing just under the skin of the water, drifting a little.
            face.transform.localPosition = at + new Vector3(Wander(t + phase, 0.1f, 1) * 0.2f, 0.015f * MathF.Sin(t * 0.8f + phase), Wander(t + phase, 0.1f, 2) * 0.2f);
        }
        foreach (var (arm, at, start) in arms)
        {
            float up = Smooth(start, start + 2.5f, t);
            arm.transform.localPosition = at + new Vector3(0, Lerp(-0.75f, 0.05f, up), 0);
            // Reaching inwards, towards the viewer, fingers clutching.
            arm.transform.localRotation = Euler(0, MathF.Atan2(-at.X, -at.Z) * 57.2958f, 0) * Euler(Lerp(0, 32f, up) + Wander(t, 0.8f, (int)start) * 6f, 0, 0);
        }
        maid.Part("head").localRotation = Euler(-25f, 0, 18f);
        man.Part("head").localRotation = Euler(5f, Wander(t, 0.2f, 3) * 6f, 0);
        girl.Part("head").localRotation = Euler(-5f + Smooth(12f, 18f, t) * 10f, 0, Wander(t, 0.3f, 4) * 5f);
        stage.eye = new Vector3(0, 1.6f + 0.02f * MathF.Sin(t * 0.7f), 0);
        stage.view = Euler(0, 0, 0);
        // Moonlight from above, as if through deep water: cold, wide, slowly wavering; a second,
        // low light skims the surface from the far wall so the faces and hands stand out of it.
        float waver = 1f + 0.12f * MathF.Sin(t * 1.7f) * MathF.Sin(t * 0.63f + 1f);
        stage.Light(new Vector3(0.3f, 2.55f, 0.4f), new Vector3(0, 1.1f, 0), 70f * waver, 170f, 6f, new EngineColor(0.62f, 0.74f, 0.82f));
        stage.Rim(new Vector3(0, 1.35f, -3.2f), new Vector3(0, 1.15f, 0.5f), 40f * Flicker(t, 6), 120f, 7f, new EngineColor(0.55f, 0.66f, 0.72f));
        stage.ambient = new EngineColor(0.09f, 0.11f, 0.12f);
    }
}

/// <summary>
/// The fail scene: the player's room for a moment, then black, then a grey drowned face rushes up
/// out of the dark into the lens with its mouth open; it ends on black.
/// </summary>
public sealed class FailScene : Shot
{
    private Stage.Actor room = null!, girl = null!;
    public override string name => "fail-scene";
    public override float seconds => 7f;

    public override void Build(Stage stage)
    {
        room = stage.Add(Rooms.Bedroom(), Vector3.Zero);
        girl = stage.Add(Figures.DrownedGirl(), new Vector3(0, 0, 9f), yaw: 0f, scale: 1.35f);
        stage.background = EngineColor.black;
    }

    public override void Pose(Stage stage, float t)
    {
        room.visible = t < 1.35f;
        girl.visible = t > 1.7f && t < 6.3f;
        float rush = MathF.Pow(Smooth(1.8f, 6.2f, t), 1.7f);
        float headY = 1.18f * 1.35f;
        girl.transform.localPosition = new Vector3(0, 1.6f - headY + Lerp(-0.4f, 0f, Smooth(1.8f, 5f, t)), Lerp(7f, 0.28f, rush));
        girl.Part("jaw").localRotation = Euler(-Lerp(8f, 48f, Smooth(3.5f, 5.5f, t)), 0, 0);
        girl.Part("head").localRotation = Euler(Lerp(-20f, 8f, Smooth(1.8f, 4f, t)), 0, Wander(t, 2f, 1) * 6f);
        stage.fieldOfView = 60f;
        stage.eye = new Vector3(0, 1.6f, 0);
        stage.view = t < 1.35f ? Euler(8f + Wander(t, 1f, 2) * 2f, 12f + Wander(t, 0.5f, 3) * 4f, 0) : Euler(Wander(t, 12f, 4) * rush * 3f, 0, Wander(t, 12f, 5) * rush * 3f);
        var forward = Vector3.Transform(Vector3.UnitZ, stage.view);
        stage.Light(stage.eye - new Vector3(0, 0.35f, 0), stage.eye + forward * 3f - new Vector3(0, 0.2f, 0), (t < 1.35f ? 24f : 45f) * Flicker(t, 7), 60f, 12f);
        stage.ambient = t < 1.35f ? new EngineColor(0.08f, 0.085f, 0.095f) : new EngineColor(0.05f, 0.055f, 0.06f);
    }
}

/// <summary>
/// What the bathroom mirror shows: the player's own dark shape close to the glass; behind it, as
/// the fog clears, a drowned grey face standing at the shoulder, which then lunges. The fog and
/// the writing are laid over it afterwards.
/// </summary>
public sealed class MirrorReflection : Shot
{
    private Stage.Actor girl = null!;
    public override string name => "mirror-reflection";
    public override float seconds => 10f;

    public override void Build(Stage stage)
    {
        stage.Add(Rooms.Bedroom(), new Vector3(0, 0, 1.2f), yaw: 180f);
        var self = new ModelKit("reflection");
        var shape = self.root.Part("self", Vector3.Zero);
        var black = Shapes.Rgb(0.035f, 0.035f, 0.04f);
        shape.In(black).Ellipsoid(new Vector3(0, 1.62f, 0), new Vector3(0.1f, 0.13f, 0.11f), 12, 8, 0.04f, 3);
        shape.In(black).Ellipsoid(new Vector3(0, 1.62f, 0.03f), new Vector3(0.115f, 0.13f, 0.11f), 12, 8, 0.12f, 5);
        shape.In(black).Tube(new Vector3(0, 1.45f, 0), new Vector3(0, 1.5f, 0), 0.07f, 0.06f, 8);
        shape.In(black).Ellipsoid(new Vector3(0, 1.22f, 0.02f), new Vector3(0.26f, 0.24f, 0.13f), 14, 8, 0.03f, 7);
        stage.Add(self, new Vector3(-0.12f, 0.02f, -3.05f));
        girl = stage.Add(Figures.DrownedGirl(), new Vector3(0.55f, 0, -1.6f), yaw: 0f, scale: 1.4f);
        stage.background = EngineColor.black;
        stage.fieldOfView = 48f;
    }

    public override void Pose(Stage stage, float t)
    {
        float lunge = Fall(8.2f, 8.75f, t);
        // She comes out of the dark of the room while the fog clears, until her face hangs just
        // over the player's shoulder; then she lunges.
        float near = Smooth(3.5f, 8.1f, t);
        var standing = Lerp(new Vector3(0.5f, 0.02f, -0.7f), new Vector3(0.3f, 0.02f, -2.45f), near);
        girl.transform.localPosition = Lerp(standing, new Vector3(0.06f, 0.0f, -3.45f), lunge);
        girl.Part("head").localRotation = Euler(Lerp(-18f, 6f, Smooth(5.5f, 7.5f, t)), Lerp(-20f, 0f, Smooth(6f, 8f, t)), Lerp(16f, 0f, lunge));
        girl.Part("jaw").localRotation = Euler(-Lerp(4f, 45f, Smooth(8.1f, 8.6f, t)), 0, 0);
        girl.Part("armL").localRotation = Euler(Lerp(0, 70f, lunge), 0, -8f);
        girl.Part("armR").localRotation = Euler(Lerp(0, 75f, lunge), 0, 8f);
        stage.eye = new Vector3(0, 1.62f, -3.75f);
        stage.LookAt(new Vector3(0.05f, 1.5f, 0));
        // One weak lamp above the mirror.
        stage.Light(new Vector3(0, 2.45f, -3.6f), new Vector3(0.2f, 1.2f, -1.7f), 40f * Flicker(t, 8), 80f, 7f, new EngineColor(0.9f, 0.95f, 1f));
        // A cold glow finds her face as she nears.
        stage.Rim(new Vector3(0.15f, 1.5f, -3.3f), new Vector3(0.3f, 1.45f, -2.45f), 5f * near * Flicker(t + 3f, 8), 30f, 5f, new EngineColor(0.7f, 0.8f, 0.85f));
        stage.ambient = new EngineColor(0.08f, 0.085f, 0.095f);
    }
}
