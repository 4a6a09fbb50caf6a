using System.Numerics;
using Hollowmere.App.Content.Models;
using EngineColor = Hollowmere.Engine.Rendering.Color;

namespace Hollowmere.App.Content.Shots;

/// <summary>
/// The hand maiden stands with her head bowed and tilted, lifts her eyeless face, steps in and
/// screams with her jaw too wide. Over transparency, lit from below like a torch held low.
/// </summary>
public sealed class HandMaidenScream : Shot
{
    private Stage.Actor maid = null!;
    public override string name => "hand-maiden-scream";
    public override float seconds => 9f;

    public override void Build(Stage stage)
    {
        maid = stage.Add(Figures.Maid(), Vector3.Zero);
        stage.fieldOfView = 42f;
    }

    public override void Pose(Stage stage, float t)
    {
        // Still, bowed, with a twitch; the face comes up slowly; the neck gives and the head drops
        // sideways; then she is suddenly nearer (between two frames), lurches in, and screams.
        float lift = Smooth(2.6f, 4.2f, t), snap = Smooth(4.25f, 4.4f, t);
        float jump = t >= 4.9f ? 1f : 0f, lurch = Smooth(5.6f, 6.3f, t), scream = Smooth(6.5f, 6.9f, t);
        float twitch = Spike(1.35f, t) * 9f + Spike(1.5f, t) * -6f + Spike(3.3f, t) * 7f;
        float tremor = scream * Wander(t, 16f, 3) * 5f;
        maid.Part("head").localRotation = Euler(Lerp(-55f, 4f, lift) + twitch + tremor, Wander(t, 0.3f, 2) * 4f + snap * 16f, Lerp(24f, 6f, lift) + snap * 34f - scream * 20f + tremor);
        maid.Part("jaw").localRotation = Euler(-Lerp(0, 58f, scream) + Wander(t, 11f, 4) * 7f * scream, 0, scream * 6f);
        // The jaw comes unhinged: it hangs far lower than a jaw can.
        maid.Part("jaw").localScale = new Vector3(1f + 0.2f * scream, 1f + 2.6f * scream, 1f);
        maid.Part("body").localRotation = Euler(-lurch * 9f + Spike(4.9f, t) * -8f - scream * 4f, 0, Wander(t, 0.4f, 5) * 2f + snap * -4f);
        // Her arms hang, then come up with the fingers spread as she nears.
        float reach = Smooth(5.7f, 6.8f, t);
        maid.Part("armL").localRotation = Euler(Lerp(0, 62f, reach), 0, Lerp(-3f, -22f, reach) + Wander(t, 0.6f, 6) * 3f);
        maid.Part("armR").localRotation = Euler(Lerp(0, 55f, reach), 0, Lerp(3f, 24f, reach) + Wander(t, 0.6f, 7) * 3f);
        maid.Part("handL").localRotation = Euler(reach * 35f, 0, 0);
        maid.Part("handR").localRotation = Euler(reach * 40f, 0, 0);
        float z = -0.9f * jump - 0.7f * lurch - 0.35f * Fall(8.1f, 9f, t);
        maid.transform.localPosition = new Vector3(0.05f * jump, 0, z);
        stage.eye = new Vector3(Wander(t, 6f, 8) * 0.015f * scream, 1.42f, -3.4f);
        stage.LookAt(new Vector3(0, Lerp(1.1f, 1.5f, Smooth(4.9f, 6.5f, t)), 0));
        // A torch held low in front lights her from beneath; a cold light behind rims her shape.
        float torch = 34f * Flicker(t, 1);
        stage.Light(new Vector3(0.25f, 0.45f, -2.9f), new Vector3(0, 1.55f, z), torch, 46f, 6.5f, new EngineColor(1f, 0.86f, 0.68f));
        stage.Rim(new Vector3(-0.5f, 2.7f, 1.6f), new Vector3(0, 1.4f, z), 30f, 40f, 5.5f);
        stage.ambient = new EngineColor(0.025f, 0.027f, 0.032f);
    }
}

/// <summary>
/// The executioner drops into view upside down, hanging by his ankles, swings, and his hood
/// slips off to show a grin stitched shut.
/// </summary>
public sealed class ExecutionerDrop : Shot
{
    private Stage.Actor man = null!, rope = null!;
    public override string name => "executioner-drop";
    public override float seconds => 8f;

