using System.Numerics;
using Content;
using Hollowmere.Engine;
using Story;

namespace Hollowmere.Game.Tests.playback;

public class PixieContentPlayerTests : IDisposable
{
    private readonly PlayersTestScene scene = new();

    public void Dispose() => scene.Dispose();

    private float Start(float secondsToWait, string? audioClip = null)
    {
        scene.Play(scene.pixie, new PixieContent { secondsToWait = secondsToWait, audioClip = audioClip });
        return scene.world.time;
    }

    private Vector3 Offset => scene.pixie.transform.parent!.position - scene.camera.transform.position;

    [Theory]
    [InlineData(5f, 7f)]
    [InlineData(0f, 2f)]   // the whirl-away begins at the timer's next step
    public void CompletesTwoSecondsAfterTheWhirlAway(float secondsToWait, float expected)
    {
        scene.AddSound("buzz", 30f);
        float start = Start(secondsToWait, "buzz");
        scene.Step();
        Assert.Equal(1, scene.SoundsOn("buzz"));

        float end = scene.RunUntil(() => scene.completedAt is not null, 10f);

        Assert.InRange(end - start, expected - 0.01f, expected + 0.11f);   // within the timer's frame steps
        Assert.True(scene.pixie.moveAway);
        Assert.Equal(0, scene.SoundsOn("buzz"));
        // Still flying once complete, until its element goes.
        var before = Offset;
        scene.RunFor(0.5f);
        Assert.NotEqual(before, Offset);
    }

    [Fact]
    public void StaysTenUnitsFromTheCameraWhereverThePlayerTurnsAndWalks()
    {
        Start(4f);
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            scene.camera.transform.rotation = Rotations.Euler(random.Next(-60, 60), random.Next(0, 360), 0);
            scene.camera.transform.position += new Vector3(0.05f, 0, 0.02f);
            scene.Step();
            Assert.Equal(10f, Offset.Length(), 3);
            // It faces straight away from the camera.
            var forward = scene.pixie.transform.parent!.forward;
            Assert.True(Vector3.Dot(forward, Vector3.Normalize(Offset)) > 0.9999f);
        }
    }

    [Fact]
    public void StartsBelowAndRightOfTheViewCentre()
    {
        scene.camera.transform.rotation = Quaternion.Identity;
        Start(5f);
        scene.Step();
        var d = Vector3.Normalize(Offset);
        Assert.True(d.Y < 0 && d.X > 0 && d.Z > 0.8f);
    }

    [Fact]
    public void ShowsTheFrameOfItsAnimationClock()
    {
        // 24 frames a second over 10 sprites: after 1.5 s frame 36, shown as 36 mod 10.
        scene.Play(scene.pixie, new PixieContent { secondsToWait = 5f });
        for (int i = 0; i < 6; i++) scene.world.Step(0.25f);
        Assert.Same(scene.pixie.spriteArray[6], scene.pixie.spriteRenderer!.sprite);
    }

    [Fact]
    public void APixieWithOneFrameStillFlies()
    {
        scene.pixie.spriteArray = PlayersTestScene.Frames(1);
        Start(1f);
        scene.Step();
        var first = Offset;
        scene.RunFor(0.5f);

        Assert.Same(scene.pixie.spriteArray[0], scene.pixie.spriteRenderer!.sprite);
        Assert.NotEqual(first, Offset);
        Assert.Equal(10f, Offset.Length(), 3);
    }

    [Fact]
    public void WhirlsAwayThreeDegreesPerRenderedFrame()
    {
        Start(0f);
        scene.RunFor(0.2f);
        Assert.True(scene.pixie.moveAway);
        for (int i = 0; i < 20; i++)
        {
            var before = Vector3.Normalize(Offset);
            scene.Step();
            float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(before, Vector3.Normalize(Offset)), -1f, 1f)) * Rotations.Rad2Deg;
            Assert.Equal(3f, degrees, 1);
        }
    }

    [Fact]
    public void ASettledPixieIsNeitherPushedNorDamped()
    {
        Start(5f);
        scene.pixie.rotation = scene.camera.transform.rotation;
        scene.pixie.velocity = Quaternion.Identity;
        GameRandom.InitState(7);
        scene.Step();
        float next = GameRandom.value;

        GameRandom.InitState(7);
        Assert.Equal(GameRandom.value, next);   // that frame drew no random number
        Assert.True(PixieContentPlayer.Angle(scene.pixie.velocity) < 0.01f);
    }

    [Fact]
    public void APixieFarFromTheViewIsSteeredWithARandomPush()
    {
        Start(5f);
        scene.pixie.rotation = scene.camera.transform.rotation * Rotations.Euler(0, 90, 0);
        GameRandom.InitState(7);
        scene.Step();
        float next = GameRandom.value;

        GameRandom.InitState(7);
        Assert.NotEqual(GameRandom.value, next);
    }

    [Theory]
    [InlineData(350f, 355f)]
    [InlineData(40f, 20f)]
    [InlineData(180f, 90f)]
    public void PushAngleScalesTheSignedAngle(float angle, float expected)
    {
        Assert.Equal(expected, PixieContentPlayer.PushAngle(angle, 0.5f, 0.5f), 3);
    }

    [Fact]
    public void NothingActsAfterItsElementIsDestroyed()
    {
        scene.AddSound("buzz", 30f);
        Start(1f, "buzz");
        scene.RunFor(0.5f);
        EngineObject.Destroy(scene.elementObject);
        scene.RunFor(4f);

        Assert.Null(scene.completedAt);
        Assert.Equal(0, scene.timer.pendingCount);
        Assert.Equal(0, scene.SoundsOn("buzz"));
    }
}
