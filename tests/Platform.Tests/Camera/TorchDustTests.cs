using System.Numerics;
using Hollowmere.Platform.Camera;
using Hollowmere.Platform.Rendering;

namespace Hollowmere.Platform.Tests.Camera;

/// <summary>The dust in the torch's beam: which motes its light reaches, and how the air moves them.</summary>
public sealed class TorchDustTests
{
    private static readonly Vector3 eye = new(0, 1.6f, 0);
    private static SpotLightSetting Torch(float intensity, Vector3? direction = null) =>
        new(eye, direction ?? Vector3.UnitZ, Color.white, intensity, 9f, 62f);

    // The torch's cone is 62 degrees across: its edge lies at 31 degrees, its full light inside 23.
    private static readonly float cosOuter = MathF.Cos(31f * MathF.PI / 180f), cosInner = MathF.Cos(31f * 0.75f * MathF.PI / 180f);

    private static float At(float degreesOffAxis, float metres)
    {
        float a = degreesOffAxis * MathF.PI / 180f;
        return TorchDust.Brightness(eye + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * metres, eye, Vector3.UnitZ, cosOuter, cosInner);
    }

    [Fact]
    public void TheBeamLightsDustInItsConeFadingWithDistanceAndAtItsEdge()
    {
        Assert.True(At(0, 0.8f) > 0.3f, $"on the axis near by: {At(0, 0.8f)}");
        Assert.True(At(0, 1.6f) < At(0, 0.8f) && At(0, 1.6f) > 0f, "farther on the axis is fainter");
        Assert.True(At(27, 0.8f) < At(0, 0.8f) && At(27, 0.8f) > 0f, "near the cone's edge is fainter");
        foreach (var (degrees, metres, what) in new[] { (35f, 0.8f, "outside the cone"), (90f, 0.8f, "beside the torch"), (180f, 0.8f, "behind it"),
                     (0f, TorchDust.FadeDistance + 0.1f, "beyond the beam's reach"), (0f, 0.1f, "on the lens") })
            Assert.True(At(degrees, metres) == 0f, $"{what}: {At(degrees, metres)}");
    }

    [Fact]
    public void OnlyMotesInTheBeamAreLitAndNoneWithTheTorchOff()
    {
        var dust = new TorchDust();
        dust.Update(0f, eye, Torch(0f));
        Assert.Empty(dust.lightedMotes);

        dust.Update(0.1f, eye, Torch(VirtualRoomCamera.TorchIntensity));
        Assert.True(dust.lightedMotes.Count > 20, $"{dust.lightedMotes.Count} motes lit");
        foreach (var mote in dust.lightedMotes)
        {
            var to = mote.position - eye;
            Assert.True(Vector3.Dot(Vector3.Normalize(to), Vector3.UnitZ) > cosOuter - 1e-4f && to.Length() < TorchDust.FadeDistance, $"a lit mote at {mote.position} is outside the beam");
            Assert.True(mote.color.r > 0f && mote.color.r <= 1f);
        }
        // The torch's flicker dims the dust with it.
        float Sum(TorchDust d) => d.lightedMotes.Sum(m => m.color.g);
        var dim = new TorchDust();
        dim.Update(0.1f, eye, Torch(VirtualRoomCamera.TorchIntensity / 4));
        Assert.True(Sum(dim) < Sum(dust) * 0.5f, $"dimmed {Sum(dim)} against {Sum(dust)}");
    }

    private static Vector3[] Places(TorchDust dust) => Enumerable.Range(0, TorchDust.Count).Select(dust.Place).ToArray();

    // The shortest way from a to b in the box that wraps round the eye.
    private static float Apart(Vector3 a, Vector3 b)
    {
        var d = b - a;
        static float Near(float x) => x - MathF.Round(x / TorchDust.Reach) * TorchDust.Reach;
        return new Vector3(Near(d.X), Near(d.Y), Near(d.Z)).Length();
    }

    [Fact]
    public void TheDustDriftsSlowlyAndTheWalkingPlayerStirsIt()
    {
        var torch = Torch(VirtualRoomCamera.TorchIntensity);
        var still = new TorchDust();
        still.Update(0f, eye, torch);
        var start = Places(still);
        for (int i = 1; i <= 60; i++) still.Update(i / 60f, eye, torch);
        var second = Places(still);
        // In a second of still air every mote moves a little, and none far.
        var moves = start.Zip(second, Apart).ToArray();
        Assert.True(moves.Min() > 0.002f && moves.Max() < 0.1f, $"moves from {moves.Min()} to {moves.Max()} m");

        // The same second with the player walking a metre forward and back: the air is stirred
        // along behind them, so the motes hang elsewhere than in the still room (and not far).
        var walked = new TorchDust();
        walked.Update(0f, eye, torch);
        for (int i = 1; i <= 60; i++)
            walked.Update(i / 60f, eye + new Vector3(0, 0, i <= 30 ? i / 30f : (60 - i) / 30f), torch);
        var stirred = second.Zip(Places(walked), Apart).ToArray();
        Assert.True(stirred.Min() > 0.005f && stirred.Max() < 0.15f, $"stirred from {stirred.Min()} to {stirred.Max()} m");
    }
}
