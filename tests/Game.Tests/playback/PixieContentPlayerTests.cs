/*
 * Checks the flight of a pixie that circles the camera at a fixed distance, then whirls away and
 * completes. Its state is an orientation and a velocity, both rotations, and each frame turns the
 * first by the second, while steering towards the view, random pushes and damping change the
 * velocity. Some tests run whole flights and measure the offset from the camera; others set
 * orientation and velocity by hand and look at a single frame. Random numbers are seeded wherever
 * a result depends on them.
 */
using System.Numerics;
using Content;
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

    /// <summary>
    /// The pixie's parent is what flies, so both position and facing are read from there.
    /// </summary>
    private Vector3 Offset => scene.pixie.transform.parent!.position - scene.camera.transform.position;

    /// <summary>
    /// Completion is due at the wait plus two seconds of whirling: 5 + 2 = 7 and 0 + 2 = 2.
    /// </summary>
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
        // The clip lasts 30 seconds, so the silence shows that completion cut it off.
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
        // A fixed seed, so the head turns the same way in each run.
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            scene.camera.transform.rotation = Rotations.Euler(random.Next(-60, 60), random.Next(0, 360), 0);
            scene.camera.transform.position += new Vector3(0.05f, 0, 0.02f);
            // The camera has turned and moved just before this step, so the distance holds only if
            // the pixie is placed from the camera's new position within the same step.
            scene.Step();
            Assert.Equal(10f, Offset.Length(), 3);
            // It faces straight away from the camera.
            var forward = scene.pixie.transform.parent!.forward;
            Assert.True(Vector3.Dot(forward, Vector3.Normalize(Offset)) > 0.9999f);
        }
    }

    [Fact]
    public void StartsTwentyDegreesBelowAndTenRightOfTheViewThenMovesByItsStartVelocity()
    {
        var view = Rotations.Euler(0f, 30f, 0f);
        scene.camera.transform.rotation = view;
        Start(5f);
        // Quaternion products apply their right-hand factor first, so in the expected value the
        // half degree turns within the pixie's own frame, then come the start angles and last the
        // view.
        scene.Step();
        // The first step turns the start orientation by the start velocity, half a degree to the right.
        var expected = Vector3.Transform(Vector3.UnitZ, view * Rotations.Euler(20f, 10f, 0f) * Rotations.Euler(0f, 0.5f, 0f));
        Assert.True(Vector3.Distance(expected, Vector3.Normalize(Offset)) < 1e-4f, $"expected {expected}, was {Vector3.Normalize(Offset)}");
    }

    [Fact]
    public void ShowsTheFrameOfItsAnimationClock()
    {
        // 24 frames a second over 10 sprites: after 1.5 s frame 36, shown as 36 mod 10.
        scene.Play(scene.pixie, new PixieContent { secondsToWait = 5f });
        // Quarter seconds add up exactly in binary, so the animation clock stands at precisely
        // 1.5.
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
            // The angle between two directions from their dot product. Rounding can push that
            // product just past 1, where Acos would return NaN, hence the clamp.
            float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(before, Vector3.Normalize(Offset)), -1f, 1f)) * Rotations.Rad2Deg;
            Assert.Equal(3f, degrees, 1);
        }
    }

    /// <summary>One frame of flight from an orientation <paramref name="offViewDegrees"/> right of the view and a velocity; tells whether a random number was drawn.</summary>
    private bool StepFrom(float offViewDegrees, float velocityDegrees, float dt = PlayersTestScene.Frame)
    {
        scene.camera.transform.rotation = Quaternion.Identity;
        Start(5f);
        // Overwrites what the start has set, so the one step below begins from a known orientation
        // and velocity.
        scene.pixie.rotation = Rotations.Euler(0f, offViewDegrees, 0f);
        scene.pixie.velocity = Rotations.Euler(0f, velocityDegrees, 0f);
        // Seeds the generator, flies one frame and draws a number, then seeds it again and draws
        // the first number. If the two are equal, the frame drew nothing, which means there was no
        // push.
        GameRandom.InitState(7);
        scene.world.Step(dt);
        float next = GameRandom.value;
        GameRandom.InitState(7);
        return GameRandom.value != next;
    }

    /// <summary>
    /// For a pure turn about the vertical, Y is the sine of half the angle, so this gives the yaw
    /// with its sign. With pitch or roll mixed in it would be wrong.
    /// </summary>
    private static float YawDegrees(Quaternion q) => 2f * MathF.Asin(q.Y) * Rotations.Rad2Deg;

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-3.9f, false)]   // within 4 degrees of the view: no push
    [InlineData(-4.1f, true)]
    [InlineData(-90f, true)]
    public void OnlyAPixieMoreThanFourDegreesFromTheViewIsPushed(float offView, bool pushed)
    {
        Assert.Equal(pushed, StepFrom(offView, 0f));
    }

    /// <summary>
    /// 3.9 × 0.1 × 1 second = 0.39. The angle stays below the four-degree limit, so no random push
    /// blurs the result.
    /// </summary>
    [Fact]
    public void TheViewPullsTheVelocityByATenthOfTheGapPerSecond()
    {
        // 3.9 degrees off the view, a one-second frame: the velocity gains 0.39 degrees.
        Assert.False(StepFrom(-3.9f, 0f, dt: 1f));
        Assert.Equal(0.39f, YawDegrees(scene.pixie.velocity), 2);
    }

    /// <summary>
    /// 2 degrees × 0.8 = 1.6, while 0.9 is below the limit of one degree and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.6f)]     // faster than a degree a frame: damped to 0.8
    [InlineData(0.9f, 0.9f)]   // slow enough: kept
    public void ASettledPixieFasterThanADegreeAFrameIsDamped(float velocity, float expected)
    {
        Assert.False(StepFrom(0f, velocity));
        Assert.Equal(expected, YawDegrees(scene.pixie.velocity), 3);
    }

    [Fact]
    public void ThePushScalesTheVerticalSteeringByHalfToOneAndTheHorizontalByHalfToOneAndAHalf()
    {
        var steering = Rotations.Euler(10f, 10f, 0f);
        GameRandom.InitState(11);
        float rx = GameRandom.Range(0.5f, 1.0f), ry = GameRandom.Range(0.5f, 1.5f);   // drawn in this order
        // Seeding again makes PushQuaternion draw the same two numbers, so the check depends on
        // its drawing the vertical factor before the horizontal one.
        GameRandom.InitState(11);
        var pushed = Rotations.ToEuler(scene.pixie.PushQuaternion(steering, 0f, 0f));
        Assert.Equal(10f * rx, pushed.X, 2);
        Assert.Equal(10f * ry, pushed.Y, 2);

        // The starting values lie outside what a push can give, 5 to 10 vertically and 5 to 15
        // horizontally, so the first sample replaces them all.
        float minX = 99, maxX = 0, minY = 99, maxY = 0;
        for (int i = 0; i < 400; i++)
        {
            var e = Rotations.ToEuler(scene.pixie.PushQuaternion(steering, 0f, 0f));
            (minX, maxX, minY, maxY) = (Math.Min(minX, e.X), Math.Max(maxX, e.X), Math.Min(minY, e.Y), Math.Max(maxY, e.Y));
        }
        Assert.InRange(minX, 4.99f, 5.3f);
        Assert.InRange(maxX, 9.7f, 10.01f);
        Assert.InRange(minY, 4.99f, 5.5f);
        Assert.InRange(maxY, 14.5f, 15.01f);
    }

    /// <summary>
    /// An angle above 180 counts as a turn the other way: 350 is -10, half of it is -5, which is
    /// 355 again. Exactly 180 stays positive and gives 90.
    /// </summary>
    [Theory]
    [InlineData(350f, 355f)]
    [InlineData(40f, 20f)]
    [InlineData(180f, 90f)]
    public void PushAngleScalesTheSignedAngle(float angle, float expected)
    {
        // Equal lower and upper bounds leave nothing to chance: the factor is 0.5.
        Assert.Equal(expected, PixieContentPlayer.PushAngle(angle, 0.5f, 0.5f), 3);
    }

    [Fact]
    public void NothingActsAfterItsElementIsDestroyed()
    {
        scene.AddSound("buzz", 30f);
        Start(1f, "buzz");
        scene.RunFor(0.5f);
        EngineObject.Destroy(scene.elementObject);
        // Without the destruction the pixie would complete at 1 + 2 = 3 seconds. This runs to 4.5,
        // so a timer left behind would have fired.
        scene.RunFor(4f);

        Assert.Null(scene.completedAt);
        Assert.Equal(0, scene.timer.pendingCount);
        Assert.Equal(0, scene.SoundsOn("buzz"));
    }
}
