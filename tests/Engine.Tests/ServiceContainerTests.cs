/*
 * Tests run against the current world, which creating a World sets and MakeCurrent changes.
 * AddService puts a component on an object and registers it by type; components then receive
 * services through their Resolved fields, and plain classes through their constructor. A required
 * field that can't be filled at once waits, and VerifyResolved or the next frame throws if it is
 * still waiting.
 */
namespace Hollowmere.Engine.Tests;

/// <summary>The world's services: registered once, found by type, declared by components, never a silent null.</summary>
public class ServiceContainerTests
{
    private sealed class Clock : Component { }
    private sealed class Lamp : Component { }

    /// <summary>Needs the clock, can do without the lamp, and says what it saw as it woke.</summary>
    private sealed class Sleeper : Component
    {
        /// <summary>
        /// Filled by the container, not by this class; the null! only quiets the compiler until
        /// then.
        /// </summary>
        [Resolved] private Clock clock = null!;
        [Resolved(optional: true)] private Lamp? lamp = null;
        /// <summary>
        /// Keeps what Awake saw, so a test can tell a field filled before waking from one filled
        /// later.
        /// </summary>
        public Clock? clockAtAwake;
        public Clock seenClock => clock;
        public Lamp? seenLamp => lamp;
        public override void Awake() => clockAtAwake = clock;
    }

    /// <summary>
    /// The clock is required, while the default value makes the lamp optional for AddNew.
    /// </summary>
    private sealed class Logbook(Clock clock, Lamp? lamp = null)
    {
        public Clock clock { get; } = clock;
        public Lamp? lamp { get; } = lamp;
    }

    private readonly World world = new(new ManualClock(0.1f));

    [Fact]
    public void AComponentWakesWithTheServicesItDeclaresAndWithoutTheOptionalOnesTheWorldLacks()
    {
        var clock = new GameObject("Clock").AddService<Clock>();
        var sleeper = new GameObject("Sleeper").AddComponent<Sleeper>();
        Assert.Same(clock, sleeper.clockAtAwake);   // filled before Awake
        Assert.Null(sleeper.seenLamp);
        world.Step(0.1f);                            // nothing left waiting: the frame runs
    }

    [Fact]
    public void AServiceAddedLaterInTheBuildFillsTheFieldThatWaitedForIt()
    {
        var sleeper = new GameObject("Sleeper").AddComponent<Sleeper>();
        // The component woke with the field still empty, and adding it threw nothing: during the
        // build a missing service is only noted.
        Assert.Null(sleeper.clockAtAwake);
        var clock = new GameObject("Clock").AddService<Clock>();
        var lamp = new GameObject("Lamp").AddService<Lamp>();
        Assert.Same(clock, sleeper.seenClock);
        Assert.Same(lamp, sleeper.seenLamp);   // an optional one too, when it comes
        world.services.VerifyResolved();
        world.Step(0.1f);
    }

    [Fact]
    public void ARequiredServiceStillMissingStopsTheBuildAndTheFrameNamingItAndWhoAsked()
    {
        new GameObject("Sleeper").AddComponent<Sleeper>();
        var atBuild = Assert.Throws<MissingServiceException>(() => world.services.VerifyResolved());
        // The frame makes the same check itself, so a build that never called VerifyResolved is
        // stopped as well.
        var atFrame = Assert.Throws<MissingServiceException>(() => world.Step(0.1f));
        foreach (var e in new[] { atBuild, atFrame })
        {
            Assert.Equal(typeof(Clock), e.serviceType);
            // The runtime writes a nested type's name with a plus sign after the outer type.
            Assert.Contains("ServiceContainerTests+Clock", e.Message, StringComparison.Ordinal);
            Assert.Contains("Sleeper.clock on \"Sleeper\"", e.Message, StringComparison.Ordinal);
        }
        Assert.Equal(0, world.frameCount);   // no frame ran with the null
    }

    [Fact]
    public void AComponentDestroyedBeforeItsServiceCameNoLongerWaits()
    {
        var sleeper = new GameObject("Sleeper").AddComponent<Sleeper>();
        // Destroying the component must drop its wait too, or the check below would throw for an
        // object that is gone.
        EngineObject.Destroy(sleeper.gameObject);
        world.services.VerifyResolved();
        world.Step(0.1f);
    }

    [Fact]
    public void AskingForAMissingServiceNamesItAndTheCaller()
    {
        var e = Assert.Throws<MissingServiceException>(() => world.services.Get<Lamp>());
        Assert.Contains("ServiceContainerTests+Lamp", e.Message, StringComparison.Ordinal);
        // The exception carries the name of the calling method, which points to the code that
        // asked.
        Assert.Contains(nameof(AskingForAMissingServiceNamesItAndTheCaller), e.askedBy, StringComparison.Ordinal);
        Assert.Null(world.services.Find<Lamp>());   // the optional way asks plainly
    }

    [Fact]
    public void AServiceIsRegisteredOnceButADestroyedOneIsReplaced()
    {
        var first = new GameObject("Clock").AddService<Clock>();
        // The refused second clock must not displace the first, as the lookup below confirms.
        var error = Assert.Throws<InvalidOperationException>(() => new GameObject("Clock 2").AddService<Clock>());
        Assert.Contains("registered once", error.Message, StringComparison.Ordinal);
        Assert.Same(first, world.services.Get<Clock>());

        // Once its component is destroyed, the type is free to be registered again.
        EngineObject.Destroy(first.gameObject);
        var second = new GameObject("Clock 3").AddService<Clock>();
        Assert.Same(second, world.services.Get<Clock>());
    }

    [Fact]
    public void TwoWorldsNeverSeeEachOthersServices()
    {
        var clock = new GameObject("Clock").AddService<Clock>();
        world.services.Add<IVideoBackend>(new VirtualVideoBackend());

        // Creating this world makes it the current one, so the lookups below go to it and find
        // neither service of the first.
        var other = new World(new ManualClock(0.1f));
        Assert.Null(ServiceContainer.current.Find<Clock>());
        Assert.Throws<MissingServiceException>(() => VideoBackends.current);
        var otherClock = new GameObject("Clock").AddService<Clock>();   // no clash: a world of its own

        // Switching back brings the first world's clock again, untouched by the one registered in
        // the other world.
        world.MakeCurrent();
        Assert.Same(clock, ServiceContainer.current.Get<Clock>());
        Assert.NotSame(otherClock, ServiceContainer.current.Get<Clock>());
        other.Detach();
    }

    [Fact]
    public void APlainServiceIsMadeFromTheServicesItsConstructorNames()
    {
        // No clock exists yet, so the required parameter can't be filled, and the error names both
        // the class and the parameter. The failed attempt doesn't prevent the second one below.
        var missing = Assert.Throws<MissingServiceException>(() => world.services.AddNew<Logbook>());
        Assert.Equal(typeof(Clock), missing.serviceType);
        Assert.Contains("Logbook's constructor (clock)", missing.Message, StringComparison.Ordinal);

        var clock = new GameObject("Clock").AddService<Clock>();
        var book = world.services.AddNew<Logbook>();
        Assert.Same(clock, book.clock);
        Assert.Null(book.lamp);   // a parameter with a default may be missing
        // AddNew also registers what it makes, so a later lookup gives the same object.
        Assert.Same(book, world.services.Get<Logbook>());
    }
}
