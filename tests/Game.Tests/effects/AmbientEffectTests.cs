/*
 * Drives the ambient effects directly, without a story element: earthquake, embers, dust, delayed
 * vibration and the crow flock. Each test starts an effect, advances the scene by frames or
 * seconds, then reads the effect's own state or the offset material. Time moves only when the test
 * steps it, so checks can name exact frames. At 0.1 s a frame the earthquake's fade changes by 0.2
 * per frame.
 */
using System.Numerics;
using Effects;

namespace Hollowmere.Game.Tests.effects;

public class AmbientEffectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test, so no test sees another's scene.
    /// </summary>
    private readonly EffectsScene scene = new();

    public void Dispose() => scene.Dispose();

    private float OffsetX => scene.offset.GetFloat(ScreenEffect.OffsetXProperty);
    private float OffsetY => scene.offset.GetFloat(ScreenEffect.OffsetYProperty);

    [Fact]
    public void EarthquakeRisesAndFallsBackToExactlyNothing()
    {
        var quake = scene.earthquake;
        quake.Activate();
        scene.Frames(2);
        Assert.Equal(0.4f, quake.fade, 4);
        Assert.NotEqual(0f, OffsetX);
        quake.Deactivate();
        // This frame takes the fade from 0.4 to 0.2 with the effect still active; the next reaches
        // 0, switches it off and must leave both offsets at exactly 0.
        scene.Frames(1);
        Assert.Equal(0.2f, quake.fade, 4);
        Assert.True(quake.isActive);
        scene.Frames(1);
        Assert.False(quake.isActive);
        Assert.Equal((0f, 0f), (OffsetX, OffsetY));
        var resting = quake.perlinPos;
        scene.Frames(3);
        Assert.Equal(resting, quake.perlinPos);   // the per-frame work has stopped
    }

    [Fact]
    public void EarthquakeStaysWithinItsAmplitudeAndReversesFromTheCurrentStrength()
    {
        var quake = scene.earthquake;
        quake.Activate();
        for (int i = 0; i < 60; i++)
        {
            scene.Frames(1);
            // The limit scales with the fade: at 0.4 the shift may reach 0.01 each way. The 1e-6
            // absorbs float rounding.
            Assert.InRange(OffsetX, -0.025f * quake.fade - 1e-6f, 0.025f * quake.fade + 1e-6f);
            Assert.InRange(OffsetY, -0.025f * quake.fade - 1e-6f, 0.025f * quake.fade + 1e-6f);
        }
        Assert.Equal(1f, quake.fade);
        quake.Deactivate();
        // Two frames lower the strength from 1 to 0.6, and reactivating continues from there, so
        // one more frame gives 0.8, not 0.2.
        scene.Frames(2);
        quake.Activate();
        scene.Frames(1);
        Assert.Equal(0.8f, quake.fade, 4);
    }

    [Fact]
    public void AFullEarthquakeShakesBothWaysAcrossItsWholeAmplitude()
    {
        var quake = scene.earthquake;
        quake.Activate();
        scene.Frames(5);   // full strength
        var xs = new List<float>();
        var ys = new List<float>();
        for (int i = 0; i < 600; i++)
        {
            scene.Frames(1);
            xs.Add(OffsetX);
            ys.Add(OffsetY);
        }
        // The noise wanders over most of its range: the shift reaches well past two thirds of
        // ±0.025 on both sides, never beyond, and centres on nothing.
        foreach (var offsets in new[] { xs, ys })
        {
            Assert.InRange(offsets.Min(), -0.025f, -0.017f);
            Assert.InRange(offsets.Max(), 0.017f, 0.025f);
            Assert.InRange(offsets.Average(), -0.004f, 0.004f);
        }
    }

    [Fact]
    public void EmbersStopEmittingThenClearTenSecondsLater()
    {
        var embers = scene.embers;
        var particles = embers.particleSystem!;
        embers.Activate();
        scene.Run(1);
        // The scene gives particles a 30 s lifetime, so none expires during this test and the
        // count drops only when the effect clears them.
        int flying = particles.particleCount;
        Assert.True(flying > 0 && particles.isEmitting);
        embers.Deactivate();
        Assert.False(particles.isEmitting);
        scene.Run(5);
        Assert.Equal(flying, particles.particleCount);   // the embers in the air drift on
        embers.Activate();                                // already visible: emission does not restart
        Assert.False(particles.isEmitting);
        // This ends 9.85 s after Deactivate and the next step passes 10 s, so the Activate in
        // between did not restart the countdown.
        scene.Run(4.85f);
        Assert.True(embers.gameObject.activeSelf);
        scene.Run(0.3f);
        Assert.False(embers.gameObject.activeSelf);
        Assert.Equal(0, particles.particleCount);
        embers.Activate();
        Assert.True(particles.isEmitting);
    }

    [Fact]
    public void DustSpawnsACopyPerActivationAndDestroysOnlyTheLast()
    {
        var dust = scene.dust;
        dust.Deactivate();   // nothing spawned: only hides
        Assert.False(dust.gameObject.activeSelf);
        dust.Activate();
        var first = dust.dust;
        // The second activation overwrites the dust field, so Deactivate can no longer reach the
        // first copy, which remains as the one child.
        dust.Activate();
        Assert.True(first);
        Assert.NotSame(first, dust.dust);
        Assert.True(dust.dust!.activeSelf);
        dust.Deactivate();
        Assert.False(dust.dust);
        Assert.True(first);   // lost track of, it stays
        Assert.Equal(1, dust.transform.childCount);
    }

    [Fact]
    public void VibrateLaterMovesWithEveryNewRequest()
    {
        int before = Handheld.vibrationCount;
        scene.vibrate.Vibrate(2);
        scene.Run(1);
        // Asking again at 1 s moves the buzz from 2 s to 3 s: none by 2.8 s, one by 3.1 s, and no
        // second one afterwards.
        scene.vibrate.Vibrate(2);
        scene.Run(1.8f);
        Assert.Equal(before, Handheld.vibrationCount);
        scene.Run(0.3f);
        Assert.Equal(before + 1, Handheld.vibrationCount);
        scene.Run(3);
        Assert.Equal(before + 1, Handheld.vibrationCount);
    }

    [Fact]
    public void CrowFlockCirclesAroundItsSpawnPoint()
    {
        var flockObject = new GameObject("CrowFlock");
        var flock = flockObject.AddComponent<CrowFlock>();
        flock.crowCount = 6;
        scene.Run(20);
        Assert.Equal(6, flock.crows.Count);
        foreach (var crow in flock.crows)
        {
            var p = crow.position;
            // The flock object is never moved, so distance from the world origin is distance from
            // its spawn point.
            Assert.InRange(MathF.Sqrt(p.X * p.X + p.Z * p.Z), 1f, 8f);
            Assert.InRange(p.Y, 0f, 5f);
        }
        for (int i = 0; i < flock.crows.Count; i++)
            for (int j = i + 1; j < flock.crows.Count; j++)
                Assert.True(Vector3.Distance(flock.crows[i].position, flock.crows[j].position) > 0.05f);
    }
}
