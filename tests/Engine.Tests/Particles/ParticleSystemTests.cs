/*
 * Steps a particle system on a manual clock and checks counts, movement, fading and the mesh built
 * from the live particles. Each test sets its values through the System helper, then runs the
 * world in steps of 0.1 s, so the expected numbers follow from rate, lifetime and step.
 */
using System.Numerics;

namespace Hollowmere.Engine.Tests.Particles;

public class ParticleSystemTests : IDisposable
{
    private readonly World world = new(new ManualClock(0.1f), 5);

    public void Dispose() => world.DestroyAll();

    /// <summary>
    /// The object stays inactive until the values are set and the renderer is added, so the system
    /// wakes with its final settings.
    /// </summary>
    private ParticleSystem System(Action<ParticleSystem> set)
    {
        var go = new GameObject("Particles");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        set(ps);
        go.AddComponent<ParticleSystemRenderer>();
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void EmitsAtItsRateAgesMovesAndDies()
    {
        // With no spread and an empty box, a particle's place depends on its age alone.
        var ps = System(p => { p.emissionRate = 10; p.startLifetime = 1; p.lifetimeSpread = 0; p.startSpeed = 1; p.direction = Vector3.UnitY; p.directionSpread = 0; p.shapeBoxSize = Vector3.Zero; });
        world.Run(0.5f, 0.1f);
        Assert.Equal(5, ps.particleCount);
        var oldest = ps.liveParticles[0];
        // Born in the first of five steps, it has moved in the four after it: 4 × 0.1 s at speed
        // 1.
        Assert.Equal(0.4f, oldest.position.Y, 3);
        world.Run(2f, 0.1f);
        Assert.InRange(ps.particleCount, 9, 11);   // a steady state of rate × lifetime
        Assert.All(ps.liveParticles.ToArray(), p => Assert.InRange(p.remainingLifetime, 0f, 1f));
    }

    [Fact]
    public void StopLetsParticlesFlyOnAndClearRemovesThem()
    {
        var ps = System(p => { p.emissionRate = 20; p.startLifetime = 10; });
        world.Run(1f, 0.1f);
        int n = ps.particleCount;
        ps.Stop();
        world.Run(1f, 0.1f);
        Assert.Equal(n, ps.particleCount);
        // Still playing after Stop, because particles are alive; Clear ends that.
        Assert.True(ps.isPlaying);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void NeverMoreThanItsMaximumAndTheMeshHoldsOneQuadEach()
    {
        var ps = System(p => { p.emissionRate = 1000; p.maxParticles = 50; p.startLifetime = 10; });
        world.Run(1f, 0.1f);
        Assert.Equal(50, ps.particleCount);
        var mesh = ps.GetComponent<ParticleSystemRenderer>()!.particleMesh!;
        // A quad takes 4 vertices and 6 indices, so 50 particles give 200 and 300.
        Assert.Equal(200, mesh.vertexCount);
        Assert.Equal(300, mesh.triangles.Length);
        Assert.Contains(ps.gameObject.transform.GetChild(0).GetComponent<MeshRenderer>(), Renderer.enabledList);
    }

    [Fact]
    public void FadeOverLifeRisesAndFalls()
    {
        // A fade fraction of 0.2 over a life of 1 s means 0.2 s of fading at each end: half at 0.1
        // s, full at 0.5 s, half again at 0.9 s.
        var ps = System(p => { p.emissionRate = 0; p.startLifetime = 1; p.lifetimeSpread = 0; p.fadeFraction = 0.2f; p.startColor = new Color(1, 0.5f, 0, 1); });
        ps.Emit(1);
        world.Step(0.1f);
        Assert.Equal(0.5f, ps.liveParticles[0].fade, 3);
        world.Run(0.4f, 0.1f);
        Assert.Equal(1f, ps.liveParticles[0].fade, 3);
        Assert.Equal(1f, ps.liveParticles[0].color.a, 3);
        world.Run(0.4f, 0.1f);
        Assert.Equal(0.5f, ps.liveParticles[0].color.a, 3);
    }
}