    public override void Build(Stage stage)
    {
        man = stage.Add(Figures.Executioner(), Vector3.Zero);
        var kit = new ModelKit("drop-rope");
        kit.root.Part("rope", Vector3.Zero).In(Shapes.Rgb(0.45f, 0.38f, 0.27f)).Tube(Vector3.Zero, new Vector3(0, 5f, 0), 0.025f, 0.025f, 7, 0.1f, 5, 8);
        kit.root.Part("knot", Vector3.Zero).In(Shapes.Rgb(0.4f, 0.33f, 0.24f)).Tube(new Vector3(0, -0.05f, 0), new Vector3(0, 0.12f, 0), 0.13f, 0.1f, 9, 0.1f, 7, 2);
        rope = stage.Add(kit, Vector3.Zero);
        stage.fieldOfView = 52f;
    }

    public override void Pose(Stage stage, float t)
    {
        // The fall, a jerk as the rope snaps tight, then a swing that dies slowly.
        float anchor = 2.75f;
        float fall = Fall(0.1f, 0.5f, t);
        float y = t < 0.5f ? Lerp(6.5f, anchor, fall) : anchor - 0.22f * MathF.Exp(-4f * (t - 0.5f)) * MathF.Cos(13f * (t - 0.5f));
        float swing = t < 0.5f ? 0 : 9f * MathF.Exp(-0.18f * (t - 0.5f)) * MathF.Sin(1.7f * (t - 0.5f));
        float twist = 25f * MathF.Sin(0.55f * t) + Wander(t, 0.5f, 1) * 6f;
        man.transform.localPosition = new Vector3(0, y, 0);
        man.transform.localRotation = Euler(0, twist, swing) * Euler(0, 0, 180f);
        rope.transform.localPosition = new Vector3(0, y, 0);
        rope.transform.localRotation = Euler(0, twist, swing);
        // Arms dangle towards the floor, past the head.
        man.Part("armL").localRotation = Euler(Wander(t, 0.7f, 2) * 12f, 0, 168f - swing);
        man.Part("armR").localRotation = Euler(Wander(t, 0.7f, 3) * 12f, 0, -168f - swing);
        // The hood slides off at four seconds; the head lifts to look; the stitched grin strains.
        float slip = Smooth(4f, 4.7f, t);
        man.Part("hood").localPosition = new Vector3(Lerp(0, 0.06f, slip), Lerp(0.02f, 0.75f, Fall(4f, 4.9f, t)), Lerp(0, 0.1f, slip));
        man.Part("hood").localRotation = Euler(slip * 35f, 0, slip * 25f);
        float look = Smooth(4.8f, 6f, t);
        man.Part("head").localRotation = Euler(Lerp(-10f, 22f, look), twist * -0.6f * look, Wander(t, 0.8f, 4) * 5f);
        man.Part("jaw").localRotation = Euler(-MathF.Max(0, Wander(t, 5f, 5)) * 7f * look, 0, 0);
        // Once he hangs still, the head wrenches round further than a neck turns, and back.
        float wrench = Smooth(6.3f, 6.45f, t) - Smooth(7.4f, 7.7f, t);
        man.Part("head").localRotation *= Euler(0, wrench * 120f, wrench * 15f);
        stage.eye = new Vector3(0, 1.3f, -3.3f);
        stage.LookAt(new Vector3(0, 1.15f, 0));
        // A torch from low down lights his upturned face; a cold light behind him edges his shape.
        stage.Light(new Vector3(-0.3f, 0.35f, -2.7f), new Vector3(0, 1.3f, 0), 40f * Flicker(t, 2), 50f, 6.5f, new EngineColor(1f, 0.84f, 0.66f));
        stage.Rim(new Vector3(0.7f, 2.8f, 1.8f), new Vector3(0, 1.5f, 0), 30f, 45f, 6f);
        stage.ambient = new EngineColor(0.03f, 0.028f, 0.03f);
    }
}

