using Hollowmere.Platform.Processes;

namespace Hollowmere.Platform.Tests.Devices;

/// <summary>
/// What says why a program failed can reach the game a moment after the program has gone; the
/// test times a child of the program against the wait for it, so it runs with the machine to
/// itself, not beside the tests that start and stop processes by the dozen.
/// </summary>
[Collection(ProcessAloneCollection.Name)]
public sealed class ExternalProcessLateOutputTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hollowmere-tools-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TheReasonOfAFailureIsHeardWhenItComesJustAfterTheEnd()
    {
        // A child of the program says it late; a start that took most of the time-out leaves no
        // more than that moment, and the failure must still name its reason.
        var tool = FakeTool.Write(folder, "late", "(sleep 1.5; echo 'Connection refused' >&2) & exit 1");
        var r = ExternalProcess.Run(tool, [], TimeSpan.FromSeconds(1), logFailure: false);
        Assert.Equal("late ended with code 1: Connection refused", r.failure);
    }
}