/// <summary>
/// The demon rises behind the guillotine, rests its long fingers on the rope, smiles at the
/// viewer and lets the blade fall, then laughs.
/// </summary>
public sealed class DemonGuillotine : Shot
{
    private Stage.Actor demon = null!, guillotine = null!;
    public override string name => "demon-guillotine";
    public override float seconds => 12f;

    public override void Build(Stage stage)
    {
        // The floor hides what has not risen yet.
        var floor = new ModelKit("floor");
        floor.root.Part("floor", Vector3.Zero).In(Shapes.Rgb(0, 0, 0)).Box(new Vector3(0, -2f, 0.5f), new Vector3(8f, 4f, 6f));
        stage.Add(floor, Vector3.Zero).occluder = true;
        guillotine = stage.Add(Props.Guillotine(), new Vector3(0, 0, 0.2f));
        demon = stage.Add(Figures.Demon(), new Vector3(0.15f, -2.2f, 0.85f));
        stage.fieldOfView = 50f;
    }

    public override void Pose(Stage stage, float t)
    {
        // It rises in jerks, as if frames were missing: time holds, then skips on.
        float jerky = t < 4.6f ? MathF.Floor(t * 5f) / 5f : t;
        float rise = Smooth(0.4f, 4.6f, jerky), reach = Smooth(4.6f, 6.6f, t), smile = Smooth(7f, 8.4f, t);
        float drop = Fall(9.3f, 9.6f, t), laugh = Smooth(9.9f, 10.4f, t);
        demon.transform.localPosition = new Vector3(0.15f, Lerp(-2.3f, 0.15f, rise), 0.85f);
        demon.Part("body").localRotation = Euler(Lerp(28f, -6f, rise) - laugh * 6f * MathF.Abs(MathF.Sin(t * 9f)), 0, Wander(t, 0.4f, 1) * 3f);
        // Its head stays on the viewer all the while, tilting as it smiles.
        demon.Part("head").localRotation = Euler(Lerp(25f, -4f, rise) + laugh * 8f * MathF.Sin(t * 11f), Wander(t, 0.3f, 2) * 5f, smile * 38f - laugh * 30f);
        demon.Part("jaw").localRotation = Euler(-(smile * 12f + laugh * (14f + 10f * MathF.Sin(t * 14f))), 0, 0);
        demon.Part("jaw").localScale = new Vector3(1f + 0.6f * smile, 1f + 0.8f * laugh, 1f);
        // The right hand climbs to the rope at the crossbeam; the left curls on the upright.
        demon.Part("armR").localRotation = Euler(Lerp(0, 150f, reach), 0, Lerp(8f, -12f, reach));
        demon.Part("handR").localRotation = Euler(Lerp(0, 40f, reach), 0, 0);
        demon.Part("armL").localRotation = Euler(Lerp(0, 60f, Smooth(3.5f, 5.5f, t)), 0, Lerp(-6f, 20f, Smooth(3.5f, 5.5f, t)));
        // The blade screams down its rails and bounces once on the block.
        float bounce = t > 9.6f ? 0.05f * MathF.Exp(-9f * (t - 9.6f)) * MathF.Abs(MathF.Sin(25f * (t - 9.6f))) : 0;
        guillotine.Part("blade").localPosition = new Vector3(0, Lerp(2.35f, 0.82f, drop) + bounce, 0);
        float shake = t > 9.6f ? 0.03f * MathF.Exp(-5f * (t - 9.6f)) : 0;
        stage.eye = new Vector3(Wander(t, 20f, 3) * shake, 1.6f + Wander(t, 20f, 4) * shake, -3.0f);
        stage.LookAt(new Vector3(0, 1.6f, 0.4f));
        // Light from the floor in front (the burning pentagram), a cold edge from behind.
        // Bright enough that its face and hands read through the film's crushed blacks in a dark room.
        stage.Light(new Vector3(0.3f, 0.1f, -2.6f), new Vector3(0, 1.9f, 0.6f), 88f * Flicker(t, 3), 55f, 7f, new EngineColor(1f, 0.62f, 0.38f));
        stage.Rim(new Vector3(-0.8f, 3.2f, 2.8f), new Vector3(0, 1.8f, 0.8f), 42f, 40f, 6.5f);
        stage.ambient = new EngineColor(0.05f, 0.042f, 0.042f);
    }
}
